using StarlightDice.Battle;
using StarlightDice.Content;
using StarlightDice.Dice;
using StarlightDice.Engine;
using StarlightDice.Engine.Hosting;
using StarlightDice.Engine.Storage;
using StarlightDice.Screens.Dialog;
using StarlightDice.UI;

namespace StarlightDice.Tests.Battle;

/// <summary>
/// The battle scene on a headless host, played by a script of the player's inputs through the dice machine and
/// the popups, the way touches reach them; or a replay played back in it.
/// </summary>
internal static class ReplayBattle
{
    public const float Frame = 0.1f;

    /// <summary>What the scripted player does in a slot turn (the turn's number from 0), before pressing start.</summary>
    public delegate void TurnScript(int turn, SlotMachine dice);

    public sealed record Plan(int Chapter, int Seed, TurnScript Turn, int LeaveAtTurn = int.MaxValue, bool Revive = true, int Stage = 1, DailyRun? Daily = null);

    /// <summary>A fresh host on a player past the first-game tutorial, ready to load the battle scene.</summary>
    public static HeadlessHost NewHost()
    {
        var host = new HeadlessHost();
        Preferences.Use(PreferencesStore.InMemory());
        StarlightDice.Player.PlayerDataManager.Instance.LoadData();
        StarlightDice.Player.PlayerDataManager.Instance.userData!.stageData.highScore[1] = 1;
        GameScene.Register();
        return host;
    }

    /// <summary>Plays a battle by the plan and returns the replay its recorder kept.</summary>
    public static BattleReplay Record(Plan plan)
    {
        using var host = NewHost();
        GameRandom.Seed(plan.Seed);
        if (plan.Daily is { } daily)
        {
            InGameDataStorage.SelectDaily(daily, plan.Chapter, scored: false);
        }
        else
        {
            InGameDataStorage.SelectChapter(plan.Chapter);
        }

        if (plan.Stage > 1)
        {
            Engine.Config.Settings.Use(Engine.Config.SettingsTable.Load(null, null, null, ["--set", $"battle.stage={plan.Stage}"]));
        }

        SceneManager.LoadScene(GameScene.Name);
        host.Step();
        var recorder = SceneManager.FindFirst<BattleRecorder>()!;
        var manager = SceneManager.FindFirst<GameManager_Normal>()!;
        var dice = SceneManager.FindFirst<SlotMachine>()!;
        var turn = 0;
        for (var frame = 0; frame < 40_000; frame++)
        {
            host.Step(Frame);
            var popup = PopupManager.Instance.GetCurrentPopup();
            switch (popup)
            {
                case PopupCharacterDialog dialog:
                    dialog.SkipDialog();
                    continue;
                case PopupDiceUpgrade upgrade:
                    // The first offer onto the second face of the first die, then done.
                    upgrade.SetSelectedNewAction(upgrade.upgradeActionUI[0]);
                    upgrade.SetSelectOriginAction(0, 1);
                    upgrade.ChangeHeroAction();
                    upgrade.OnPopupClose();
                    continue;
                case PopupGameOver over when plan.Revive && manager.reviveCount == 0:
                    over.ReviveGame();
                    continue;
                case PopupGameOver or PopupChapterClear or StarlightDice.Screens.Daily.PopupDailyResult:
                    return BattleReplay.Read(recorder.replay.ToJson());
            }

            if (manager.IsGameOver && manager.reviveCount > 0)
            {
                return BattleReplay.Read(recorder.replay.ToJson());
            }

            if (popup is null && dice.isSlotActive && !dice.IsRolling && !manager.IsGameOver && !manager.IsGameClear)
            {
                if (turn == plan.LeaveAtTurn)
                {
                    // Leaving: the battle scene goes away.
                    SceneManager.RegisterBuilder("Empty", _ => { });
                    SceneManager.LoadScene("Empty");
                    return BattleReplay.Read(recorder.replay.ToJson());
                }

                plan.Turn(turn, dice);
                dice.slotStartButton!.Press();
                turn++;
            }
        }

        throw new TimeoutException("the scripted battle did not end");
    }

    /// <summary>Plays a replay back on a fresh host and returns the end it reached.</summary>
    public static ReplayEnd Play(BattleReplay replay)
    {
        using var host = NewHost();
        return ReplayPlayback.Run(replay, () => host.Step(Frame), 40_000);
    }
}
