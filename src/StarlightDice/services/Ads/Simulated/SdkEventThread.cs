using System.Collections.Concurrent;
using StarlightDice.Engine.Diagnostics;

namespace StarlightDice.Services.Ads.Simulated;

/// <summary>
/// The simulated network's own event thread: events are raised there one after another, in the order they were
/// queued, never on the game's main thread.
/// </summary>
internal sealed class SdkEventThread : IDisposable
{
    private readonly BlockingCollection<(Action Raise, ManualResetEventSlim? Done)> _queue = new();
    private readonly Thread _thread;

    public SdkEventThread()
    {
        _thread = new Thread(Run) { IsBackground = true, Name = "Simulated ad events" };
        _thread.Start();
    }

    public int ManagedThreadId => _thread.ManagedThreadId;

    /// <summary>Queues an event; with <paramref name="wait"/> the caller blocks until it has been raised.</summary>
    public void Raise(Action raise, bool wait)
    {
        using var done = wait ? new ManualResetEventSlim() : null;
        try
        {
            _queue.Add((raise, done));
        }
        catch (InvalidOperationException)
        {
            return; // shut down: the network is gone
        }

        done?.Wait(TimeSpan.FromSeconds(5));
    }

    private void Run()
    {
        foreach (var (raise, done) in _queue.GetConsumingEnumerable())
        {
            try
            {
                raise();
            }
            catch (Exception ex)
            {
                Log.Error("An advert event handler failed.", ex);
            }
            finally
            {
                try
                {
                    done?.Set();
                }
                catch (ObjectDisposedException)
                {
                    // The raiser stopped waiting long ago.
                }
            }
        }
    }

    public void Dispose() => _queue.CompleteAdding();
}
