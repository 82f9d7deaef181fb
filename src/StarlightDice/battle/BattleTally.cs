using StarlightDice.Engine;
using StarlightDice.Engine.Diagnostics;
using StarlightDice.Player;

namespace StarlightDice.Battle;

/// <summary>
/// Counts the battle of the scene into the player's records once, when it is over for good: won at the last
/// stage's clear; lost at a fall with the revive used, or when the battle is left (the lobby, the options, closing
/// the game). A day's scored daily challenge also offers its result to the daily best.
/// </summary>
public sealed class BattleTally : Component
{
    static BattleTally() => StaticReset.Register(static () => Active = null);

    /// <summary>The tally of the battle being played, if any; the daily's result reads it.</summary>
    public static BattleTally? Active { get; private set; }

    private GameManager? _manager;
    private Func<int>? _rolls;

    /// <summary>Watches <paramref name="manager"/>; <paramref name="rolls"/> gives the rolls made so far.</summary>
    public void Begin(GameManager manager, Func<int> rolls)
    {
        (_manager, _rolls) = (manager, rolls);
        Active = this;
    }

    /// <summary>Whether this battle has been counted.</summary>
    public bool Counted { get; private set; }

    /// <summary>Rolls so far (at the count, the battle's).</summary>
    public int Turns => Counted ? _turns : _rolls?.Invoke() ?? 0;

    /// <summary>The hero's hp at the count (0 after a fall).</summary>
    public int HpLeft { get; private set; }

    private int _turns;

    protected override void LateUpdate()
    {
        if (Counted || _manager is null || !IsAlive(_manager))
        {
            return;
        }

        if (BattleRecorder.ChapterCleared(_manager))
        {
            Count(won: true);
        }
        else if (_manager.IsGameOver && _manager.reviveCount > 0)
        {
            Count(won: false);
        }
    }

    protected override void OnApplicationQuit() => Count(won: false);

    protected override void OnDestroy()
    {
        Count(won: false);
        if (ReferenceEquals(Active, this))
        {
            Active = null;
        }
    }

    private void Count(bool won)
    {
        if (Counted || _manager is null || !PlayerDataManager.HasLiveInstance || PlayerDataManager.Instance.userData is null)
        {
            return;
        }

        Counted = true;
        _turns = _rolls?.Invoke() ?? 0;
        HpLeft = Math.Max(0, _manager.hero?.hp ?? 0);
        var heroId = InGameDataStorage.selectedHero?.specID ?? 1;
        var player = PlayerDataManager.Instance;
        player.RecordBattle(_manager.currentChapter, heroId, won, _manager.stageClearCount, _turns, _manager.reviveCount);
        var scoredDaily = InGameDataStorage.daily is not null && InGameDataStorage.dailyScored;
        if (scoredDaily)
        {
            player.RecordDailyResult(InGameDataStorage.daily!.Date, _manager.stageClearCount, _turns, HpLeft);
        }

        // A win is a save point, and so is a day's scored daily; a lost battle's counts wait for the next save point
        // (pause, quit, a won stage), as a loss saves nothing.
        if (won || scoredDaily)
        {
            player.SaveData();
        }

        Log.Info($"Battle {(won ? "won" : "over")}: {_manager.stageClearCount} stages, {_turns} turns, {_manager.reviveCount} revives.");
    }
}
