using StarlightDice.Data;
using StarlightDice.Player;
using StarlightDice.UI;

namespace StarlightDice.Screens.Dialog;

/// <summary>
/// Where the game starts story dialogs: any group with an end action, and a chapter's prologue and epilogue, each
/// shown once and recorded in the player record as soon as it opens.
/// </summary>
public static class DialogManager
{
    /// <summary>Opens the dialog popup on a group; an unknown group closes it at once without the end action.</summary>
    public static PopupCharacterDialog? Open(int dialogGroup, Action? endAction, bool askBeforeSkip = false)
    {
        if (PopupManager.Instance.Open(E_Popup.PopupCharacterDialog, null) is not PopupCharacterDialog popup)
        {
            return null;
        }

        popup.askBeforeSkip = askBeforeSkip;
        popup.InitDialog(dialogGroup, endAction);
        return popup;
    }

    /// <summary>
    /// The chapter's prologue, the first time only: opened (Escape asks before skipping it), recorded as shown at once,
    /// and <paramref name="endAction"/> runs when it ends. False (nothing opened, nothing recorded) when the chapter
    /// has no prologue lines or its prologue was shown before.
    /// </summary>
    public static bool PlayChapterPrologue(int chapter, Action? endAction)
    {
        var player = PlayerDataManager.Instance;
        var group = GameDataManager.GetChapterData(chapter)?.start_dialog ?? 0;
        if (player.IsShowedPrologue(chapter) || GameDataManager.GetDialog(group) is not { Count: > 0 })
        {
            return false;
        }

        Open(group, endAction, askBeforeSkip: true);
        player.ShowPrologue(chapter);
        return true;
    }

    /// <summary>The chapter's epilogue, the first time only, recorded as shown when it opens; -1 (no chapter cleared) plays nothing.</summary>
    public static bool PlayChapterEpilogue(int chapter)
    {
        var player = PlayerDataManager.Instance;
        if (chapter == -1 || player.IsShowedEpilogue(chapter))
        {
            return false;
        }

        var group = GameDataManager.GetChapterData(chapter)?.end_dialog ?? 0;
        if (GameDataManager.GetDialog(group) is not { Count: > 0 })
        {
            return false;
        }

        Open(group, null);
        player.ShowEpilogue(chapter);
        return true;
    }
}
