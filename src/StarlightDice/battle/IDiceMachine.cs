namespace StarlightDice.Battle;

/// <summary>
/// What the turn loop needs of the dice machine: the slot turn switches it on, it raises
/// <see cref="GameManager.EventType.Slot_End"/> after a roll (and <see cref="GameManager.EventType.Slot_Available"/>
/// when it turns active), and the hero turn takes the rolled actions, one per die in slot order.
/// </summary>
public interface IDiceMachine
{
    void SetActiveMachine(bool isActive);

    GameAction?[] GetSlotResult();

    /// <summary>
    /// A new stage begins: no die stays locked (its face went back to face 0, so a kept lock would waste the first
    /// roll). The order carries on. Machines without locks have nothing to do.
    /// </summary>
    void OnStageStart()
    {
    }
}
