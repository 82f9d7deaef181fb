/*
 * Starts the game with an environment variable that makes it crash, once per kind of drill, in a
 * fresh data folder already holding 25 old reports. After the process exits, its captured output
 * must hold a single error line, and the report path parsed from that line leads to the file
 * checked next. The last checks cover which reports remain and the running log.
 */
using System.Text.RegularExpressions;

namespace StarlightDice.Desktop.Tests.Window;

/// <summary>A crash leaves a report in the data folder's logs and one line for the player; no trace on the console.</summary>
public sealed class CrashReportWindowTests
{
    [WindowTheory]
    [InlineData("start", "Crash drill on the main thread.")]
    [InlineData("thread", "Crash drill on a background thread.")]
    public void A_crash_writes_a_report_and_tells_where_in_one_line(string kind, string message)
    {
        var dataDir = ShowcaseProcess.NewDataDir();
        // Older reports from a game that crashed before: the oldest give way, so they never fill the disk.
        var logs = Directory.CreateDirectory(Path.Combine(dataDir, "logs")).FullName;
        for (var i = 0; i < 25; i++)
        {
            // Two-digit padding makes name order match age order: 000009 sorts before 000010.
            File.WriteAllText(Path.Combine(logs, $"crash-20260101-0000{i:00}-1.txt"), "old");
        }

        using var game = GameProcess.Start(dataDir, new Dictionary<string, string> { ["STARLIGHTDICE_CRASH_DRILL"] = kind },
            "--no-audio", "--frames", "200", "--set", "net.verifyUrl=http://127.0.0.1:9/generate_204");
        game.WaitForExit(30);

        // The output is judged only after the exit, so a late trace cannot slip past the checks
        // below.
        Assert.Equal(1, game.ExitCode);
        Assert.DoesNotContain("   at ", game.Output, StringComparison.Ordinal);
        Assert.DoesNotContain("Unhandled exception", game.Output, StringComparison.Ordinal);
        // Fails on a second error line as well as on none, and hands back the match for parsing.
        var line = Assert.Single(game.Lines, l => l.StartsWith("[Error]", StringComparison.Ordinal));
        var said = Regex.Match(line, @"^\[Error\] The game stopped on an error \(InvalidOperationException: (.+)\)\. The crash report is (.+)$");
        Assert.True(said.Success, line);
        Assert.Equal(message, said.Groups[1].Value);

        var report = said.Groups[2].Value;
        Assert.Equal(Path.Combine(dataDir, "logs"), Path.GetDirectoryName(report));
        var text = File.ReadAllText(report);
        Assert.Matches(@"time:     \d{4}-\d\d-\d\dT\d\d:\d\d:\d\dZ\n", text);
        Assert.Contains("version:  1.0.3\n", text, StringComparison.Ordinal);
        Assert.Contains($"system:   {System.Runtime.InteropServices.RuntimeInformation.OSDescription}", text, StringComparison.Ordinal);
        Assert.Contains($"System.InvalidOperationException: {message}", text, StringComparison.Ordinal);
        Assert.Contains("at StarlightDice.Desktop.CrashDrill", text, StringComparison.Ordinal);

        var kept = Directory.GetFiles(logs, "crash-*.txt").Select(Path.GetFileName).Order(StringComparer.Ordinal).ToList();
        // 25 old reports and the new one make 26, so the six oldest, 000000 to 000005, must go and
        // 000006 comes first.
        Assert.Equal(20, kept.Count);
        Assert.Equal(Path.GetFileName(report), kept[^1]);
        Assert.Equal("crash-20260101-000006-1.txt", kept[0]);

        // The log file keeps the trace beside the rest of the run.
        Assert.Contains("at StarlightDice.Desktop.CrashDrill", File.ReadAllText(Path.Combine(dataDir, "logs", "starlightdice.log")), StringComparison.Ordinal);
    }
}
