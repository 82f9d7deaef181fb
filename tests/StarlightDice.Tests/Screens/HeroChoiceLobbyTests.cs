/*
 * Drives the lobby's hero choice headless, by clicks and key presses, and checks the popup's rows,
 * the player record and the hero handed to the battle. A test sets up the record first, then opens
 * the popup through the Hero button and looks rows up by hero ID. The record, the popups and the
 * battle's choices live in shared managers, so the class joins the DataStatics collection and
 * disposes its fixture after each test.
 */
using StarlightDice.Battle;
using StarlightDice.Engine;
using StarlightDice.Engine.Input;
using StarlightDice.Screens.Lobby;
using StarlightDice.Shell;
using StarlightDice.Tests.Data;
using StarlightDice.UI;
using StarlightDice.UI.Focus;

namespace StarlightDice.Tests.Screens;

[Collection(DataStatics.Collection)]
public sealed class HeroChoiceLobbyTests : IDisposable
{
    private readonly LobbyFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Loads the lobby as the first scene, so a test calls it once and uses OpenChoiceAgain from
    /// then on. The 0.4 s lets the popup open before it is looked up.
    /// </summary>
    private PopupHeroSelect OpenChoice()
    {
        _f.Open();
        _f.Click(_f.Named("Hero"));
        _f.Host.RunFor(0.4f);
        Assert.Equal(E_Popup.PopupHeroSelect, _f.TopPopup);
        return SceneManager.FindFirst<PopupHeroSelect>()!;
    }

    private static HeroChoiceRow Row(PopupHeroSelect popup, int hero) => popup.rows.Single(r => r.heroID == hero);

    [Fact]
    public void Before_any_clear_only_the_warrior_is_open_and_the_others_show_their_chapter_and_refuse_a_click()
    {
        var popup = OpenChoice();
        Assert.Equal([1, 2, 3], popup.rows.Select(r => r.heroID));
        Assert.Equal(("Lumi, warrior", true, false), (Row(popup, 1).textName!.Text, Row(popup, 1).imageSelected!.Enabled, Row(popup, 1).imageLock!.Enabled));
        Assert.Equal(("Joins when Starlit Meadow is cleared", true), (Row(popup, 2).textLocked!.Text, Row(popup, 2).imageLock!.Enabled));
        Assert.Equal("Joins when Whispering Forest is cleared", Row(popup, 3).textLocked!.Text);
        Assert.Equal(("5", "2"), (Row(popup, 3).textHp!.Text, Row(popup, 3).textAtk!.Text));

        // A locked row must leave both the selection and the open popup as they were.
        _f.Click(Row(popup, 2).Node);
        Assert.Equal(1, _f.Player.GetSelectedHeroID());
        Assert.Equal(E_Popup.PopupHeroSelect, _f.TopPopup);
    }

    [Fact]
    public void The_first_choice_of_hero_2_plays_its_story_once_and_play_hands_the_hero_to_the_battle()
    {
        _f.Player.ClearChapter(1);
        _f.Player.ShowPrologue(1);
        var popup = OpenChoice();
        _f.Click(Row(popup, 2).Node);
        Assert.Equal(2, _f.Player.GetSelectedHeroID());
        _f.Host.RunFor(0.4f);
        Assert.Equal(E_Popup.PopupCharacterDialog, _f.TopPopup);
        Assert.True(_f.Player.IsHeroIntroduced(2));
        _f.Host.PressKey(Key.Escape);
        _f.Host.RunFor(0.6f);

        // Chosen again: no story, the choice stays open with its check moved.
        popup = OpenChoiceAgain();
        _f.Click(Row(popup, 1).Node);
        _f.Click(Row(popup, 2).Node);
        Assert.Equal(E_Popup.PopupHeroSelect, _f.TopPopup);
        Assert.Equal((false, true), (Row(popup, 1).imageSelected!.Enabled, Row(popup, 2).imageSelected!.Enabled));
        Assert.Equal("Bomi, guardian", SceneManager.FindFirst<ButtonHero>()!.textName!.Text);
        _f.Host.PressKey(Key.Escape);
        _f.Host.RunFor(0.6f);

        _f.Carousel.MovePrev();
        _f.Host.RunFor(0.8f);
        _f.Click(_f.Named("Play"));
        Assert.Equal(1, InGameDataStorage.selectedChapter);
        // The click returns while the scene switch is still running, so the chapter and hero must
        // already be stored by then.
        Assert.True(SceneControlManager.Instance.IsSwitching);
        Assert.Equal(2, InGameDataStorage.selectedHero!.specID);
    }

    [Fact]
    public void Keys_alone_reach_a_hero_row_and_choose_it()
    {
        _f.Player.ClearChapter(1);
        // Marked as introduced beforehand, so that choosing the hero does not open the story.
        _f.Player.IntroduceHero(2);
        var popup = OpenChoice();
        // Focus is checked before each press and eight presses are the limit, so an unreachable
        // row fails below instead of looping forever.
        for (var i = 0; i < 8 && FocusNavigator.Instance.Current != Row(popup, 2).Node; i++)
        {
            _f.Host.PressKey(Key.Tab);
        }

        Assert.Same(Row(popup, 2).Node, FocusNavigator.Instance.Current);
        _f.Host.PressKey(Key.Enter);
        Assert.Equal(2, _f.Player.GetSelectedHeroID());
    }

    /// <summary>
    /// Works in the lobby already open. The filter on active nodes keeps a closed popup that is
    /// still in the scene from being returned.
    /// </summary>
    private PopupHeroSelect OpenChoiceAgain()
    {
        _f.Click(_f.Named("Hero"));
        _f.Host.RunFor(0.4f);
        Assert.Equal(E_Popup.PopupHeroSelect, _f.TopPopup);
        return SceneManager.FindAll<PopupHeroSelect>().First(p => p.Node.ActiveInHierarchy);
    }
}
