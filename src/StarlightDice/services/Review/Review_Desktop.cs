namespace StarlightDice.Services.Review;

/// <summary>
/// A desktop has no store with an in-app review: a chapter clear gets our own small ask (<see cref="ReviewAsk"/>),
/// and a page opens only when the player says Rate. The update questions' store button, which the player presses
/// themselves, opens the desktop page when one is set, else the Android store's as before.
/// </summary>
public sealed class Review_Desktop : IReview
{
    public void GoToReview_API(Action? callback) => ReviewAsk.Request(callback);

    public void GoToReview_URL(Action? callback)
    {
        if (StoreSettings.DesktopUrl is { } url)
        {
            StorePage.Open(url);
            callback?.Invoke();
            return;
        }

        new Review_Android().GoToReview_URL(callback);
    }
}
