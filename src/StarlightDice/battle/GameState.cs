namespace StarlightDice.Battle;

/// <summary>
/// One turn phase. It listens for its end event from <see cref="TurnStart"/> until the event arrives; the game loop
/// polls <see cref="isTurnEnd"/> once per frame and then calls <see cref="TurnEnd"/> a second time (harmless).
/// </summary>
public abstract class GameState
{
    private readonly GameManager.DataChangeEvent _turnEnd;

    protected GameState() => _turnEnd = TurnEnd;

    public bool isTurnEnd { get; private set; }

    public abstract GameManager.EventType GetTurnEndTrigger();

    protected virtual void OnTurnStart()
    {
    }

    protected virtual void OnTurnEnd()
    {
    }

    public void TurnStart()
    {
        isTurnEnd = false;
        GameManager.Instance.AddEvent(GetTurnEndTrigger(), _turnEnd);
        OnTurnStart();
    }

    public void TurnEnd()
    {
        isTurnEnd = true;
        GameManager.Instance.RemoveEvent(GetTurnEndTrigger(), _turnEnd);
        OnTurnEnd();
    }
}
