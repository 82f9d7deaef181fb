using StarlightDice.Engine;

namespace StarlightDice.Services.Review;

/// <summary>Asks the player for a store rating: the in-app flow after a chapter clear, the store page from the update popups.</summary>
public static class AppReviewManager
{
    /// <summary>The store in use; set at program start.</summary>
    public static IReview? review = new Review_Android();

    static AppReviewManager() => StaticReset.Register(static () => review = new Review_Android());

    public static void GoToReview_API(Action? callback)
    {
        if (review is null)
        {
            GoToTempReview(callback);
            return;
        }

        review.GoToReview_API(callback);
    }

    public static void GoToReview_URL(Action? callback)
    {
        if (review is null)
        {
            GoToTempReview(callback);
            return;
        }

        review.GoToReview_URL(callback);
    }

    /// <summary>The Android store page of the game, then <paramref name="callback"/>.</summary>
    public static void GoToTempReview(Action? callback) => new Review_Android().GoToReview_URL(callback);
}
