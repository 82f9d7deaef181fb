using System.Numerics;

namespace StarlightDice.Engine.Input;

/// <summary>
/// The first gamepad as this frame sees it: buttons pressed, held and released, and the left stick with its dead
/// zone applied. Fed by the backend through <see cref="InputFeed"/> like the keys, so a press shorter than a frame
/// still counts once. Not affected by <see cref="Input.Lock"/> (as keys are not).
/// </summary>
public static class Gamepad
{
    /// <summary>Stick deflection (0–1) below which the stick reads as centred.</summary>
    public const float DeadZone = 0.25f;

    /// <summary>The button went down this frame.</summary>
    public static bool GetButtonDown(GamepadButton button) => Input.State.PadDown.Contains(button);

    /// <summary>The button is held (also in the frame it went down).</summary>
    public static bool GetButton(GamepadButton button) => Input.State.PadHeld.Contains(button);

    /// <summary>The button came up this frame.</summary>
    public static bool GetButtonUp(GamepadButton button) => Input.State.PadUp.Contains(button);

    /// <summary>Any button went down this frame.</summary>
    public static bool AnyButtonDown => Input.State.PadDown.Count > 0;

    /// <summary>
    /// The left stick, x right and y up, each in −1…1: zero inside <see cref="DeadZone"/>, and beyond it rescaled
    /// so the reading starts from 0 at the edge of the dead zone and reaches 1 at full deflection.
    /// </summary>
    public static Vector2 LeftStick => ApplyDeadZone(Input.State.Stick);

    /// <summary>The stick as the backend reported it, without the dead zone.</summary>
    public static Vector2 RawLeftStick => Input.State.Stick;

    /// <summary>Radial dead zone: a stick resting slightly off centre reads as centred in every direction.</summary>
    public static Vector2 ApplyDeadZone(Vector2 raw)
    {
        var length = raw.Length();
        if (!float.IsFinite(length) || length <= DeadZone)
        {
            return Vector2.Zero;
        }

        var scaled = MathF.Min(1f, (length - DeadZone) / (1f - DeadZone));
        return raw / length * scaled;
    }
}
