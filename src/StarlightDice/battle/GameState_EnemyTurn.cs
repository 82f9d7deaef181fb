namespace StarlightDice.Battle;

/// <summary>Every enemy acts at once; the threatened cells are hidden.</summary>
public sealed class GameState_EnemyTurn : GameState
{
    public override GameManager.EventType GetTurnEndTrigger() => GameManager.EventType.Enemy_End;

    protected override void OnTurnStart()
    {
        GameManager.Instance.ActAllEnemy();
        GameBoard.Instance.HideWarningPos();
    }
}
