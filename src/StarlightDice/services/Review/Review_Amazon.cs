using StarlightDice.Engine.Platform;

namespace StarlightDice.Services.Review;

/// <summary>The Amazon store: no in-app flow, only its page.</summary>
public sealed class Review_Amazon : IReview
{
    public void GoToReview_API(Action? callback) => GoToReview_URL(callback);

    public void GoToReview_URL(Action? callback)
    {
        StorePage.Open(StorePage.Amazon(SystemInfo.PackageIdentifier));
        callback?.Invoke();
    }
}
