using StarlightDice.Engine;
using StarlightDice.Engine.Hosting;
using StarlightDice.Engine.Input;

namespace StarlightDice.Shell;

/// <summary>
/// One back press does one thing: whoever acts on it takes it, and the others see it taken for the rest of the
/// frame. Without this a popup that closes itself on the back key (a story dialog's skip) left the press to the
/// scene in the same frame, which opened its options as well.
/// </summary>
public static class BackKey
{
    private static int _takenFrame = -1;

    static BackKey() => StaticReset.Register(static () => _takenFrame = -1);

    /// <summary>The back key went down this frame and nobody has acted on it yet.</summary>
    public static bool IsFree => Input.BackKeyDown && _takenFrame != Time.FrameCount;

    /// <summary>Takes this frame's back press; false when there is none or it was taken already.</summary>
    public static bool TryTake()
    {
        if (!IsFree)
        {
            return false;
        }

        _takenFrame = Time.FrameCount;
        return true;
    }
}
