namespace StarlightDice.Services.Review;

/// <summary>One store's way of asking for a rating.</summary>
public interface IReview
{
    /// <summary>The store's in-app review flow; <paramref name="callback"/> runs when it is over.</summary>
    void GoToReview_API(Action? callback);

    /// <summary>Opens the game's page in the store, then runs <paramref name="callback"/> at once.</summary>
    void GoToReview_URL(Action? callback);
}
