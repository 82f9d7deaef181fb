using System.Collections.Concurrent;
using StarlightDice.Engine.Diagnostics;

namespace StarlightDice.Engine;

/// <summary>
/// Work finished on other threads (HTTP completions, simulated SDK events) is posted here and runs on the
/// main thread at the start of a later frame; nothing else touches game state off the main thread.
/// </summary>
public static class MainThread
{
    private static readonly ConcurrentQueue<Action> Pending = new();

    /// <summary>Queues an action for the main thread. Safe from any thread.</summary>
    public static void Post(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        Pending.Enqueue(action);
    }

    /// <summary>Whether anything waits to run.</summary>
    public static bool HasPending => !Pending.IsEmpty;

    /// <summary>Runs what was queued before this call; work posted while running waits for the next frame.</summary>
    internal static void RunPending()
    {
        var count = Pending.Count;
        for (var i = 0; i < count && Pending.TryDequeue(out var action); i++)
        {
            try
            {
                action();
            }
            catch (Exception ex)
            {
                Log.Error($"A main-thread callback failed: {ex.Message}", ex);
            }
        }
    }

    internal static void Clear() => Pending.Clear();
}
