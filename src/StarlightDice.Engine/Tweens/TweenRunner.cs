/*
 * Keeps the list of top-level tweens and steps the live ones once per Update. A tween enters
 * through Add when it is created; if it is then placed in a sequence it no longer counts as live
 * here, because its parent evaluates it. Removal is left to Compact, which does nothing during a
 * pass, so a kill made from a callback cannot shift the indexes.
 */
namespace StarlightDice.Engine;

/// <summary>
/// Advances every running tween in the animation phase of the frame. Tweens started during the pass wait for
/// the next frame; finished ones are dropped after the pass. No allocation in steady state.
/// </summary>
internal static class TweenRunner
{
    private static readonly List<Tween> Running = new(128);
    private static bool _updating;

    static TweenRunner() => StaticReset.Register(Reset);

    internal static int Count
    {
        get
        {
            var n = 0;
            foreach (var t in Running)
            {
                if (IsLive(t))
                {
                    n++;
                }
            }

            return n;
        }
    }

    internal static List<Tween> List => Running;

    internal static void Add(Tween tween)
    {
        tween._inRunner = true;
        Running.Add(tween);
    }

    internal static void Update()
    {
        _updating = true;
        // Taken before the loop because callbacks may add tweens: with 5 at the start, only
        // indexes 0 to 4 are stepped.
        var count = Running.Count;
        var dropped = false;
        for (var i = 0; i < count; i++)
        {
            var t = Running[i];
            if (!IsLive(t))
            {
                dropped = true;
                continue;
            }

            t.RunnerStep();
            dropped |= !t.IsActive;
        }

        // Cleared before Compact, which would otherwise return without removing anything.
        _updating = false;
        if (dropped)
        {
            Compact();
        }
    }

    internal static void Compact()
    {
        if (_updating)
        {
            return;
        }

        for (var i = Running.Count - 1; i >= 0; i--)
        {
            var t = Running[i];
            if (!IsLive(t))
            {
                t._inRunner = false;
            }
        }

        Running.RemoveAll(static t => !t._inRunner);
    }

    private static bool IsLive(Tween t) => t._parent is null && t.IsActive;

    private static void Reset()
    {
        foreach (var t in Running)
        {
            // Set directly instead of through Kill, so no OnKill callback runs here.
            t._killed = true;
            t._inRunner = false;
        }

        Running.Clear();
        _updating = false;
    }
}
