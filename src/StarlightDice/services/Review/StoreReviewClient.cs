using StarlightDice.Engine;

namespace StarlightDice.Services.Review;

/// <summary>What the store's review service hands from a request to the launch of its dialog.</summary>
public sealed class ReviewInfo
{
}

/// <summary>An operation of the store's review service that ends in a later frame, with or without an error.</summary>
public sealed class ReviewOperation<T>
{
    public bool IsDone { get; private set; }

    public bool IsError { get; private set; }

    public string? Error { get; private set; }

    public T? Result { get; private set; }

    public void Succeed(T result) => (IsDone, Result) = (true, result);

    public void Fail(string error) => (IsDone, IsError, Error) = (true, true, error);
}

/// <summary>The store's in-app review service: ask for a review dialog, then launch it.</summary>
public interface IStoreReviewClient
{
    ReviewOperation<ReviewInfo> RequestReviewFlow();

    ReviewOperation<bool> LaunchReviewFlow(ReviewInfo info);
}

/// <summary>
/// A desktop has no store with an in-app review service: every request ends, in the next frame, with an error,
/// so the game falls back to the store page.
/// </summary>
public sealed class DesktopReviewClient : IStoreReviewClient
{
    public const string NoService = "This desktop has no in-app store review service.";

    public ReviewOperation<ReviewInfo> RequestReviewFlow()
    {
        var operation = new ReviewOperation<ReviewInfo>();
        MainThread.Post(() => operation.Fail(NoService));
        return operation;
    }

    public ReviewOperation<bool> LaunchReviewFlow(ReviewInfo info)
    {
        var operation = new ReviewOperation<bool>();
        MainThread.Post(() => operation.Fail(NoService));
        return operation;
    }
}
