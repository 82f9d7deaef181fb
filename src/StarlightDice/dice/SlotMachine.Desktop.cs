using StarlightDice.Engine.Input;
using StarlightDice.Shell;
using StarlightDice.UI.Focus;

namespace StarlightDice.Dice;

// The desktop's comforts, through the same operations as the touches: Space or Enter presses start (unless the
// focus ring is up, then they confirm the focus), 1, 2 and 3 toggle the lock of the die in that slot, the right
// mouse button toggles the lock of the die under it, Shift+Left/Right moves the die in focus one slot. The gamepad:
// X rolls; a shoulder button toggles the lock of the die in focus when let go (held with the D-pad Left/Right it
// moves that die instead), or, when no die is in focus, LB locks the first die and RB the last.
public sealed partial class SlotMachine
{
    // The slot whose die a shoulder press is on (−1: none), and whether the die moved while the shoulder was held.
    private int _shoulderSlot = -1;
    private bool _movedWhileShoulderHeld;

    private void DesktopControl()
    {
        // Behind the same gate as the touches, and not while input is locked (a scene switch); a die being dragged is left alone.
        if (!IsInputOpen() || Input.Locked || selectedReel is not null)
        {
            _shoulderSlot = -1;
            return;
        }

        if ((ConfirmKey.KeyDown && !FocusNavigator.ClaimsConfirm && ConfirmKey.TryTake(true))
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
            if (focused >= 0)
            {
                // On the die in focus the lock waits for the release: held with the D-pad, the shoulder moves it.
                _shoulderSlot = focused;
                _movedWhileShoulderHeld = false;
            }
            else
            {
                ReelLockByIndex(left ? 0 : reels.Length - 1);
            }
        }
        else if (_shoulderSlot >= 0 && !Gamepad.GetButton(GamepadButton.LeftShoulder) && !Gamepad.GetButton(GamepadButton.RightShoulder))
        {
            if (!_movedWhileShoulderHeld)
            {
                ReelLockByIndex(_shoulderSlot);
            }

            _shoulderSlot = -1;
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

    /// <summary>
    /// Moves the die in <paramref name="slot"/> one slot left (−1) or right (+1) when the dice take input now, and the
    /// focus with it: Shift+Left/Right, or a shoulder held with the D-pad, on a die in focus. False when it cannot move.
    /// </summary>
    public bool MoveFromKeys(int slot, int direction)
    {
        if (!IsInputOpen() || Input.Locked || selectedReel is not null || !MoveDie(slot, direction, null))
        {
            return false;
        }

        _movedWhileShoulderHeld = true;
        var to = slot + Math.Sign(direction);
        if (to < dieFocus.Length && FocusNavigator.HasLiveInstance)
        {
            FocusNavigator.Instance.Focus(dieFocus[to].Node);
        }

        return true;
    }

    /// <summary>
    /// Swaps the die in <paramref name="slot"/> with its neighbour that way (not <paramref name="excluded"/>), both
    /// sliding into their new slots; what a drag over the neighbour does. False past either end.
    /// </summary>
    public bool MoveDie(int slot, int direction, SlotReel? excluded)
    {
        var to = slot + Math.Sign(direction);
        if (direction == 0 || GetReelByIndex(slot) is not { } reel || GetReelByIndex(to) is not { } other
            || ReferenceEquals(reel, excluded) || ReferenceEquals(other, excluded))
        {
            return false;
        }

        ChangeSlotReelPos(reel, other);
        SlideHome(reel);
        SlideHome(other);
        return true;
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
