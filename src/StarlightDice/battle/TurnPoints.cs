namespace StarlightDice.Battle;

/// <summary>
/// The battle's turn points — each slot turn's start and end, the hero's end, the enemies' end — counted as they
/// come, with the battle's state (rolls, hero's hp, stages won) at the last one. A replay names where the player
/// left by this count, so the playback stops at the same point of the battle, whatever the frame rate.
/// </summary>
public sealed class TurnPoints
{
    private static readonly GameManager.EventType[] Points =
    [
        GameManager.EventType.Slot_Available, GameManager.EventType.Slot_End, GameManager.EventType.Hero_End, GameManager.EventType.Enemy_End,
    ];

    private readonly GameManager _manager;
    private readonly Func<int> _rolls;
    private readonly int _startStage;

    public TurnPoints(GameManager manager, Func<int> rolls, int startStage)
    {
        (_manager, _rolls, _startStage) = (manager, rolls, startStage);
        foreach (var point in Points)
        {
            manager.AddEvent(point, Passed);
        }
    }

    public int Count { get; private set; }

    /// <summary>The state at the last point (no outcome).</summary>
    public ReplayEnd AtLast { get; private set; }

    /// <summary>After each point is counted.</summary>
    public event Action? Reached;

    private void Passed()
    {
        Count++;
        AtLast = BattleRecorder.EndOf(_manager, "", _startStage, _rolls());
        Reached?.Invoke();
    }
}
