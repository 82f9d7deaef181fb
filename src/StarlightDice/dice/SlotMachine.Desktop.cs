using StarlightDice.Engine.Input;
using StarlightDice.UI.Focus;

namespace StarlightDice.Dice;

// The desktop's comforts, through the same operations as the touches: Space or Enter presses start (unless the
// focus ring is up, then they confirm the focus), 1, 2 and 3 toggle the lock of the die in that slot, the right
// mouse button toggles the lock of the die under it. The gamepad: X rolls; a shoulder button toggles the lock of
// the die in focus, or, when no die is in focus, LB the first die and RB the last.
public sealed partial class SlotMachine
{
    private void DesktopControl()
    {
        // Behind the same gate as the touches, and not while input is locked (a scene switch); a die being dragged is left alone.
        if (!IsInputOpen() || Input.Locked || selectedReel is not null)
        {
            return;
        }

        if (((Input.GetKeyDown(Key.Space) || Input.GetKeyDown(Key.Enter)) && !FocusNavigator.ClaimsConfirm)
            || Gamepad.GetButtonDown(GamepadButton.X))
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

        var left = Gamepad.GetButtonDown(GamepadButton.LeftShoulder);
        if (left || Gamepad.GetButtonDown(GamepadButton.RightShoulder))
        {
            var focused = FocusedSlot();
            ReelLockByIndex(focused >= 0 ? focused : left ? 0 : reels.Length - 1);
        }

        if (Input.GetKeyDown(Key.MouseRight) && GetTouchReel() is { } reel)
        {
            SetReelLock(reel);
        }
    }

    /// <summary>Toggles the lock of the die in a slot when the dice take input now: the focus's confirm on a die.</summary>
    public void ToggleLockFromKeys(int slot)
    {
        if (IsInputOpen() && !Input.Locked && selectedReel is null)
        {
            ReelLockByIndex(slot);
        }
    }

    // The slot whose die has the focus, -1 for none.
    private int FocusedSlot()
    {
        var current = FocusNavigator.HasLiveInstance ? FocusNavigator.Instance.Current : null;
        for (var i = 0; current is not null && i < dieFocus.Length; i++)
        {
            if (ReferenceEquals(dieFocus[i]?.Node, current))
            {
                return i;
            }
        }

        return -1;
    }
}
