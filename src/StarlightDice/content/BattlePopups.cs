/*
 * Forwards the battle's popup requests to the popup and dialog managers; the two methods that fill
 * a popup after opening it report whether that popup came up.
 */
using StarlightDice.Battle;
using StarlightDice.Screens.Dialog;
using StarlightDice.UI;

namespace StarlightDice.Content;

/// <summary>The battle's popups through the popup manager: the in-game option popup, the story dialog and the end-of-battle popups.</summary>
public sealed class BattlePopups : IBattlePopups
{
    /// <summary>
    /// The live check comes first, so without a manager the answer is false and Instance is not
    /// touched.
    /// </summary>
    public bool IsPopupOpen => PopupManager.HasLiveInstance && PopupManager.Instance.GetCurrentPopupType() != E_Popup.Null;

    public void OpenOptionPopup() => PopupManager.Instance.Open(E_Popup.PopupIngameOption, null);

    public void OpenCharacterDialog(int dialogGroup, Action? onEnd) => DialogManager.Open(dialogGroup, onEnd);

    public void OpenGameOver() => PopupManager.Instance.Open(E_Popup.PopupGameOver, null);

    public void OpenChapterClear() => PopupManager.Instance.Open(E_Popup.PopupChapterClear, null);

    public void OpenDailyResult() => PopupManager.Instance.Open(E_Popup.PopupDailyResult, null);

    public bool OpenNotice(string text, Action onClose)
    {
        // A null or another popup type gives false, though onClose has already been handed to the
        // manager by then.
        if (PopupManager.Instance.Open(E_Popup.PopupNotice, onClose) is not PopupNotice notice)
        {
            return false;
        }

        if (notice.textDesc is not null)
        {
            notice.textDesc.Text = text;
        }

        return true;
    }

    public bool OpenDiceUpgrade(HeroData hero)
    {
        // The hero can only be passed in after opening, because InitData belongs to the opened
        // popup's component.
        if (PopupManager.Instance.Open(E_Popup.PopupDiceUpgrade, null)?.Node.GetComponent<Dice.PopupDiceUpgrade>() is not { } popup)
        {
            return false;
        }

        popup.InitData(hero);
        return true;
    }
}
