using StarlightDice.Battle;
using StarlightDice.Screens.Dialog;
using StarlightDice.UI;

namespace StarlightDice.Content;

/// <summary>The battle's popups through the popup manager: the in-game option popup and the story dialog.</summary>
public sealed class BattlePopups : IBattlePopups
{
    public bool IsPopupOpen => PopupManager.HasLiveInstance && PopupManager.Instance.GetCurrentPopupType() != E_Popup.Null;

    public void OpenOptionPopup() => PopupManager.Instance.Open(E_Popup.PopupIngameOption, null);

    public void OpenCharacterDialog(int dialogGroup, Action? onEnd) =>
        PopupManager.Instance.Open(E_Popup.PopupCharacterDialog, null)?.Node.GetComponent<PopupCharacterDialog>()?.InitDialog(dialogGroup, onEnd);
}
