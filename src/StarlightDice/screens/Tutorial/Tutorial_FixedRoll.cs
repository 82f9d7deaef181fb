using StarlightDice.Battle;

namespace StarlightDice.Screens.Tutorial;

/// <summary>
/// A step that frames the start button and, when it is tapped, rolls the given faces; it ends when the next slot
/// turn begins (after the hero's and the enemies' turns of that roll).
/// </summary>
public abstract class Tutorial_FixedRoll : ITutorial
{
    private GameManager? _battle;
    private GameManager.DataChangeEvent? _end;

    /// <summary>The face of each slot, 0 to 2.</summary>
    protected abstract int[] Faces { get; }

    public override bool CanPlayTutorial() => false;

    protected override void OnStartTutorial() => FirstGameTutorial.HighlightStartButton(Roll);

    private void Roll()
    {
        var machine = FirstGameTutorial.Machine;
        var battle = FirstGameTutorial.Battle;
        if (machine is null || battle is null)
        {
            return;
        }

        machine.SetResult(Faces);
        machine.OnClickSlotStart(false);
        _battle = battle;
        _end ??= EndTutorial;
        battle.AddEvent(GameManager.EventType.Slot_Available, _end);
    }

    protected override void OnEndTutorial()
    {
        if (_battle is not null && _end is not null)
        {
            _battle.RemoveEvent(GameManager.EventType.Slot_Available, _end);
        }

        _battle = null;
    }
}
