using StarlightDice.Engine;

namespace StarlightDice.Services;

/// <summary>The waiting overlay as the services use it (the review flow): shown while a store dialog is on its way.</summary>
public static class LoadingOverlay
{
    private static Action<string>? _show;
    private static Action? _hide;

    static LoadingOverlay() => StaticReset.Register(static () => (_show, _hide) = (null, null));

    /// <summary>Installs what shows and hides the overlay; nulls leave it undrawn.</summary>
    public static void Use(Action<string>? show, Action? hide) => (_show, _hide) = (show, hide);

    public static void Show(string message) => _show?.Invoke(message);

    public static void Hide() => _hide?.Invoke();
}
