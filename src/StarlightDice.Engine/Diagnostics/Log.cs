namespace StarlightDice.Engine.Diagnostics;

public enum LogLevel
{
    Info,
    Warning,
    Error,
}

/// <summary>One logged line: what was said, by whom, and the exception if any.</summary>
public readonly record struct LogEntry(LogLevel Level, string Message, Exception? Exception, DateTime UtcTime);

/// <summary>Receives every logged entry; the console, the log file and the headless host's collector are sinks.</summary>
public interface ILogSink
{
    void Write(in LogEntry entry);
}

/// <summary>
/// The one log of the process. Diagnostic only: nothing in the game depends on what is logged,
/// but tests may assert that an operation stopped with a given error.
/// </summary>
public static class Log
{
    private static readonly object Gate = new();
    private static ILogSink[] _sinks = [];
    private static readonly HashSet<string> OnceKeys = [];

    /// <summary>Lowest level that reaches the sinks.</summary>
    public static LogLevel MinimumLevel { get; set; } = LogLevel.Info;

    public static void AddSink(ILogSink sink)
    {
        lock (Gate)
        {
            _sinks = [.. _sinks, sink];
        }
    }

    public static void RemoveSink(ILogSink sink)
    {
        lock (Gate)
        {
            _sinks = _sinks.Where(s => !ReferenceEquals(s, sink)).ToArray();
        }
    }

    public static void Info(string message) => Write(LogLevel.Info, message, null);

    public static void Warning(string message) => Write(LogLevel.Warning, message, null);

    public static void Error(string message, Exception? exception = null) => Write(LogLevel.Error, message, exception);

    /// <summary>Logs a message only the first time its key is seen (a missing resource path, no audio device).</summary>
    public static void WarningOnce(string key, string message)
    {
        lock (Gate)
        {
            if (!OnceKeys.Add(key))
            {
                return;
            }
        }

        Warning(message);
    }

    public static void Write(LogLevel level, string message, Exception? exception)
    {
        if (level < MinimumLevel)
        {
            return;
        }

        var entry = new LogEntry(level, message, exception, DateTime.UtcNow);
        foreach (var sink in Volatile.Read(ref _sinks))
        {
            try
            {
                sink.Write(entry);
            }
            catch (Exception)
            {
                // Logging is diagnostic: a sink that fails loses its line, never the game.
            }
        }
    }

    /// <summary>Forgets the once-only keys; sinks stay (they belong to whoever added them).</summary>
    internal static void ResetOnceKeys()
    {
        lock (Gate)
        {
            OnceKeys.Clear();
        }
    }
}
