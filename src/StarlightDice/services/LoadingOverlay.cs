using StarlightDice.Engine;
using StarlightDice.Shell;

namespace StarlightDice.Services;

/// <summary>
/// The waiting overlay as the services use it (the review flow): the shell's <see cref="Loading"/> where a scene
/// has one; tests may install their own.
/// </summary>
public static class LoadingOverlay
{
    private static Action<string>? _show;
    private static Action? _hide;

    static LoadingOverlay() => StaticReset.Register(static () => (_show, _hide) = (null, null));

    /// <summary>Installs what shows and hides the overlay; nulls go back to the shell's.</summary>
    public static void Use(Action<string>? show, Action? hide) => (_show, _hide) = (show, hide);

    public static void Show(string message)
    {
        if (_show is not null)
        {
            _show(message);
        }
        else if (Shell() is { } loading)
        {
            loading.ShowLoading(message);
        }
    }

    public static void Hide()
    {
        if (_hide is not null)
        {
            _hide();
        }
        else if (Shell() is { } loading)
        {
            loading.HideLoading();
        }
    }

    // Found, never made: an overlay without widgets would show nothing.
    private static Loading? Shell() => Loading.HasLiveInstance ? Loading.Instance : SceneManager.FindFirst<Loading>();
}
