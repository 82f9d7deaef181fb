using StarlightDice.Engine.Input;

namespace StarlightDice.Dice;

// The desktop's comforts, through the same operations as the touches: Space or Enter presses start, 1, 2 and 3
// toggle the lock of the die in that slot, the right mouse button toggles the lock of the die under it.
public sealed partial class SlotMachine
{
    private void DesktopControl()
    {
        // Behind the same gate as the touches, and not while input is locked (a scene switch); a die being dragged is left alone.
        if (!IsInputOpen() || Input.Locked || selectedReel is not null)
        {
            return;
        }

        if (Input.GetKeyDown(Key.Space) || Input.GetKeyDown(Key.Enter))
        {
            slotStartButton?.Press();
            return;
        }

        for (var i = 0; i < reels.Length && i < 9; i++)
        {
            if (Input.GetKeyDown(Key.Digit1 + i))
            {
                ReelLockByIndex(i);
            }
        }

        if (Input.GetKeyDown(Key.MouseRight) && GetTouchReel() is { } reel)
        {
            SetReelLock(reel);
        }
    }
}
