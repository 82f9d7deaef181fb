using StarlightDice.Engine;
using StarlightDice.Engine.Diagnostics;

namespace StarlightDice.Services;

/// <summary>
/// Tells the player something the services could not do (no advert to watch, a page the browser could not open).
/// Every notice is logged; the presenter shows it on screen.
/// </summary>
public static class PlayerNotice
{
    private static Action<string>? _presenter;

    static PlayerNotice() => StaticReset.Register(static () => _presenter = null);

    /// <summary>Installs what shows a notice on screen and returns the previous one; null leaves only the log.</summary>
    public static Action<string>? Use(Action<string>? presenter)
    {
        var previous = _presenter;
        _presenter = presenter;
        return previous;
    }

    public static void Show(string message)
    {
        Log.Info("Notice to the player: " + message.ReplaceLineEndings(" / "));
        _presenter?.Invoke(message);
    }
}
