/*
 * Listens on the shared log from construction until Dispose and keeps the entries that carry its
 * marker, so a test needs a marker that other tests do not log.
 */
using StarlightDice.Engine.Diagnostics;

namespace StarlightDice.Engine.Tests.Support;

/// <summary>Collects logged entries whose message contains a marker (tests run in parallel and share the log).</summary>
internal sealed class LogCapture : ILogSink, IDisposable
{
    private readonly string _marker;
    private readonly List<LogEntry> _entries = [];

    public LogCapture(string marker)
    {
        _marker = marker;
        Log.AddSink(this);
    }

    public IReadOnlyList<LogEntry> Entries
    {
        get
        {
            lock (_entries)
            {
                // Copies under the lock, so a caller can enumerate the result while other threads
                // go on logging.
                return [.. _entries];
            }
        }
    }

    public void Write(in LogEntry entry)
    {
        if (entry.Message.Contains(_marker, StringComparison.Ordinal))
        {
            lock (_entries)
            {
                _entries.Add(entry);
            }
        }
    }

    public void Dispose() => Log.RemoveSink(this);
}
