using StarlightDice.Engine;
using StarlightDice.Engine.UI;

namespace StarlightDice.Shell;

/// <summary>
/// The waiting overlay with a message. It fades in over 0.2 s of real time and out in the time its opacity needs,
/// and counts as shown (blocking the back key) from the moment it appears until the fade-out has finished.
/// </summary>
public sealed class Loading : ComponentSingleton<Loading>
{
    public const float FadeSeconds = 0.2f;

    /// <summary>The overlay's widgets under one opacity; its object is shown only while loading.</summary>
    public CanvasGroup? loadingUI;

    /// <summary>The message; may be absent.</summary>
    public TextWidget? loadingText;

    /// <summary>Whether the overlay is up right now (false when no overlay exists; never creates one).</summary>
    public static bool IsLoadingNow => HasLiveInstance && _instance!.IsLoading();

    public bool IsLoading() => IsAlive(loadingUI) && loadingUI!.Node.ActiveSelf;

    public void ShowLoading(string msg)
    {
        if (IsAlive(loadingText))
        {
            loadingText!.Text = msg;
        }

        if (!IsAlive(loadingUI))
        {
            Engine.Diagnostics.Log.WarningOnce("loading-ui-missing", "The loading overlay has no widgets to show.");
            return;
        }

        if (IsLoading())
        {
            return;
        }

        var group = loadingUI!;
        group.Node.SetActive(true);
        group.Alpha = 0f;
        Tweens.Kill(group);
        group.DoFade(1f, FadeSeconds).SetUpdate(true);
    }

    public void HideLoading()
    {
        if (!IsLoading())
        {
            return;
        }

        var group = loadingUI!;
        var alpha = group.Alpha;
        Tweens.Kill(group);
        group.DoFade(0f, alpha * FadeSeconds).SetUpdate(true).OnComplete(() => group.Node.SetActive(false));
    }
}
