/*
 * Plays the dice machine by gamepad and keyboard and reads the outcome from the fixture's Locks
 * and Order strings and from the navigator's current node. Press sends a whole button press and
 * runs a frame, while Hold and Let split a press in two so that directions can be sent in between.
 * Step sends one direction on the device chosen by the pad flag, which lets one theory cover both
 * devices. Input takes effect as frames run, so a frame follows it before locks, order or focus
 * are read.
 */
using StarlightDice.Engine.Input;
using StarlightDice.UI.Focus;

namespace StarlightDice.Tests.Dice;

public sealed class DiceGamepadTests : IDisposable
{
    private readonly DiceFixture _f = new();

    public void Dispose() => _f.Dispose();

    private static FocusNavigator Navigator => FocusNavigator.Instance;

    private void Press(GamepadButton button)
    {
        _f.Host.PressButton(button);
        _f.Host.Step();
    }

    [Fact]
    public void Shoulders_lock_the_first_or_last_die_without_a_focus_and_the_focused_die_with_one()
    {
        Press(GamepadButton.LeftShoulder);
        Assert.Equal("L--", _f.Locks);
        Press(GamepadButton.RightShoulder);
        // Only one die is locked at a time here: locking the last one releases the first, so "L--"
        // becomes "--L" and not "L-L".
        Assert.Equal("--L", _f.Locks);

        // The ring comes up on the roll button; up from it is the middle die; a shoulder or A toggles that one.
        Press(GamepadButton.DPadUp);
        Assert.Same(_f.Machine.slotStartButton!.Node, Navigator.Current);
        Press(GamepadButton.DPadUp);
        Assert.Same(_f.Machine.dieFocus[1].Node, Navigator.Current);
        Press(GamepadButton.RightShoulder);
        Assert.Equal("-L-", _f.Locks);
        Press(GamepadButton.A);
        Assert.Equal("---", _f.Locks);
        Press(GamepadButton.DPadLeft);
        Assert.Same(_f.Machine.dieFocus[0].Node, Navigator.Current);

        // Enter confirms the focused die while the ring is up, instead of rolling.
        _f.Host.PressKey(Key.Enter);
        _f.Host.Step();
        Assert.Equal("L--", _f.Locks);
        // The machine still waiting for a roll is the proof that Enter went to the die and not to
        // the roll button.
        Assert.True(_f.Machine.isSlotActive);
        _f.Host.AssertNoUnexpectedErrors();
    }

    [Fact]
    public void X_rolls_wherever_the_focus_is()
    {
        Press(GamepadButton.DPadUp);
        Press(GamepadButton.DPadUp);
        Assert.Same(_f.Machine.dieFocus[1].Node, Navigator.Current);
        Press(GamepadButton.X);
        // The slot turn ends in the very frame of the press; Slot_End comes later, once the dice
        // have rolled, hence the wait of up to 5 s.
        Assert.False(_f.Machine.isSlotActive);
        _f.Host.RunUntil(() => _f.SlotEnds.Count > 0, 5);
        _f.Host.AssertNoUnexpectedErrors();
    }

    /// <summary>
    /// False runs the theory with the keyboard, true with the gamepad.
    /// </summary>
    public static TheoryData<bool> Devices => [false, true];

    /// <summary>The keyboard's Shift or the pad's left shoulder, held until <see cref="Let"/>.</summary>
    private static void Hold(bool pad)
    {
        if (pad)
        {
            // Feeds the press alone. The Press helper would not do, because a focused die locks
            // within its single frame, which takes the release as well.
            InputFeed.GamepadPress(GamepadButton.LeftShoulder);
        }
        else
        {
            InputFeed.KeyPress(Key.Shift);
        }
    }

    private static void Let(bool pad)
    {
        if (pad)
        {
            InputFeed.GamepadRelease(GamepadButton.LeftShoulder);
        }
        else
        {
            InputFeed.KeyRelease(Key.Shift);
        }
    }

    /// <summary>
    /// Up and Left have arms of their own and every other direction falls through to Right, so pass
    /// only Up, Left or Right.
    /// </summary>
    private void Step(bool pad, NavigationDirection direction)
    {
        if (pad)
        {
            Press(direction switch
            {
                NavigationDirection.Up => GamepadButton.DPadUp,
                NavigationDirection.Left => GamepadButton.DPadLeft,
                _ => GamepadButton.DPadRight,
            });
        }
        else
        {
            _f.Host.PressKey(direction switch
            {
                NavigationDirection.Up => Key.Up,
                NavigationDirection.Left => Key.Left,
                _ => Key.Right,
            });
            _f.Host.Step();
        }
    }

    [Theory]
    [MemberData(nameof(Devices))]
    public void Shift_or_a_held_shoulder_with_left_and_right_moves_the_die_in_focus_and_the_focus_goes_with_it(bool pad)
    {
        Step(pad, NavigationDirection.Up);
        Step(pad, NavigationDirection.Up);
        Assert.Same(_f.Machine.dieFocus[1].Node, Navigator.Current);

        // A frame passes with the modifier down before the first direction, so that Left already
        // arrives as a move of the die and not of the focus.
        Hold(pad);
        _f.Host.Step();
        Step(pad, NavigationDirection.Left);
        Assert.Equal("102", _f.Order);
        Assert.Same(_f.Machine.dieFocus[0].Node, Navigator.Current);

        // At the end of the row it stays; the other way it goes back and on.
        Step(pad, NavigationDirection.Left);
        Assert.Equal("102", _f.Order);
        // Die 1 crosses the whole row: from "102" the first Right gives "012" and the second
        // "021", with the focus ending on slot 2.
        Step(pad, NavigationDirection.Right);
        Step(pad, NavigationDirection.Right);
        Assert.Equal("021", _f.Order);
        Assert.Same(_f.Machine.dieFocus[2].Node, Navigator.Current);
        Let(pad);
        _f.Host.RunFor(0.5f);

        // The shoulder that moved a die locks nothing when let go; the dice stand in their slots again.
        Assert.Equal("---", _f.Locks);
        for (var i = 0; i < 3; i++)
        {
            // The expected Z is copied from the die itself, so only X and Y are really compared
            // with zero.
            Assert.Equal(System.Numerics.Vector3.Zero with { Z = _f.Machine.reels[i].Node.LocalPosition.Z }, _f.Machine.reels[i].Node.LocalPosition);
        }

        // Without the modifier Left moves the focus, not the die.
        Step(pad, NavigationDirection.Left);
        Assert.Equal("021", _f.Order);
        Assert.Same(_f.Machine.dieFocus[1].Node, Navigator.Current);
        _f.Host.AssertNoUnexpectedErrors();
    }

    [Fact]
    public void A_shoulder_on_the_die_in_focus_locks_it_when_let_go()
    {
        Press(GamepadButton.DPadUp);
        Press(GamepadButton.DPadUp);
        InputFeed.GamepadPress(GamepadButton.RightShoulder);
        _f.Host.Step();
        _f.Host.Step();
        // With a die in focus the shoulder may still turn into the move modifier, so holding it
        // for two frames locks nothing; the release without a move in between decides for the
        // lock.
        Assert.Equal("---", _f.Locks);
        InputFeed.GamepadRelease(GamepadButton.RightShoulder);
        _f.Host.Step();
        Assert.Equal("-L-", _f.Locks);
    }
}
