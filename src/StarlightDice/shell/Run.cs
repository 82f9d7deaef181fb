using System.Collections;
using StarlightDice.Engine;

namespace StarlightDice.Shell;

/// <summary>Delayed calls on the global runner; they survive scene switches and cannot be cancelled.</summary>
public static class Run
{
    /// <summary>Runs <paramref name="action"/> once, <paramref name="delay"/> seconds of game time from now, never inside this call.</summary>
    public static void RunDelay(float delay, Action? action) => StaticRoutine.DoRoutine(Delay(delay, action));

    private static IEnumerator Delay(float delay, Action? action)
    {
        yield return new WaitForSeconds(delay);
        action?.Invoke();
    }
}
