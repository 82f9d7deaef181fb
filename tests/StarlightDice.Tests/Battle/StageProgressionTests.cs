/*
 * Plays short battles in slime chapters built by the fixture, with a script that attacks so the
 * hero wins, and checks the record in memory, its saved copy, the popups, the fade and the logged
 * lines at set moments of simulated time. Most tests run until stageClearCount reaches a number,
 * because the win is recorded and saved by then, and step on from there in fractions of a second.
 * RepeatedClearTests chains whole battles by handing the saved text of one to the next.
 */
using StarlightDice.Audio;
using StarlightDice.Battle;
using StarlightDice.Data;
using StarlightDice.Engine.Storage;
using StarlightDice.Player;
using StarlightDice.Shell;
using StarlightDice.UI;

namespace StarlightDice.Tests.Battle;

/// <summary>Won stages: the record and its save, the fade to the next map, the chapter clear and its popup.</summary>
public sealed class StageProgressionTests : IDisposable
{
    private readonly BattleEndFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Fact]
    public void Winning_stage_2_of_3_records_it_with_the_second_map_and_fades_over_to_the_third()
    {
        // Each pair is the hero's starting cell in one stage. They differ so that the hero's
        // position tells which map is laid out.
        var chapter = _f.SlimeChapter((0, 0), (-2, 1), (-1, -2));
        var m = _f.Start(chapter, BattleEndFixture.Attack);
        var maps = m.totalMapIDList;
        _f.Host.RunUntil(() => m.stageClearCount == 2, 30);

        Assert.Equal(2, _f.Record.stageData.highScore[chapter]);
        Assert.Equal([maps[0], maps[1]], _f.Record.stageData.clearStageList);
        Assert.Equal(2, _f.Saved().stageData.highScore[chapter]);
        Assert.Contains(maps[1], _f.Saved().stageData.clearStageList);
        // Stages 1 and 2 each played the sound once.
        Assert.Equal(2, _f.PlaysOf(E_SFX.stage_clear));
        Assert.DoesNotContain(chapter, _f.Record.stageData.clearChapterList);

        // Half a second of waiting, half a second to night: the new map is laid out under the cover.
        Assert.Equal("STAGE 2/3", m.stageText);
        // Still inside the half second of waiting, so the screen is clear and the hero stands on
        // the second map.
        _f.Host.RunFor(0.45f);
        Assert.True(_f.Fade.Color.A < 0.05f, $"alpha {_f.Fade.Color.A} while waiting");
        Assert.Equal(new GamePos(-2, 1), m.hero!.currentPos);
        // This makes 1.05 s since the clear: 0.5 s of waiting, 0.5 s of darkening and 0.05 s of
        // fading back in. The cover is therefore still nearly full while the third map is already
        // in place.
        _f.Host.RunFor(0.6f);
        Assert.True(_f.Fade.Color.A > 0.8f, $"alpha {_f.Fade.Color.A} once the new map is laid out");
        Assert.Equal(new GamePos(-1, -2), m.hero.currentPos);
        Assert.Equal("STAGE 3/3", m.stageText);
        Assert.IsType<GameState_SlotTurn>(m.gameSequence![m.sequenceIndex]);
        Assert.False(m.IsGameClear);

        // At 1.55 s the fade is over; the alpha is compared to two decimals.
        _f.Host.RunFor(0.5f);
        Assert.Equal(0f, _f.Fade.Color.A, 2);
        Assert.Equal(E_Popup.Null, _f.TopPopup);
        Assert.Equal(0, _f.Review.ApiRequests);
        Assert.Equal(-1, GameManager.recentClearChapter);
    }

    /// <summary>
    /// Entries fail in two ways: 77 is not a registered enemy, and the second entry of the other
    /// row names a spot where its enemy cannot be placed. Every listed entry has to fail for the
    /// stage to be given up.
    /// </summary>
    [Theory]
    [InlineData(1, "2,0,77,1")]
    [InlineData(2, "2,0,77,1/9,9,1,1")]
    public void A_stage_whose_listed_enemies_all_failed_to_spawn_tells_the_player_and_goes_back_to_the_lobby_saving_nothing(int stage, string enemies)
    {
        var chapter = _f.SlimeChapter((0, 0), (0, 0));
        _f.Battle.MapRow(chapter, stage).enemy_list = enemies;
        var m = _f.Start(chapter, BattleEndFixture.Attack);
        // The save to compare with at the end. For stage 2 it is taken again after stage 1 is won,
        // because that win is saved and must survive.
        var saved = Preferences.GetString(PlayerDataManager.SaveKey);
        if (stage == 2)
        {
            _f.Host.RunUntil(() => m.stageClearCount == 1, 30);
            saved = Preferences.GetString(PlayerDataManager.SaveKey);
        }

        _f.Host.RunUntil(() => _f.TopPopup == E_Popup.PopupNotice, 10);
        Assert.True(_f.Host.ExpectError("77번은 등록되지 않은 적입니다"));
        Assert.True(_f.Host.ExpectError("could not place any of the enemies"));
        // The result is not asserted, since only the stage 2 row has an entry that fails this way.
        _f.Host.ExpectError("자리에 놓을 수 없습니다");
        Assert.Contains("enemies", _f.Top<PopupNotice>()!.textDesc!.Text, StringComparison.Ordinal);
        Assert.False(m.IsGameClear);
        Assert.Equal(stage - 1, m.stageClearCount);

        _f.Top<PopupNotice>()!.OnPopupClose();
        _f.Host.RunUntil(() => SceneControlManager.Instance.IsSwitching, 5);
        Assert.Equal(E_SCENE.Lobby, SceneControlManager.Instance.currentSceneType);
        Assert.Equal(saved, Preferences.GetString(PlayerDataManager.SaveKey));
        // For stage 1 nothing is recorded; for stage 2 the earlier win stays.
        Assert.Equal(stage - 1, _f.Record.stageData.clearStageList.Count);
    }

    [Fact]
    public void A_map_that_lists_no_enemies_is_won_at_once()
    {
        // An empty list counts as a win, unlike a list whose enemies all failed to spawn, and it
        // must log no error.
        var chapter = _f.Battle.AddMap(5, 5, (0, 0), "", stages: 1);
        var m = _f.Start(chapter, BattleEndFixture.Attack);
        _f.Host.RunUntil(() => m.stageClearCount == 1, 5);
        Assert.Equal([chapter], _f.Record.stageData.clearChapterList);
        _f.Host.AssertNoUnexpectedErrors();
    }

    [Fact]
    public void Winning_the_last_stage_clears_the_chapter_asks_for_a_review_opens_its_popup_and_saves_without_a_fade()
    {
        var chapter = _f.SlimeChapter((0, 0), (0, 0));
        var m = _f.Start(chapter, BattleEndFixture.Attack);
        var maps = m.totalMapIDList;
        // The record, the save, the review request and the popup are all checked without another
        // step, so they must be done by the time the count reaches 2.
        _f.Host.RunUntil(() => m.stageClearCount == 2, 30);

        Assert.Equal([chapter], _f.Record.stageData.clearChapterList);
        Assert.Equal(2, _f.Record.stageData.highScore[chapter]);
        Assert.Equal(maps, _f.Record.stageData.clearStageList);
        Assert.Equal(chapter, GameManager.recentClearChapter);
        Assert.Equal(1, _f.Review.ApiRequests);
        Assert.Equal(E_Popup.PopupChapterClear, _f.TopPopup);
        var saved = _f.Saved().stageData;
        Assert.Equal([chapter], saved.clearChapterList);
        Assert.Equal(maps, saved.clearStageList);

        // One stage_clear (stage 1 of 2); the last stage gets none, nor a fade, and the battle goes no further.
        _f.Host.RunFor(2);
        Assert.Equal(1, _f.PlaysOf(E_SFX.stage_clear));
        Assert.Equal(0f, _f.Fade.Color.A);
        // Asking for another stage after the last must change nothing: the stage text, the popup
        // and the single review request stay as they were.
        m.StartNextStage();
        _f.Host.RunFor(2);
        Assert.Equal("STAGE 2/2", m.stageText);
        Assert.Equal(chapter, GameManager.recentClearChapter);
        Assert.Equal(E_Popup.PopupChapterClear, _f.TopPopup);
        Assert.Equal(1, _f.Review.ApiRequests);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_chapter_clear_popup_names_the_chapter_and_tells_of_the_next_one_only_when_the_table_has_it(bool nextChapterExists)
    {
        var chapter = _f.SlimeChapter((0, 0));
        if (nextChapterExists)
        {
            // Adds a second chapter after the one under test, for the popup to find as the next
            // one.
            _f.SlimeChapter((0, 0));
        }

        // The table holds a text key; the popup has to show the text found for it.
        _f.Battle.Spec.specChapter.Single(c => c.chapter_id == chapter).chapter_name = "Chapter_3_Name";
        _f.Start(chapter, BattleEndFixture.Attack);
        _f.Host.RunUntil(() => _f.TopPopup == E_Popup.PopupChapterClear, 30);

        var popup = _f.Top<PopupChapterClear>()!;
        Assert.Equal($"CHAPTER {chapter}", popup.textChapter!.Text);
        Assert.Equal("Moonlit Lake", popup.textChapterName!.Text);
        Assert.Equal(nextChapterExists, popup.textNextChapterOpened!.ActiveSelf);
    }

    [Fact]
    public void The_chapter_clear_popup_stays_through_the_back_key_and_its_button_goes_to_the_lobby()
    {
        _f.Start(_f.SlimeChapter((0, 0)), BattleEndFixture.Attack);
        _f.Host.RunUntil(() => _f.TopPopup == E_Popup.PopupChapterClear, 30);
        _f.Host.RunFor(0.5f);
        _f.Host.PressKey(Engine.Input.Key.Escape);
        _f.Host.RunFor(0.5f);
        Assert.Equal(E_Popup.PopupChapterClear, _f.TopPopup);

        var lobby = _f.Top<PopupChapterClear>()!.Node.Find("Panel/ToLobby")!.GetComponent<Engine.UI.Button>()!;
        lobby.Press();
        // The scene type changes as soon as the button is pressed, while the switch itself is
        // still running, hence the wait before looking at the popups.
        Assert.Equal(E_SCENE.Lobby, SceneControlManager.Instance.currentSceneType);
        _f.Host.RunUntil(() => !SceneControlManager.Instance.IsSwitching, 20);
        Assert.Equal(E_Popup.Null, _f.TopPopup);
    }

    [Fact]
    public void The_next_stage_starts_once_whoever_asks_and_not_before_the_clear_is_counted()
    {
        var chapter = _f.SlimeChapter((0, 0), (1, 1));
        var map = _f.Battle.MapRow(chapter);
        // The end dialog holds the battle between winning the stage and counting it, which is the
        // gap this test needs.
        map.end_dialog = 12;
        var m = _f.Start(chapter, BattleEndFixture.Attack);
        _f.Host.RunUntil(() => _f.TopPopup == E_Popup.PopupCharacterDialog, 30);

        // The dice upgrade closing during the end dialog: the stage is won but not counted yet.
        Assert.True(m.IsGameClear);
        m.StartNextStage();
        _f.Host.RunFor(2);
        Assert.Equal(0, m.stageClearCount);
        Assert.Equal(0, _f.LinesWith("begins: STAGE"));

        _f.Top<global::StarlightDice.Screens.Dialog.PopupCharacterDialog>()!.SkipDialog();
        // The clear is counted within the SkipDialog call, with no frame in between.
        Assert.Equal(1, m.stageClearCount);
        // Three requests at different moments: right after the clear, 0.7 s later while the change
        // of map is under way, and 2.2 s after the clear, when stage 2 has begun. Only one start
        // may be logged.
        m.StartNextStage();
        _f.Host.RunFor(0.7f);
        m.StartNextStage();
        _f.Host.RunFor(1.5f);
        m.StartNextStage();
        _f.Host.RunFor(2);

        Assert.Equal(1, _f.LinesWith("begins: STAGE 2/2"));
        Assert.Equal(1, _f.PlaysOf(E_SFX.stage_clear));
        Assert.Equal(new GamePos(1, 1), m.hero!.currentPos);
    }

    [Fact]
    public void A_stage_won_while_a_popup_is_open_is_recorded_and_leads_to_the_next_stage_once_under_the_popup()
    {
        var chapter = _f.SlimeChapter((0, 0), (1, 1));
        // Stage 2 would open this dialog as it starts, so its absence at the end shows that an
        // open popup holds it back.
        _f.Battle.MapRow(chapter, 2).start_dialog = 13;
        var m = _f.Start(chapter, BattleEndFixture.Attack);
        // The dice wait under a popup, so the popup opens once the roll is over and the hero acts.
        _f.Host.RunUntil(() => m.hero!.isActing, 30);
        m.OpenOptionPopup();
        Assert.Equal(E_Popup.PopupIngameOption, _f.TopPopup);

        // The stage is won with the option popup up.
        _f.Host.RunUntil(() => m.stageClearCount == 1, 30);
        Assert.Equal(1, _f.Saved().stageData.highScore[chapter]);
        _f.Host.RunFor(2);

        Assert.Equal(1, _f.LinesWith("begins: STAGE 2/2"));
        Assert.Equal(new GamePos(1, 1), m.hero!.currentPos);
        // No start dialog over an open popup.
        Assert.Equal(E_Popup.PopupIngameOption, _f.TopPopup);
        // The option popup is the only one open, so the dialog is not waiting beneath it either.
        Assert.Single(PopupManager.Instance.openedPopupList);
    }

    [Fact]
    public void A_stage_end_dialog_of_a_group_without_lines_does_not_hold_up_the_clear()
    {
        var chapter = _f.SlimeChapter((0, 0), (1, 1));
        // No dialog would open for this group, so a clear that waited for one to close would never
        // be counted.
        _f.Battle.MapRow(chapter).end_dialog = 9999;
        var m = _f.Start(chapter, BattleEndFixture.Attack);
        _f.Host.RunUntil(() => m.stageClearCount == 1, 30);
        _f.Host.RunFor(2);
        Assert.Equal("STAGE 2/2", m.stageText);
    }
}

/// <summary>Clears of the same stages in later battles: the record across a restart of the game.</summary>
public sealed class RepeatedClearTests
{
    /// <summary>Plays one battle of a two-stage chapter on the saved record; returns the record as saved afterwards.</summary>
    private static (UserStageData saved, int chapter, List<int> maps) Battle(string? savedBefore, int[][] script, Func<GameManager_Normal, bool> until)
    {
        // A new fixture for each battle stands for a restart of the game; only the text in
        // savedBefore carries over.
        using var f = new BattleEndFixture();
        if (savedBefore is not null)
        {
            // The text must be stored before LoadData, which reads the record from it.
            Preferences.SetString(PlayerDataManager.SaveKey, savedBefore);
            PlayerDataManager.Instance.LoadData();
        }

        // The callers use the chapter id of the first battle for the later ones as well, so each
        // new fixture has to give this chapter the same id.
        var chapter = f.SlimeChapter((0, 0), (0, 0));
        var m = f.Start(chapter, script);
        f.Host.RunUntil(() => until(m), 40);
        f.Host.RunFor(1.5f);
        return (f.Saved().stageData, chapter, GameDataManager.GetTotalChapterMapIDList(chapter));
    }

    [Fact]
    public void A_stage_won_again_keeps_its_map_once_and_the_best_count_only_rises()
    {
        // Stops after stage 1 of 2, leaving a best count of 1 and an unfinished chapter.
        var (first, chapter, maps) = Battle(null, [BattleEndFixture.Attack], m => m.stageClearCount == 1);
        Assert.Equal(1, first.highScore[chapter]);
        var firstText = JsonRecords.ToJson(new UserData { stageData = first });

        var (second, _, _) = Battle(firstText, [BattleEndFixture.Attack], m => m.stageClearCount == 2);
        Assert.Equal(2, second.highScore[chapter]);
        // Stage 1 has now been won in two battles, yet its map is listed once.
        Assert.Equal([maps[0], maps[1]], second.clearStageList);
        Assert.Equal([chapter], second.clearChapterList);

        var secondText = JsonRecords.ToJson(new UserData { stageData = second });
        // A shorter run on the finished record: one stage won must not lower the best count from
        // 2, nor add to either list.
        var (third, _, _) = Battle(secondText, [BattleEndFixture.Attack], m => m.stageClearCount == 1);
        Assert.Equal(2, third.highScore[chapter]);
        Assert.Equal([maps[0], maps[1]], third.clearStageList);
        Assert.Equal([chapter], third.clearChapterList);
    }
}
