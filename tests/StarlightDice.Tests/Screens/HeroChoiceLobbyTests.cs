using StarlightDice.Battle;
using StarlightDice.Engine;
using StarlightDice.Engine.Input;
using StarlightDice.Engine.Storage;
using StarlightDice.Engine.UI;
using StarlightDice.Player;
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
        Assert.True(SceneControlManager.Instance.IsSwitching);
        Assert.Equal(2, InGameDataStorage.selectedHero!.specID);
    }

    [Fact]
    public void Keys_alone_reach_a_hero_row_and_choose_it()
    {
        _f.Player.ClearChapter(1);
        _f.Player.IntroduceHero(2);
        var popup = OpenChoice();
        for (var i = 0; i < 8 && FocusNavigator.Instance.Current != Row(popup, 2).Node; i++)
        {
            _f.Host.PressKey(Key.Tab);
        }

        Assert.Same(Row(popup, 2).Node, FocusNavigator.Instance.Current);
        _f.Host.PressKey(Key.Enter);
        Assert.Equal(2, _f.Player.GetSelectedHeroID());
    }

    // The early unlock: enough coins open the hero (kept across a restart) and spend the price; short, the notice
    // shows and nothing is spent or opened. An open hero has no unlock button.
    [Theory]
    [InlineData(CoinPrices.HeroUnlock + 15, true)]
    [InlineData(CoinPrices.HeroUnlock, true)]
    [InlineData(CoinPrices.HeroUnlock - 1, false)]
    [InlineData(0, false)]
    public void A_locked_hero_is_unlocked_with_coins_only_when_there_are_enough(int coins, bool unlocked)
    {
        _f.Player.GainCoin(coins);
        var popup = OpenChoice();
        Assert.False(Row(popup, 1).buttonUnlock!.Node.ActiveSelf);
        Assert.True(Row(popup, 3).buttonUnlock!.Node.ActiveSelf);
        Assert.Equal("Unlock for 400 coins", Row(popup, 3).buttonUnlock!.Node.Find("Caption")!.GetComponent<TextWidget>()!.Text);

        var before = Preferences.GetString(PlayerDataManager.SaveKey);
        _f.Click(Row(popup, 3).buttonUnlock!.Node);
        _f.Host.RunFor(0.4f);

        var left = unlocked ? coins - CoinPrices.HeroUnlock : coins;
        Assert.Equal((unlocked, left), (_f.Player.IsHeroUnlocked(3), _f.Player.GetCoinAmount()));
        Assert.False(_f.Player.IsHeroUnlocked(2));
        Assert.Equal(1, _f.Player.GetSelectedHeroID());
        if (unlocked)
        {
            var saved = JsonRecords.FromJson<UserData>(Preferences.GetString(PlayerDataManager.SaveKey));
            Assert.Equal(E_Popup.PopupHeroSelect, _f.TopPopup);
            Assert.Equal(left, saved.commonData.coin);
            Assert.Equal([3], saved.heroData.unlockedHeroList);
            Assert.False(Row(popup, 3).buttonUnlock!.Node.ActiveSelf);
            Assert.False(Row(popup, 3).imageLock!.Enabled);

            // Now it is chosen by its row like any open hero, and a second buy is refused without spending.
            Assert.False(popup.Unlock(3));
            Assert.Equal(left, _f.Player.GetCoinAmount());
            _f.Click(Row(popup, 3).Node);
            Assert.Equal(3, _f.Player.GetSelectedHeroID());
        }
        else
        {
            Assert.Equal(E_Popup.PopupNotice, _f.TopPopup);
            Assert.Equal("Not enough coins. Clearing stages earns coins.", ((PopupNotice)PopupManager.Instance.GetCurrentPopup()!).textDesc!.Text);
            Assert.Equal(before, Preferences.GetString(PlayerDataManager.SaveKey));
        }
    }

    private PopupHeroSelect OpenChoiceAgain()
    {
        _f.Click(_f.Named("Hero"));
        _f.Host.RunFor(0.4f);
        Assert.Equal(E_Popup.PopupHeroSelect, _f.TopPopup);
        return SceneManager.FindAll<PopupHeroSelect>().First(p => p.Node.ActiveInHierarchy);
    }
}
