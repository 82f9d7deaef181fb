namespace StarlightDice.Engine.Diagnostics;

/// <summary>
/// Writes log entries to standard error, one line each: an exception adds its type and message but not its
/// frames (those go to the log file), so a player never reads a stack trace.
/// </summary>
public sealed class ConsoleLogSink : ILogSink
{
    private readonly LogLine _line = new();

    public void Write(in LogEntry entry)
    {
        lock (_line)
        {
            var line = _line.Clear().Append('[').Append(entry.Level).Append("] ").Append(entry.Message);
            if (entry.Exception is { } ex && !entry.Message.Contains(ex.Message, StringComparison.Ordinal))
            {
                line.Append(" (").Append(ex.GetType().Name).Append(": ").Append(ex.Message.ReplaceLineEndings(" ")).Append(')');
            }

            try
            {
                Console.Error.Write(line.Append(Console.Error.NewLine).Text);
            }
            catch (Exception)
            {
                // A closed or broken standard error (the terminal went away) is no reason to stop the game.
            }
        }
    }
}
