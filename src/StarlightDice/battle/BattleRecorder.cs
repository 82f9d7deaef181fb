using StarlightDice.Data;
using StarlightDice.Engine;
using StarlightDice.Engine.Diagnostics;
using StarlightDice.Engine.Storage;

namespace StarlightDice.Battle;

/// <summary>
/// Keeps the player's inputs of the battle in the scene as they are made and writes the battle's replay when it
/// ends: at the game over (written again if a revive carries it on), at the chapter's clear, and when the battle is
/// left or the game quits. A battle the first-game tutorial led is not kept: its dice were the tutorial's.
/// </summary>
public sealed class BattleRecorder : Component
{
    public const string FileName = "last-battle.replay.json";

    static BattleRecorder() => StaticReset.Register(static () => Active = null);

    /// <summary>The recorder of the battle being played, if any; the dice machine and the popups tell it the inputs.</summary>
    public static BattleRecorder? Active { get; private set; }

    /// <summary>Where the replay goes; by default next to the save, none when the save is kept in memory only.</summary>
    public string? path;

    public readonly BattleReplay replay = new();

    private GameManager? _manager;
    private bool _ledByTutorial;
    private int _lostAt = -1;
    private bool _ended;
    private bool _finished;
    private int _hp;
    private int _stagesWon;
    private TurnPoints? _points;

    /// <summary>The file of a day's scored daily challenge: daily-2027-01-04.replay.json.</summary>
    public static string DailyFileName(DailyRun run) => $"daily-{run.Key}.replay.json";

    /// <summary>Where the replay was last written; none until it was.</summary>
    public string? WrittenTo { get; private set; }

    /// <summary>The replay file next to the save in <paramref name="folder"/>.</summary>
    public static string PathIn(string folder) => Path.Combine(folder, FileName);

    /// <summary>Starts a replay of the battle about to begin; the seed is the one the battle's rolls start from.</summary>
    public void Begin(GameManager manager, Func<int> rolls, int seed)
    {
        _manager = manager;
        _points = new TurnPoints(manager, rolls, manager.stageClearCount + 1);
        Active = this;
        if (path is null && Preferences.Current is { Folder: { } folder, IsReadOnly: false })
        {
            // A day's scored daily keeps its own file, which no later battle overwrites.
            path = InGameDataStorage.daily is { } scored && InGameDataStorage.dailyScored
                ? Path.Combine(folder, DailyFileName(scored))
                : PathIn(folder);
        }

        replay.daily = InGameDataStorage.daily?.Key ?? "";
        replay.chapter = InGameDataStorage.selectedChapter;
        replay.stage = manager.stageClearCount + 1;
        replay.seed = seed;
        replay.attackBooster = InGameDataStorage.applyAttackBooster;
        replay.hpBooster = InGameDataStorage.applyHPBooster;
        replay.hero = InGameDataStorage.selectedHero?.specID ?? GameDataManager.DefaultHeroID;
    }

    public void Note(ReplayInput input)
    {
        if (_manager is not null && IsAlive(_manager) && _manager.isTutorialPlaying)
        {
            _ledByTutorial = true;
        }

        replay.inputs.Add(input.ToString());
    }

    protected override void LateUpdate()
    {
        if (_manager is null || !IsAlive(_manager))
        {
            return;
        }

        _ledByTutorial |= _manager.isTutorialPlaying;
        var now = EndOf(_manager, "", replay.stage, 0);
        (_hp, _stagesWon) = (now.Hp, now.Cleared);

        // Once per fall: a revive taken carries the battle on, and the next fall writes again.
        if (_manager.IsGameOver && _lostAt != _manager.reviveCount)
        {
            _lostAt = _manager.reviveCount;
            _ended = true;
            Write("lost");
        }

        var cleared = ChapterCleared(_manager);
        if (cleared && !_ended)
        {
            _ended = true;
            Write("won");
        }

        if (_ended && !_manager.IsGameOver && !cleared)
        {
            _ended = false;
        }
    }

    protected override void OnApplicationQuit() => Finish();

    protected override void OnDestroy()
    {
        Finish();
        if (ReferenceEquals(Active, this))
        {
            Active = null;
        }
    }

    // The battle is over for good: left, unless it had ended as the last write said.
    private void Finish()
    {
        if (_manager is null || _ended || _finished)
        {
            return;
        }

        _finished = true;

        // Where the battle stood at its last turn point: a playback stops at the same one.
        replay.inputs.Add(new ReplayInput(ReplayInputKind.Leave, _points?.Count ?? 0).ToString());
        if (_points is not null)
        {
            (_hp, _stagesWon) = (_points.AtLast.Hp, _points.AtLast.Cleared);
        }

        Write("left");
    }

    /// <summary>The last stage of the chapter won in this battle.</summary>
    public static bool ChapterCleared(GameManager manager)
    {
        var stages = GameDataManager.GetChapterData(manager.currentChapter)?.stage_count ?? manager.totalMapIDList.Count;
        return manager.IsGameClear && stages > 0 && manager.stageClearCount >= stages;
    }

    /// <summary>The battle's end as it stands: the rolls, the hero's hp, the stages won since <paramref name="startStage"/>.</summary>
    public static ReplayEnd EndOf(GameManager manager, string outcome, int startStage, int turns) =>
        new(outcome, turns, Math.Max(0, manager.hero?.hp ?? 0), Math.Max(0, manager.stageClearCount - (startStage - 1)));

    private void Write(string outcome)
    {
        replay.End = new ReplayEnd(outcome, replay.inputs.Count(i => i == "roll"), _hp, _stagesWon);
        if (SpecDataManager.specData is { } spec)
        {
            replay.tables = replay.FingerprintOf(spec);
        }

        if (path is null)
        {
            return;
        }

        if (_ledByTutorial)
        {
            Log.Info("No replay of this battle: the first-game tutorial led it.");
            return;
        }

        try
        {
            replay.WriteTo(path);
            WrittenTo = path;
            Log.Info($"Replay of the battle written to {path}: {replay.End}.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The battle's replay could not be written to {path}: {e.Message}");
        }
    }
}
