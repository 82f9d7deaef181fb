using StarlightDice.Engine;
using StarlightDice.Engine.Hosting;
using StarlightDice.Engine.Input;

namespace StarlightDice.Shell;

/// <summary>
/// One confirm press (Enter, Space, the pad's A) does one thing, on the top layer: whoever acts on it takes it, and
/// the others see it taken for the rest of the frame. Without this the question over a story dialog answered by
/// Enter closed, and the dialog, on top again in the same frame, took the same Enter to advance its line.
/// </summary>
public static class ConfirmKey
{
    private static int _takenFrame = -1;

    static ConfirmKey() => StaticReset.Register(static () => _takenFrame = -1);

    /// <summary>Enter or Space went down this frame (the keyboard's confirm).</summary>
    public static bool KeyDown => Input.GetKeyDown(Key.Enter) || Input.GetKeyDown(Key.Space);

    /// <summary>The pad's A went down this frame.</summary>
    public static bool PadDown => Gamepad.GetButtonDown(GamepadButton.A);

    /// <summary>Whether this frame's confirm press was taken already.</summary>
    public static bool IsTaken => _takenFrame == Time.FrameCount;

    /// <summary>Takes this frame's confirm press (<paramref name="pressed"/>: the keys the caller answers to); false when there is none or it was taken.</summary>
    public static bool TryTake(bool pressed)
    {
        if (!pressed || IsTaken)
        {
            return false;
        }

        _takenFrame = Time.FrameCount;
        return true;
    }
}
