/*
 * Drives the dice machine with gamepad buttons through the headless host and checks the locks, the
 * focus ring and the roll. Press steps one frame after each button, so the next assertion sees its
 * effect. Locks reads as one character per die, L for locked and - for free.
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
        // Locking the last die freed the first: the lock moves instead of adding up.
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
        // A roll would clear this flag, as the X test shows, so Enter went to the die alone.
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
        Assert.False(_f.Machine.isSlotActive);
        // The machine turns inactive in the frame of the press, but Slot_End comes only when the
        // roll has finished.
        _f.Host.RunUntil(() => _f.SlotEnds.Count > 0, 5);
        _f.Host.AssertNoUnexpectedErrors();
    }
}
