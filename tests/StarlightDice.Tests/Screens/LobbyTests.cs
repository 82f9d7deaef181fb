/*
 * Opens the lobby on a headless host and works it with clicks, keys and direct button calls,
 * checking the carousel, play, boosters, energy gauge and chapter dialogs. Play is a chain: a
 * locked chapter is refused, too little energy opens an offer, an unseen prologue is played, and
 * only then is the energy spent and the scene switched. Player data, the recently cleared chapter
 * and the clock are set up before the lobby is opened or shown again. Preferences, popups, scenes
 * and booster flags are static, so the class shares an xUnit collection with other tests that
 * touch such state.
 */
using System.Globalization;
using StarlightDice.Battle;
using StarlightDice.Engine;
using StarlightDice.Engine.Input;
using StarlightDice.Engine.Storage;
using StarlightDice.Player;
using StarlightDice.Screens.Dialog;
using StarlightDice.Screens.Lobby;
using StarlightDice.Shell;
using StarlightDice.Tests.Data;
using StarlightDice.UI;

namespace StarlightDice.Tests.Screens;

[Collection(DataStatics.Collection)]
public sealed class LobbyTests : IDisposable
{
    private readonly LobbyFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// The null check passes over an item without a chapter, and Single fails the test if the
    /// chapter has no item or more than one.
    /// </summary>
    private ChapterListScrollItem ItemOf(int chapter) =>
        SceneManager.FindAll<ChapterListScrollItem>().Single(i => i.Chapter?.chapter_id == chapter);

    /// <summary>
    /// Looked up at each use, so a test can click it again after Return without holding a node of
    /// the earlier lobby.
    /// </summary>
    private Node PlayButton => _f.Named("Play");

    [Fact]
    public void With_chapter_1_cleared_the_carousel_starts_on_chapter_2_and_chapter_3_is_locked_grey_and_refused()
    {
        _f.Player.ClearChapter(1);
        _f.Player.StageClear(1, 4, 104);
        _f.Open();
        Assert.Equal(2, _f.Carousel.GetSelectedChapter());
        Assert.True(ItemOf(1).imageClear!.Enabled);
        Assert.Equal("Best 4/4", ItemOf(1).textBestScore!.Text);
        // An enabled mark stands for a stage of the chapter and a lit one for a stage won, so
        // chapter 1 has 4 lit, while chapter 2 has 4 enabled and 0 lit.
        Assert.Equal(4, ItemOf(1).stageMarks.Count(m => m.Enabled && m.Color == ChapterListScrollItem.MarkLit));
        Assert.Equal((4, 0), (ItemOf(2).stageMarks.Count(m => m.Enabled), ItemOf(2).stageMarks.Count(m => m.Color == ChapterListScrollItem.MarkLit)));
        Assert.Equal(("CHAPTER 3", "Moonlit Lake"), (ItemOf(3).textChapterNum!.Text, ItemOf(3).textChapterName!.Text));
        Assert.True(ItemOf(3).imageLock!.Enabled);
        Assert.Equal(ChapterListScrollItem.LockedTint, ItemOf(3).imageChapter!.Color);
        Assert.Equal("chapter_3", ItemOf(3).imageChapter!.Picture!.Name);
        Assert.False(ItemOf(2).imageLock!.Enabled);

        _f.Click(_f.Named("Next"));
        // Gives the scroll time to settle on chapter 3 before Play is pressed.
        _f.Host.RunFor(0.6f);
        Assert.Equal(3, _f.Carousel.GetSelectedChapter());
        _f.Click(PlayButton);
        Assert.Equal(E_Popup.PopupNotice, _f.TopPopup);
        Assert.Equal("Clear the previous chapter first.", ((PopupNotice)PopupManager.Instance.GetCurrentPopup()!).textDesc!.Text);
        // The refusal comes before anything is spent: the energy is still 20 and no switch has
        // begun.
        Assert.Equal(20, _f.Player.GetEnergyAmount());
        Assert.False(SceneControlManager.Instance.IsSwitching);
        _f.Host.AssertNoUnexpectedErrors();
    }

    [Fact]
    public void The_previous_button_hides_on_the_first_chapter_and_the_next_one_only_on_the_extra_item()
    {
        _f.Open();
        var carousel = _f.Carousel;
        (bool Prev, bool Next) Shown() => (carousel.buttonPrev!.Node.ActiveSelf, carousel.buttonNext!.Node.ActiveSelf);
        Assert.Equal(1, carousel.GetSelectedChapter());
        Assert.Equal((false, true), Shown());
        carousel.MoveScrollByIndex(3, false, 0.5f, MoveScrollIndexType.Center);
        // No frame has run since the move, so the buttons must be updated within the call itself.
        // Index 3 is chapter 4, as the index counts from 0; one step further is the extra item,
        // whose chapter number is -1.
        Assert.Equal((true, true), Shown());
        carousel.MoveNext();
        Assert.Equal((true, false), Shown());
        Assert.Equal(-1, carousel.GetSelectedChapter());

        // The extra item is no chapter: playing it is refused too.
        _f.Host.RunFor(0.6f);
        _f.Lobby.buttonPlay!.OnClickPlay();
        Assert.Equal(E_Popup.PopupNotice, _f.TopPopup);

        // The arrow keys step the carousel, and the buttons follow.
        PopupManager.Instance.DeleteAllPopup();
        _f.Host.PressKey(Key.Left);
        _f.Host.RunFor(0.3f);
        // One step left of the extra item is chapter 4 again.
        Assert.Equal(4, carousel.GetSelectedChapter());
        Assert.Equal((true, true), Shown());
    }

    [Fact]
    public void Energy_3_with_cost_4_opens_the_energy_offer_and_its_advert_gives_4_and_closes_it()
    {
        // 20 - 17 leaves 3, one short of the 4 that a play costs.
        _f.Player.UseEnergy(17);
        _f.Open();
        _f.Click(PlayButton);
        Assert.Equal(E_Popup.PopupBuyEnergy, _f.TopPopup);
        // The prologue has not been seen here either, yet the offer opens: energy is checked
        // before the dialog is started.
        Assert.Equal(3, _f.Player.GetEnergyAmount());
        Assert.False(SceneControlManager.Instance.IsSwitching);

        _f.Host.RunFor(0.4f);
        _f.Click(_f.Named("Buy"));
        Assert.Equal(1, _f.Adverts.Shown);
        _f.Adverts.Reward();
        // The reward takes effect in the next frame: 3 + 4 = 7.
        _f.Host.Step();
        Assert.Equal(7, _f.Player.GetEnergyAmount());
        _f.Host.RunFor(0.4f);
        Assert.Equal(E_Popup.Null, _f.TopPopup);
        Assert.Equal("7/20", SceneManager.FindFirst<GuageEnergy>()!.textEnergy!.Text);
        _f.Host.AssertNoUnexpectedErrors();
    }

    [Fact]
    public void The_first_play_plays_the_prologue_then_spends_and_switches_and_the_second_play_goes_straight_in()
    {
        _f.Open();
        _f.Click(PlayButton);
        var dialog = Assert.IsType<PopupCharacterDialog>(PopupManager.Instance.GetCurrentPopup());
        // The prologue is marked as seen when it opens, not when it ends, and at that point
        // nothing has been spent.
        Assert.True(_f.Player.IsShowedPrologue(1));
        Assert.Equal(20, _f.Player.GetEnergyAmount());
        Assert.False(SceneControlManager.Instance.IsSwitching);

        // Skipping counts as reaching the dialog's end, which carries on with the play: 20 - 4 =
        // 16 and the switch begins.
        dialog.SkipDialog();
        Assert.Equal(16, _f.Player.GetEnergyAmount());
        Assert.Equal(1, InGameDataStorage.selectedChapter);
        Assert.True(SceneControlManager.Instance.IsSwitching);
        _f.Host.RunUntil(() => !SceneControlManager.Instance.IsSwitching, 10);
        Assert.Equal(E_SCENE.Game, SceneControlManager.Instance.currentSceneType);

        _f.Return();
        _f.Host.Step();
        _f.Click(PlayButton);
        Assert.Equal(E_Popup.Null, _f.TopPopup);
        // With the prologue seen, the same click spends at once: 16 - 4 = 12.
        Assert.Equal(12, _f.Player.GetEnergyAmount());
        Assert.True(SceneControlManager.Instance.IsSwitching);
    }

    /// <summary>
    /// Energy is spent by two routes, directly from the button and from the end of the prologue,
    /// and each must reach the disk.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_energy_spent_at_play_is_on_disk_before_the_battle_so_a_kill_mid_battle_keeps_the_spend(bool prologue)
    {
        // The random part gives each case its own folder, so no earlier run's file can be read by
        // mistake.
        var folder = Path.Combine(Path.GetTempPath(), "starlightdice-spend-" + Guid.NewGuid().ToString("N")[..8]);
        using var disk = PreferencesStore.Open(folder);
        // Puts a store backed by a real folder in place of the fixture's for the length of this
        // test.
        Preferences.Use(disk);
        try
        {
            if (!prologue)
            {
                _f.Player.ShowPrologue(1);
            }

            // Writes the full starting record first, so the 16 read later can only come from a
            // save made by the play.
            _f.Player.SaveData();
            _f.Open();
            _f.Click(PlayButton);
            if (prologue)
            {
                Assert.IsType<PopupCharacterDialog>(PopupManager.Instance.GetCurrentPopup()).SkipDialog();
            }

            Assert.True(SceneControlManager.Instance.IsSwitching);

            // What a process killed now would find at its next start: the file, not the memory.
            using var nextStart = PreferencesStore.Open(folder);
            // This second store is opened while the first is still in use, so it sees only what
            // has already been written to the folder.
            var saved = JsonRecords.FromJson<UserData>(nextStart.GetString(PlayerDataManager.SaveKey));
            Assert.Equal(16, saved.commonData.energy);
            // Spending from full energy starts the recovery time. The fixture's clock stands still
            // unless a test advances it, so the times must be equal.
            Assert.Equal(_f.Clock.Now, saved.commonData.EnergyRecoverStartTime);
        }
        finally
        {
            // The store is static, so the fixture's own must be put back even when an assert
            // fails, and before the folder is deleted.
            Preferences.Use(_f.Store);
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void A_prologue_closed_without_its_end_spends_nothing_and_the_next_play_goes_straight_in()
    {
        _f.Open();
        _f.Click(PlayButton);
        // Takes the dialog away without running its end, so the play that waited on it does not go
        // on.
        PopupManager.Instance.DeleteAllPopup();
        _f.Host.Step();
        Assert.Equal(20, _f.Player.GetEnergyAmount());
        Assert.False(SceneControlManager.Instance.IsSwitching);
        // The mark set when the prologue opened is enough: this press skips the dialog and spends
        // 4.
        _f.Click(PlayButton);
        Assert.Equal(16, _f.Player.GetEnergyAmount());
        Assert.True(SceneControlManager.Instance.IsSwitching);
    }

    [Fact]
    public void Play_pressed_over_and_over_and_Enter_and_Escape_during_the_switch_spend_once_and_switch_once()
    {
        // Marks the prologue as seen, so that Play goes straight to the spend and the switch.
        _f.Player.ShowPrologue(1);
        _f.Open();
        _f.Lobby.buttonPlay!.OnClickPlay();
        // Called in the same frame as the first press, before any frame could change the screen,
        // so the guard must already hold once the first call returns.
        _f.Lobby.buttonPlay.OnClickPlay();
        _f.Click(PlayButton);
        _f.Host.PressKey(Key.Enter);
        _f.Host.Step();
        _f.Host.PressKey(Key.Escape);
        _f.Host.Step();
        // One spend gives 16 and a second would give 12. Escape during the switch must not open
        // the quit question either.
        Assert.Equal(16, _f.Player.GetEnergyAmount());
        Assert.Equal(E_Popup.Null, _f.TopPopup);
        _f.Host.RunUntil(() => !SceneControlManager.Instance.IsSwitching, 10);
        Assert.Equal(E_SCENE.Game, SceneControlManager.Instance.currentSceneType);
        // Checked again after the switch, in case a press was held back and spent later.
        Assert.Equal(16, _f.Player.GetEnergyAmount());
        // A second switch could leave a second game root.
        Assert.Single(SceneManager.FindAll<BareGameRoot>());
    }

    [Fact]
    public void Enter_plays_the_centred_chapter_and_Escape_asks_whether_to_quit()
    {
        _f.Player.ShowPrologue(1);
        _f.Open();
        _f.Host.PressKey(Key.Escape);
        _f.Host.Step();
        var ask = Assert.IsType<PopupAsk>(PopupManager.Instance.GetCurrentPopup());
        Assert.Equal("Quit the game?", ask.textDesc!.Text);
        ask.SelectNo();
        // Lets the question close, so that the Enter pressed next goes to the lobby.
        _f.Host.RunFor(0.4f);
        Assert.False(Application.QuitRequested);

        _f.Host.PressKey(Key.Enter);
        _f.Host.Step();
        Assert.Equal(16, _f.Player.GetEnergyAmount());
        Assert.True(SceneControlManager.Instance.IsSwitching);
    }

    [Fact]
    public void A_booster_shows_its_mark_after_the_reward_does_not_reopen_its_offer_and_is_cleared_when_the_lobby_shows_again()
    {
        _f.Open();
        // Both boosters follow the same path, an offer, an advert and a flag, but their flags and
        // marks are separate, so each check also looks at the other booster.
        var attack = SceneManager.FindFirst<ButtonAttackBooster>()!;
        _f.Click(attack.Node);
        Assert.Equal(E_Popup.PopupBuyAttackBooster, _f.TopPopup);
        _f.Host.RunFor(0.4f);
        _f.Click(_f.Named("Buy"));
        _f.Adverts.Reward();
        _f.Host.Step();
        Assert.True(InGameDataStorage.applyAttackBooster);
        Assert.False(InGameDataStorage.applyHPBooster);
        _f.Host.RunFor(0.4f);
        Assert.Equal(E_Popup.Null, _f.TopPopup);
        Assert.True(attack.imageOn!.Enabled);
        Assert.False(SceneManager.FindFirst<ButtonHPBooster>()!.imageOn!.Enabled);

        // With the booster already applied, the click must open nothing, or the player could watch
        // a second advert for the same thing.
        _f.Click(attack.Node);
        Assert.Equal(E_Popup.Null, _f.TopPopup);

        _f.Click(SceneManager.FindFirst<ButtonHPBooster>()!.Node);
        Assert.Equal(E_Popup.PopupBuyHPBooster, _f.TopPopup);
        _f.Host.RunFor(0.4f);
        _f.Click(_f.Named("Buy"));
        _f.Adverts.Reward();
        _f.Host.Step();
        Assert.True(InGameDataStorage.applyHPBooster);

        _f.Return();
        // The flags are cleared as the lobby is shown; the mark is checked one frame later, once
        // the button has followed them.
        Assert.False(InGameDataStorage.applyAttackBooster || InGameDataStorage.applyHPBooster);
        _f.Host.Step();
        Assert.False(SceneManager.FindFirst<ButtonAttackBooster>()!.imageOn!.Enabled);
    }

    /// <summary>
    /// 125 s is 2 min 5 s. 3725 s is 1 h 2 min 5 s and also reads 02:05, since only the minutes and
    /// seconds are shown. Zero or negative time gives an empty text, and so does energy at the
    /// maximum of 20 or above it, such as 24.
    /// </summary>
    [Theory]
    [InlineData(125, 16, "02:05")]
    [InlineData(59, 19, "00:59")]
    [InlineData(3725, 0, "02:05")]
    [InlineData(0, 16, "")]
    [InlineData(-5, 16, "")]
    [InlineData(125, 20, "")]
    [InlineData(125, 24, "")]
    public void The_time_to_the_next_point_reads_mm_ss_and_nothing_when_over_or_full(int seconds, int energy, string shown)
        => Assert.Equal(shown, GuageEnergy.FormatRemain(TimeSpan.FromSeconds(seconds), energy, 20));

    [Fact]
    public void The_gauge_counts_down_to_the_next_point_and_the_coins_show_with_group_separators()
    {
        var culture = CultureInfo.CurrentCulture;
        // The group separator depends on the culture, so it is fixed here and put back in the
        // finally block.
        CultureInfo.CurrentCulture = new CultureInfo("en-US");
        try
        {
            _f.Player.UseEnergy(4);
            _f.Player.GainCoin(12345);
            // Set after UseEnergy, which writes this time itself. A start 5 s ahead of the clock
            // adds 5 s to the 120 s that one point takes, hence 02:05.
            _f.Player.userData!.commonData.EnergyRecoverStartTime = _f.Clock.Now.AddSeconds(5);
            _f.Open();
            var gauge = SceneManager.FindFirst<GuageEnergy>()!;
            Assert.Equal("16/20", gauge.textEnergy!.Text);
            Assert.Equal(0.8f, gauge.barEnergy!.FillAmount, 3);
            Assert.Equal("02:05", gauge.textRemainTime!.Text);
            _f.Clock.Advance(TimeSpan.FromSeconds(1));
            // The clock and the frames advance separately: the clock decides the time left, and
            // the frames let the gauge refresh its text.
            _f.Host.RunFor(1.05f);
            Assert.Equal("02:04", gauge.textRemainTime.Text);
            Assert.Equal("12,345", SceneManager.FindFirst<CoinText>()!.textJewel!.Text);
            // The shown text must still read back as a number despite its separator.
            Assert.Equal(12345, SceneManager.FindFirst<CoinText>()!.GetCurrentTextInt());

            // A wall clock set back while the lobby is open adds nothing and takes nothing.
            _f.Clock.Advance(TimeSpan.FromHours(-3));
            _f.Host.RunFor(2.1f);
            Assert.Equal(16, _f.Player.GetEnergyAmount());
            Assert.Equal("16/20", gauge.textEnergy.Text);
            _f.Host.AssertNoUnexpectedErrors();
        }
        finally
        {
            CultureInfo.CurrentCulture = culture;
        }
    }

    [Fact]
    public void The_epilogue_of_a_chapter_just_cleared_plays_once_when_the_lobby_shows()
    {
        _f.Player.ClearChapter(1);
        // The lobby looks at this when it is shown, so it is set before Open.
        GameManager.recentClearChapter = 1;
        _f.Open();
        Assert.Equal(E_Popup.PopupCharacterDialog, _f.TopPopup);
        Assert.True(_f.Player.IsShowedEpilogue(1));
        Assert.True(_f.Adverts.BannerShown);

        _f.Return();
        // The epilogue is now marked as seen, so showing the lobby again opens no dialog.
        Assert.Equal(E_Popup.Null, _f.TopPopup);
    }

    [Fact]
    public void Escape_on_the_epilogue_skips_it_and_does_not_also_ask_whether_to_quit()
    {
        // A dialog seen in an earlier lobby leaves its popup in the pool, older than the next lobby's root.
        _f.Open();
        DialogManager.Open(11, null)!.SkipDialog();
        _f.Host.RunFor(1);
        _f.Player.ClearChapter(1);
        GameManager.recentClearChapter = 1;
        _f.Return();
        _f.Host.RunFor(0.5f);
        Assert.Equal(E_Popup.PopupCharacterDialog, _f.TopPopup);

        // Both the dialog and the lobby answer Escape. If one press reached both, the quit
        // question would be on top below in place of no popup.
        _f.Host.PressKey(Key.Escape);
        _f.Host.RunFor(0.5f);
        Assert.Equal(E_Popup.Null, _f.TopPopup);
        _f.Host.AssertNoUnexpectedErrors();
    }
}
