using System.Collections;
using StarlightDice.Engine;

namespace StarlightDice.Shell;

/// <summary>Delayed calls on the global runner; they survive scene switches and cannot be cancelled.</summary>
public static class Run
{
    /// <summary>Runs <paramref name="action"/> once, <paramref name="delay"/> seconds of game time from now, never inside this call.</summary>
    public static void RunDelay(float delay, Action? action) => StaticRoutine.DoRoutine(Delay(delay, action));

    /// <summary>
    /// As <see cref="RunDelay(float, Action)"/> for what belongs to a scene: nothing runs once <paramref name="owner"/>
    /// is gone or its scene is being switched away from (a popup opening over the transition would outlive it).
    /// </summary>
    public static void RunDelay(float delay, Component owner, Action? action) => StaticRoutine.DoRoutine(Delay(delay, owner, action));

    private static IEnumerator Delay(float delay, Action? action)
    {
        yield return new WaitForSeconds(delay);
        action?.Invoke();
    }

    private static IEnumerator Delay(float delay, Component owner, Action? action)
    {
        yield return new WaitForSeconds(delay);
        if (Component.IsAlive(owner) && !SceneControlManager.IsLeaving(owner))
        {
            action?.Invoke();
        }
    }
}
