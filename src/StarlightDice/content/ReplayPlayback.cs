using StarlightDice.Battle;
using StarlightDice.Data;
using StarlightDice.Dice;
using StarlightDice.Engine;

namespace StarlightDice.Content;

/// <summary>
/// Hands a replay to the next battle scene: its tables checked, its chapter, stage, boosters and seed, the
/// tutorial left out, and a <see cref="ReplayPlayer"/> in place of the recorder. Without one, the scene records.
/// </summary>
public static class ReplayPlayback
{
    static ReplayPlayback() => StaticReset.Register(static () => (_pending, _stepSeconds) = (null, 0f));

    private static BattleReplay? _pending;
    private static float _stepSeconds;

    /// <summary>
    /// Makes <paramref name="replay"/> the next battle. Refused (<see cref="ReplayMismatchException"/>, naming the
    /// difference) under other tables or rules, or when the data tool's simulator made it.
    /// </summary>
    public static void Prepare(BattleReplay replay, float stepSeconds)
    {
        if (replay.source != BattleReplay.FromGame)
        {
            throw new ReplayMismatchException(
                $"this replay was made by the data tool's {replay.source}, which plays a stage on its own; play it with starlight-data replay");
        }

        GameScene.EnsureGameData();
        replay.CheckPlayable(SpecDataManager.specData ?? throw new InvalidOperationException("the game's tables are not loaded"));
        if (replay.DailyRun() is { } daily)
        {
            InGameDataStorage.SelectDaily(daily, replay.chapter, scored: false);
        }
        else
        {
            InGameDataStorage.SelectChapter(replay.chapter);
        }

        InGameDataStorage.applyAttackBooster = replay.attackBooster;
        InGameDataStorage.applyHPBooster = replay.hpBooster;
        InGameDataStorage.SetSelectedHero(GameDataManager.GetHeroData(replay.HeroID));
        (_pending, _stepSeconds) = (replay, stepSeconds);
    }

    /// <summary>Called by the scene's build once its battle is set up: a replay's player, or the recorder of a new battle.</summary>
    internal static void Attach(Node root, GameManager_Normal manager, IDiceMachine dice)
    {
        if (_pending is { } replay)
        {
            _pending = null;
            manager.stageClearCount = replay.stage - 1;
            manager.gameTutorialList = [];
            GameRandom.Seed(replay.seed);
            var player = root.AddComponent<ReplayPlayer>();
            player.replay = replay;
            player.manager = manager;
            player.dice = dice as SlotMachine;
            player.stepSeconds = _stepSeconds;
            return;
        }

        // Every battle played counts in the records; a replay's playback above is no battle of the player's.
        Func<int> rolls = dice switch
        {
            SlotMachine slots => () => slots.rollCount,
            AutoRollDiceMachine auto => () => auto.rollCount,
            _ => static () => 0,
        };
        root.AddComponent<BattleTally>().Begin(manager, rolls);

        // A daily's story is the same for everyone, and so are its dice.
        if (InGameDataStorage.daily is { } daily)
        {
            manager.gameTutorialList = [];
            GameRandom.Seed(daily.Seed);
        }

        // Scripted dice (battle.script) roll no seed's faces: such a battle is not kept.
        if (dice is not SlotMachine)
        {
            return;
        }

        // The battle's rolls start from a seed of their own, drawn from the game's source unless it was just seeded.
        var seed = GameRandom.FreshSeed ?? GameRandom.Range(0, int.MaxValue);
        GameRandom.Seed(seed);
        var machine = (SlotMachine)dice;
        root.AddComponent<BattleRecorder>().Begin(manager, () => machine.rollCount, seed);
    }

    /// <summary>
    /// Plays <paramref name="replay"/> in the battle scene, calling <paramref name="step"/> for each frame, until it
    /// ends or <paramref name="frameCap"/> frames have run (then undecided).
    /// </summary>
    public static ReplayEnd Run(BattleReplay replay, Action step, int frameCap)
    {
        Prepare(replay, 0f);
        SceneManager.LoadScene(GameScene.Name);
        ReplayPlayer? player = null;
        for (var frame = 0; frame < frameCap; frame++)
        {
            step();
            player ??= SceneManager.FindFirst<ReplayPlayer>();
            if (player?.End is { } end)
            {
                return end;
            }
        }

        return new ReplayEnd("undecided", player?.dice?.rollCount ?? 0, 0, 0);
    }
}
