namespace StarlightDice.Engine.Diagnostics;

/// <summary>Writes log entries to standard error.</summary>
public sealed class ConsoleLogSink : ILogSink
{
    public void Write(in LogEntry entry)
    {
        var line = $"[{entry.Level}] {entry.Message}";
        if (entry.Exception is not null)
        {
            line += Environment.NewLine + entry.Exception;
        }

        Console.Error.WriteLine(line);
    }
}
