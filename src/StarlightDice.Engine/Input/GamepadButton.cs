namespace StarlightDice.Engine.Input;

/// <summary>
/// Buttons of the first gamepad, named by their place on a standard pad: <see cref="A"/> is the lower face button,
/// <see cref="B"/> the right one, <see cref="X"/> the left one, <see cref="Y"/> the upper one.
/// </summary>
public enum GamepadButton
{
    A,
    B,
    X,
    Y,
    LeftShoulder,
    RightShoulder,
    Start,
    Select,
    DPadUp,
    DPadDown,
    DPadLeft,
    DPadRight,

    /// <summary>The right analogue trigger, pressed past its half way.</summary>
    RightTrigger,
}
