/*
 * Covers the rule that a chapter's story dialogs open once per player. DialogManager looks up the
 * chapter's group, opens the popup and marks the chapter as shown, and its return value says
 * whether a popup opened. The tests compare that value with the popup on top, the live player
 * record and the record read back after a save and restart.
 */
using StarlightDice.Data;
using StarlightDice.Player;
using StarlightDice.Screens.Dialog;
using StarlightDice.UI;
using static StarlightDice.Tests.Story.DialogFixture;

namespace StarlightDice.Tests.Story;

/// <summary>A chapter's prologue and epilogue play once each, recorded in the player record as they open.</summary>
public sealed class ShownOnceTests : IDisposable
{
    /// <summary>
    /// Chapter 1 has a line for both its groups, 11 and 12. Chapter 2 names group 21, which has no
    /// rows, and 0 for its epilogue, so it has nothing to play.
    /// </summary>
    private readonly DialogFixture _f = new(
        [Line(1, 11, "T"), Line(2, 12, "T")],
        [Text("T", "Hi."), Text("Name_Lumi", "Lumi")],
        [
            new() { chapter_id = 1, start_dialog = 11, end_dialog = 12, stage_count = 1 },
            new() { chapter_id = 2, start_dialog = 21, end_dialog = 0, stage_count = 1 },
        ]);

    public void Dispose() => _f.Dispose();

    private PlayerDataManager Player => PlayerDataManager.Instance;

    [Fact]
    public void The_prologue_opens_the_first_time_only_is_recorded_at_once_and_asks_before_a_skip()
    {
        var entered = 0;
        Assert.True(DialogManager.PlayChapterPrologue(1, () => entered++));
        // Checked while the popup is still open: the mark does not wait for the dialog to end.
        Assert.True(Player.IsShowedPrologue(1));
        var popup = Assert.IsType<PopupCharacterDialog>(PopupManager.Instance.GetCurrentPopup());
        Assert.True(popup.askBeforeSkip);

        // Closed without its end (the game quit, a scene switch): still shown, and the next play goes straight on.
        PopupManager.Instance.DeleteAllPopup();
        // Deleting the popups bypasses the end action, yet the chapter stays marked.
        Assert.Equal(0, entered);
        Assert.False(DialogManager.PlayChapterPrologue(1, () => entered++));
        Assert.Equal(E_Popup.Null, PopupManager.Instance.GetCurrentPopupType());
        // Reading the saved record restarts the game, so it comes after the checks on the running
        // one.
        Assert.Contains(1, _f.SavedRecord().stageData.showedPrologueChapterList);
    }

    [Fact]
    public void The_epilogue_opens_once_after_its_chapter_and_never_for_no_chapter()
    {
        Assert.False(DialogManager.PlayChapterEpilogue(-1));
        Assert.True(DialogManager.PlayChapterEpilogue(1));
        Assert.Equal(E_Popup.PopupCharacterDialog, PopupManager.Instance.GetCurrentPopupType());
        Assert.False(((PopupCharacterDialog)PopupManager.Instance.GetCurrentPopup()!).askBeforeSkip);
        Assert.True(Player.IsShowedEpilogue(1));
        PopupManager.Instance.DeleteAllPopup();

        Assert.False(DialogManager.PlayChapterEpilogue(1));
        Assert.Equal(E_Popup.Null, PopupManager.Instance.GetCurrentPopupType());
        // Compares the whole list: two requests for chapter 1 leave one entry, and the -1 request
        // leaves none.
        Assert.Equal([1], _f.SavedRecord().stageData.showedEpilogueChapterList);
    }

    [Theory]
    [InlineData(2)] // its prologue group has no lines, and it has no epilogue group
    [InlineData(9)] // no such chapter
    public void A_chapter_without_lines_opens_nothing_and_records_nothing(int chapter)
    {
        Assert.False(DialogManager.PlayChapterPrologue(chapter, () => { }));
        Assert.False(DialogManager.PlayChapterEpilogue(chapter));
        Assert.Equal(E_Popup.Null, PopupManager.Instance.GetCurrentPopupType());
        // A mark here would hide the story for good if lines were added to the chapter later.
        Assert.False(Player.IsShowedPrologue(chapter));
        Assert.False(Player.IsShowedEpilogue(chapter));
    }
}
