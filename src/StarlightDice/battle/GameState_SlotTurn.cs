namespace StarlightDice.Battle;

/// <summary>The player rolls: the dice switch on, the threatened cells show, and last turn's shield is gone.</summary>
public sealed class GameState_SlotTurn : GameState
{
    public override GameManager.EventType GetTurnEndTrigger() => GameManager.EventType.Slot_End;

    protected override void OnTurnStart()
    {
        var manager = GameManager.Instance;
        manager.GetSlotMachine().SetActiveMachine(true);
        GameBoard.Instance.ShowWarningPos();
        if (manager.GetHero() is { } hero)
        {
            hero.RemoveShield();
        }
    }
}
