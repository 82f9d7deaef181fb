using StarlightDice.Engine.Diagnostics;
using StarlightDice.Engine.Tests.Support;

namespace StarlightDice.Engine.Tests.Diagnostics;

public class FileLogSinkTests
{
    private static LogEntry Entry(string message, Exception? ex = null, LogLevel level = LogLevel.Info) =>
        new(level, message, ex, new DateTime(2026, 1, 2, 3, 4, 5, 678, DateTimeKind.Utc));

    [Fact]
    public void Lines_reach_the_file_at_once_and_a_reopened_sink_appends()
    {
        using var temp = new TempFolder();
        var path = FileLogSink.PathIn(temp.Path);
        using (var sink = new FileLogSink(path))
        {
            sink.Write(Entry("보스 등장", level: LogLevel.Warning));
            // Readable while the sink is still open: every line is flushed.
            Assert.Equal("2026-01-02T03:04:05.678Z [Warning] 보스 등장\n", ReadShared(path));
        }

        using (var sink = new FileLogSink(path))
        {
            sink.Write(Entry("failed", new InvalidOperationException("boom"), LogLevel.Error));
        }

        // Index 0 is the line from the first sink, so finding the error at index 1 proves that
        // reopening did not truncate the file.
        var lines = ReadShared(path).Split('\n');
        Assert.Equal(Path.Combine(temp.Path, "logs", "starlightdice.log"), path);
        Assert.Equal("2026-01-02T03:04:05.678Z [Error] failed", lines[1]);
        Assert.Contains("System.InvalidOperationException: boom", lines[2]);
    }

    private sealed class BrokenSink : ILogSink
    {
        public void Write(in LogEntry entry) => throw new ObjectDisposedException("TextWriter", "Cannot write to a closed TextWriter.");
    }

    private sealed class Lines : ILogSink
    {
        public List<string> Seen { get; } = [];

        public void Write(in LogEntry entry)
        {
            lock (Seen)
            {
                Seen.Add(entry.Message);
            }
        }
    }

    [Fact]
    public void A_sink_that_throws_loses_its_line_but_never_the_caller_nor_the_other_sinks()
    {
        var broken = new BrokenSink();
        var lines = new Lines();
        Log.AddSink(broken);
        Log.AddSink(lines);
        try
        {
            Log.Info("still here");
        }
        finally
        {
            Log.RemoveSink(broken);
            Log.RemoveSink(lines);
        }

        Assert.Contains("still here", lines.Seen);
    }

    [Fact]
    public void A_full_file_rotates_to_dot_one_and_the_older_rotation_is_replaced()
    {
        using var temp = new TempFolder();
        var path = temp.File("logs/test.log");
        using var sink = new FileLogSink(path, maxBytes: 200);
        var line = new string('x', 60);

        // With time, level and newline an entry takes 95 bytes, so the third one passes the limit
        // at 285. Ten entries fill three files and start a fourth: 6 to 8 end up in the .1 file, 9
        // in the current one.
        for (var i = 0; i < 10; i++)
        {
            sink.Write(Entry($"{i} {line}"));
        }

        Assert.True(new FileInfo(path).Length <= 200 + 100);
        Assert.True(new FileInfo(path + ".1").Length > 200);
        Assert.Contains("9 x", ReadShared(path));
        Assert.False(File.Exists(path + ".2"));
        var kept = ReadShared(path + ".1") + ReadShared(path);
        Assert.DoesNotContain("0 x", kept); // the oldest lines went with the replaced rotation
    }

    [Fact]
    public void Lines_from_many_threads_arrive_whole()
    {
        using var temp = new TempFolder();
        var path = temp.File("logs/threads.log");
        using (var sink = new FileLogSink(path))
        {
            Parallel.For(0, 400, i => sink.Write(Entry($"line {i:D3} end")));
        }

        var lines = File.ReadAllLines(path);
        Assert.Equal(400, lines.Length);
        Assert.All(lines, l => Assert.Matches(@"^\S+ \[Info\] line \d{3} end$", l));
        // The pattern catches torn lines; distinctness catches one line written twice in place of
        // another.
        Assert.Equal(400, lines.Distinct().Count());
    }

    private static string ReadShared(string path)
    {
        // The sink has the file open for writing, so the reader must permit that sharing or the
        // open can fail.
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        return new StreamReader(stream).ReadToEnd();
    }
}
