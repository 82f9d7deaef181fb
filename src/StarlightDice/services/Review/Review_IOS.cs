namespace StarlightDice.Services.Review;

/// <summary>The Apple store: no in-app flow here, only its page.</summary>
public sealed class Review_IOS : IReview
{
    public void GoToReview_API(Action? callback) => GoToReview_URL(callback);

    public void GoToReview_URL(Action? callback)
    {
        StorePage.Open(StorePage.Ios(StoreSettings.IosAppId));
        callback?.Invoke();
    }
}
