using StarlightDice.Battle;
using StarlightDice.Engine;
using StarlightDice.Engine.Platform;
using StarlightDice.Engine.Rendering;
using StarlightDice.Player;
using StarlightDice.Screens;

namespace StarlightDice.Tests.Battle;

/// <summary>Where the dialogs, the tutorial, the option popup and the camera plug into the battle.</summary>
public sealed class BattleHookTests : IDisposable
{
    private readonly BattleFixture _f = new();
    private readonly FakePopups _popups = new();
    private readonly FakeTutorial _tutorial = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Writes the dialog ids into the map row first, then starts the battle with the fakes attached
    /// in the setup callback. A dialog id of 0 means no dialog, and a null script passes no
    /// scripted rolls.
    /// </summary>
    private RecordingGameManager Start(int startDialog, int endDialog = 0, string enemies = "-2,2,5,1", int[]? script = null)
    {
        var chapter = _f.AddMap(5, 5, (0, 0), enemies);
        _f.MapRow(chapter).start_dialog = startDialog;
        _f.MapRow(chapter).end_dialog = endDialog;
        return _f.Start(chapter, m =>
        {
            m.popups = _popups;
            m.gameTutorialList = [_tutorial];
        }, script is null ? [] : [script]);
    }

    [Fact]
    public void A_start_dialog_opens_and_the_tutorial_is_offered_when_it_ends()
    {
        Start(startDialog: 13);
        var (group, onEnd) = Assert.Single(_popups.Dialogs);
        Assert.Equal(13, group);
        Assert.Equal(0, _tutorial.Started);
        // The battle handed over its continuation with the dialog, so calling it stands for the
        // player closing the dialog. The count going from 0 to 1 only here shows that the tutorial
        // waits for that call.
        onEnd!();
        Assert.Equal(1, _tutorial.Started);
    }

    [Fact]
    public void Without_a_start_dialog_the_tutorial_is_offered_at_once()
    {
        Start(startDialog: 0);
        Assert.Empty(_popups.Dialogs);
        Assert.Equal(1, _tutorial.Started);
    }

    [Fact]
    public void With_a_popup_already_open_no_start_dialog_shows()
    {
        // Set before the start, since the battle looks at it while opening. The dialog is dropped,
        // not queued, and the tutorial is still offered.
        _popups.IsPopupOpen = true;
        Start(startDialog: 13);
        Assert.Empty(_popups.Dialogs);
        Assert.Equal(1, _tutorial.Started);
    }

    [Fact]
    public void A_stage_cleared_before_shows_neither_dialog()
    {
        var chapter = _f.AddMap(5, 5, (0, 0), "1,0,1,1");
        var row = _f.MapRow(chapter);
        row.start_dialog = 13;
        row.end_dialog = 14;
        _f.Start(chapter, m =>
        {
            // The win has to be on record before the battle starts, or the start dialog would
            // open. Waiting for the end of the battle then covers the end dialog too.
            PlayerDataManager.Instance.StageClear(chapter, 1, row.map_id);
            m.popups = _popups;
        }, [6, 1, 1]);
        _f.Host.RunUntil(() => _f.Manager.Ended);
        Assert.Empty(_popups.Dialogs);
    }

    [Fact]
    public void An_end_dialog_comes_before_the_stage_counts_as_won()
    {
        var m = Start(startDialog: 0, endDialog: 12, enemies: "1,0,1,1", script: [6, 1, 1]);
        // Waits for the dialog itself, not the end of the battle, because the outcome and the
        // clear count are held back until its callback runs.
        _f.Host.RunUntil(() => _popups.Dialogs.Count > 0);
        Assert.Equal(12, _popups.Dialogs[0].group);
        Assert.Empty(m.Outcomes);
        Assert.Equal(0, m.stageClearCount);
        _popups.Dialogs[0].onEnd!();
        Assert.Equal(["clear"], m.Outcomes);
        Assert.Equal(1, m.stageClearCount);
    }

    [Fact]
    public void The_option_popup_stays_shut_while_the_tutorial_plays()
    {
        var m = Start(startDialog: 0);
        m.SetTutorialPlaying(true);
        m.OpenOptionPopup();
        Assert.Equal(0, _popups.OptionOpened);
        m.SetTutorialPlaying(false);
        m.OpenOptionPopup();
        Assert.Equal(1, _popups.OptionOpened);
    }

    [Fact]
    public void The_dice_wait_while_a_popup_is_open()
    {
        var m = Start(startDialog: 0, script: [1, 1, 1]);
        _popups.IsPopupOpen = true;
        // Two seconds pass without a roll, and the phase check shows the battle is still in the
        // slot turn. After closing, the full roll delay must pass again: 0.05 seconds short gives
        // no roll, and the next 0.1 seconds crosses it.
        _f.Host.RunFor(2f);
        Assert.Equal(0, _f.Dice.rollCount);
        Assert.IsType<GameState_SlotTurn>(m.CurrentPhase);
        _popups.IsPopupOpen = false;
        _f.Host.RunFor(_f.Dice.rollDelay - 0.05f);
        Assert.Equal(0, _f.Dice.rollCount);
        _f.Host.RunFor(0.1f);
        Assert.Equal(1, _f.Dice.rollCount);
    }

    /// <summary>
    /// The view grows by the ratio of the two aspects: 450/1000 is 0.45 against 720/1280 = 0.5625,
    /// so 5 × 0.5625 / 0.45 = 6.25. A wider screen such as 900 × 1280 keeps 5.
    /// </summary>
    [Theory]
    [InlineData(450, 1000, 6.25f)]
    [InlineData(720, 1280, 5f)]
    [InlineData(900, 1280, 5f)]
    public void A_narrower_screen_than_the_design_sees_more_height(int width, int height, float size)
    {
        Screen.SetSize(width, height);
        var chapter = _f.AddMap(5, 5, (0, 0), "-2,2,5,1");
        _f.Start(chapter, m => m.gameCamera = new Node("Camera").AddComponent<Camera>());
        Assert.Equal(size, _f.Manager.gameCamera!.OrthographicSize, 4);
    }

    [Fact]
    public void The_stage_label_reads_the_chapters_stage_count()
    {
        var m = _f.Start(1);
        Assert.Equal("STAGE 1/4", m.stageText);
        Assert.Equal(-1, GameManager.recentClearChapter);
    }

    private sealed class FakePopups : IBattlePopups
    {
        public readonly List<(int group, Action? onEnd)> Dialogs = [];
        public int OptionOpened;

        /// <summary>
        /// Set by the tests alone. Opening a dialog does not raise it, so a recorded dialog does
        /// not hold back the dice.
        /// </summary>
        public bool IsPopupOpen { get; set; }

        public void OpenOptionPopup() => OptionOpened++;

        public void OpenCharacterDialog(int dialogGroup, Action? onEnd) => Dialogs.Add((dialogGroup, onEnd));

        /// <summary>
        /// Throws so that a battle reaching this popup fails the test instead of passing unnoticed.
        /// </summary>
        public void OpenGameOver() => throw new InvalidOperationException("The recording battle opens no game-over popup.");

        public void OpenChapterClear() => throw new InvalidOperationException("The recording battle opens no chapter-clear popup.");

        public void OpenDailyResult() => throw new InvalidOperationException("The recording battle opens no daily result.");

        public bool OpenDiceUpgrade(HeroData hero) => false;
    }

    private sealed class FakeTutorial : ITutorial
    {
        public int Started;

        /// <summary>
        /// Accepts every offer, so the start count equals the number of times the battle offered
        /// the tutorial.
        /// </summary>
        public override bool CanPlayTutorial() => true;

        protected override void OnStartTutorial() => Started++;

        protected override void OnEndTutorial()
        {
        }

        protected override ITutorial? GetNextTutorial() => null;
    }
}
