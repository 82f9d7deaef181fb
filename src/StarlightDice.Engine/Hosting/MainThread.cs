namespace StarlightDice.Engine;

/// <summary>
/// The queue through which other threads hand work to the main thread. The frame loop drains it once per frame,
/// so a posted action never runs inside the call that posted it.
/// </summary>
public static class MainThread
{
    private static readonly object Gate = new();
    private static List<Action> _pending = [];
    private static List<Action> _spare = [];

    /// <summary>Queues an action for the main thread; callable from any thread.</summary>
    public static void Post(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        lock (Gate)
        {
            _pending.Add(action);
        }
    }

    /// <summary>Runs everything queued so far; actions posted while running wait for the next call.</summary>
    internal static int RunPending()
    {
        List<Action> batch;
        lock (Gate)
        {
            if (_pending.Count == 0)
            {
                return 0;
            }

            batch = _pending;
            _pending = _spare;
            _spare = [];
        }

        foreach (var action in batch)
        {
            try
            {
                action();
            }
            catch (Exception ex)
            {
                // One failing callback must not swallow the others queued behind it.
                Diagnostics.Log.Error("A main-thread callback failed.", ex);
            }
        }

        var count = batch.Count;
        batch.Clear();
        lock (Gate)
        {
            _spare = batch;
        }

        return count;
    }

    /// <summary>Drops everything queued (a static reset).</summary>
    internal static void Clear()
    {
        lock (Gate)
        {
            _pending.Clear();
        }
    }
}
