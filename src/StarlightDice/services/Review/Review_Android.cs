using System.Collections;
using StarlightDice.Engine;
using StarlightDice.Engine.Diagnostics;
using StarlightDice.Engine.Platform;
using StarlightDice.Shell;

namespace StarlightDice.Services.Review;

/// <summary>
/// The Android store: its in-app review flow under the loading overlay, falling back to the store page whenever
/// the flow fails. The flow runs on the global routine runner, so a scene switch does not cut it short.
/// </summary>
public sealed class Review_Android : IReview
{
    /// <summary>The store's review service, made at program start.</summary>
    public static IStoreReviewClient reviewManager = new DesktopReviewClient();

    static Review_Android() => StaticReset.Register(static () => reviewManager = new DesktopReviewClient());

    public void GoToReview_API(Action? callback) => StaticRoutine.DoRoutine(ReviewFlow(callback));

    public void GoToReview_URL(Action? callback)
    {
        StorePage.Open(StorePage.Android(SystemInfo.PackageIdentifier));
        callback?.Invoke();
    }

    private IEnumerator ReviewFlow(Action? callback)
    {
        LoadingOverlay.Show("");
        var request = reviewManager.RequestReviewFlow();
        yield return new WaitUntil(() => request.IsDone);
        if (request.IsError || request.Result is null)
        {
            FallBack(callback, "request", request.Error);
            yield break;
        }

        var launch = reviewManager.LaunchReviewFlow(request.Result);
        yield return new WaitUntil(() => launch.IsDone);
        if (launch.IsError)
        {
            FallBack(callback, "launch", launch.Error);
            yield break;
        }

        LoadingOverlay.Hide();
        Log.Info("Store review: the in-app review flow ran.");
        callback?.Invoke();
    }

    private void FallBack(Action? callback, string step, string? error)
    {
        Log.Info($"Store review: the in-app {step} failed ({error}); opening the store page instead.");
        GoToReview_URL(callback);
        LoadingOverlay.Hide();
    }
}
