/*
 * Frames the die in slot 1 and waits for a tap, which locks that die and ends the step, with
 * Tutorial_FirstGame_5 next.
 */
using System.Numerics;

namespace StarlightDice.Screens.Tutorial;

/// <summary>Locking a die: the die in slot 1 framed; the tap locks it.</summary>
public sealed class Tutorial_FirstGame_4 : ITutorial
{
    public const int Slot = 1;

    public static readonly Vector2 Size = new(150, 150);

    public override bool CanPlayTutorial() => false;

    protected override void OnStartTutorial()
    {
        if (FirstGameTutorial.Machine is not { } machine)
        {
            return;
        }

        FirstGameTutorial.OpenHighlight()?.InitHighLight(FirstGameTutorial.DieViewport(machine, Slot), Size, FirstGameTutorial.LockHint, () =>
        {
            // The lock comes before EndTutorial because the next step's fixed roll counts on this
            // die being held.
            machine.ReelLockByIndex(Slot);
            EndTutorial();
        });
    }

    protected override void OnEndTutorial()
    {
    }

    protected override ITutorial? GetNextTutorial() => new Tutorial_FirstGame_5();
}
