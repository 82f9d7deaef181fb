using StarlightDice.Engine;
using StarlightDice.Engine.Diagnostics;
using StarlightDice.UI;

namespace StarlightDice.Services;

/// <summary>
/// Tells the player something the services could not do (no advert to watch, a page the browser could not open):
/// in the notice popup where the scene has the popup layer's templates, and always in the log.
/// </summary>
public static class PlayerNotice
{
    private static Action<string>? _presenter;

    static PlayerNotice() => StaticReset.Register(static () => _presenter = null);

    /// <summary>Installs what shows a notice instead of the notice popup and returns the previous one; null goes back to the popup.</summary>
    public static Action<string>? Use(Action<string>? presenter)
    {
        var previous = _presenter;
        _presenter = presenter;
        return previous;
    }

    public static void Show(string message)
    {
        Log.Info("Notice to the player: " + message.ReplaceLineEndings(" / "));
        (_presenter ?? OpenNoticePopup)(message);
    }

    /// <summary>The notice popup with the text as it is (not a localization key); nothing without a notice template.</summary>
    public static void OpenNoticePopup(string message)
    {
        if (PopupList.Current.GetPopup(E_Popup.PopupNotice) is null)
        {
            return;
        }

        if (PopupManager.Instance.Open(E_Popup.PopupNotice, null) is PopupNotice { textDesc: { } text })
        {
            text.Text = message;
        }
    }
}
