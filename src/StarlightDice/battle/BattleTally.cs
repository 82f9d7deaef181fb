using StarlightDice.Engine;
using StarlightDice.Engine.Diagnostics;
using StarlightDice.Player;

namespace StarlightDice.Battle;

/// <summary>
/// Counts the battle of the scene into the player's records once, when it is over for good: won at the chapter's
/// clear, otherwise lost when the battle is left (by the lobby after a fall, the options, or closing the game).
/// </summary>
public sealed class BattleTally : Component
{
    private GameManager? _manager;
    private Func<int>? _rolls;
    private bool _counted;

    /// <summary>Watches <paramref name="manager"/>; <paramref name="rolls"/> gives the rolls made so far.</summary>
    public void Begin(GameManager manager, Func<int> rolls) => (_manager, _rolls) = (manager, rolls);

    /// <summary>Whether this battle has been counted.</summary>
    public bool Counted => _counted;

    protected override void LateUpdate()
    {
        if (!_counted && _manager is not null && IsAlive(_manager) && BattleRecorder.ChapterCleared(_manager))
        {
            Count(won: true);
        }
    }

    protected override void OnApplicationQuit() => Count(won: false);

    protected override void OnDestroy() => Count(won: false);

    private void Count(bool won)
    {
        if (_counted || _manager is null || !PlayerDataManager.HasLiveInstance || PlayerDataManager.Instance.userData is null)
        {
            return;
        }

        _counted = true;
        var heroId = InGameDataStorage.selectedHero?.specID ?? 1;
        var turns = _rolls?.Invoke() ?? 0;
        var player = PlayerDataManager.Instance;
        player.RecordBattle(_manager.currentChapter, heroId, won, _manager.stageClearCount, turns, _manager.reviveCount);

        // A battle left without a clear has not been saved since its last won stage.
        player.SaveData();
        Log.Info($"Battle {(won ? "won" : "over")}: {_manager.stageClearCount} stages, {turns} turns, {_manager.reviveCount} revives.");
    }
}
