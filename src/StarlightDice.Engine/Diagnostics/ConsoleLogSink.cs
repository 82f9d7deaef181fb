namespace StarlightDice.Engine.Diagnostics;

/// <summary>
/// Writes log entries to standard error, one line each: an exception adds its type and message but not its
/// frames (those go to the log file), so a player never reads a stack trace.
/// </summary>
public sealed class ConsoleLogSink : ILogSink
{
    public void Write(in LogEntry entry)
    {
        var line = $"[{entry.Level}] {entry.Message}";
        if (entry.Exception is { } ex && !entry.Message.Contains(ex.Message, StringComparison.Ordinal))
        {
            line += $" ({ex.GetType().Name}: {ex.Message.ReplaceLineEndings(" ")})";
        }

        Console.Error.WriteLine(line);
    }
}
