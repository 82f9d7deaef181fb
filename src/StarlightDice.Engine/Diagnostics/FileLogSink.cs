using System.Text;

namespace StarlightDice.Engine.Diagnostics;

/// <summary>
/// Appends log entries to a file, one flushed line each (plus the exception's lines), from any thread.
/// When the file grows past <see cref="MaxBytes"/> it becomes <c>&lt;name&gt;.1</c> (replacing an older one) and a
/// new file starts, so the log never takes more than about twice that on disk.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    /// <summary>The log's file name under <c>&lt;data folder&gt;/logs</c>.</summary>
    public const string FileName = "starlightdice.log";

    private readonly object _gate = new();
    private readonly LogLine _line = new();
    private StreamWriter? _writer;

    // After a failed write the sink is quiet: lines are counted, not written, until the next try.
    private bool _stopped;
    private long _retryAt;
    private int _lost;

    /// <summary>Opens (appending) or creates <paramref name="path"/> and its folder.</summary>
    public FileLogSink(string path, long maxBytes = 1024 * 1024)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(maxBytes, 1);
        Path = System.IO.Path.GetFullPath(path);
        MaxBytes = maxBytes;
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(Path)!);
        _writer = OpenWriter();
        if (_writer.BaseStream.Length > MaxBytes)
        {
            Rotate();
        }
    }

    /// <summary>The file written.</summary>
    public string Path { get; }

    /// <summary>Size past which the file is rotated.</summary>
    public long MaxBytes { get; }

    /// <summary>How long a sink that could not write stays quiet before it tries the file again.</summary>
    public TimeSpan RetryDelay { get; init; } = TimeSpan.FromSeconds(10);

    /// <summary>True while the sink could not write and waits to try again.</summary>
    public bool IsStopped
    {
        get
        {
            lock (_gate)
            {
                return _stopped;
            }
        }
    }

    /// <summary>The log file of a data folder: <c>&lt;folder&gt;/logs/starlightdice.log</c>.</summary>
    public static string PathIn(string dataFolder) => System.IO.Path.Combine(dataFolder, "logs", FileName);

    /// <summary>
    /// Opens the log file of <paramref name="dataFolder"/>; null (said on the console) when it cannot be opened,
    /// because a game without a log file still runs.
    /// </summary>
    public static FileLogSink? TryOpen(string dataFolder)
    {
        try
        {
            return new FileLogSink(PathIn(dataFolder));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"[Warning] No log file in {dataFolder}: {ex.Message}");
            return null;
        }
    }

    /// <inheritdoc />
    public void Write(in LogEntry entry)
    {
        lock (_gate)
        {
            if (_writer is null && !(_stopped && TryResume()))
            {
                return;
            }

            var line = _line.Clear().AppendTime(entry.UtcTime).Append(" [").Append(entry.Level).Append("] ").Append(entry.Message);
            if (entry.Exception is not null)
            {
                line.Append('\n').Append(entry.Exception.ToString());
            }

            try
            {
                // One write a line (the writer flushes each), so another copy's lines never land inside it.
                _writer!.Write(line.Append('\n').Text);
                if (_writer.BaseStream.Length > MaxBytes)
                {
                    Rotate();
                }
            }
            catch (Exception ex)
            {
                // A full disk (or anything else) must not take the game down with it: one line on the console, then
                // quiet until the next try.
                Stop(ex);
            }
        }
    }

    private void Stop(Exception ex)
    {
        _stopped = true;
        _lost++;
        _retryAt = Environment.TickCount64 + (long)RetryDelay.TotalMilliseconds;
        var writer = _writer;
        _writer = null;
        try
        {
            // Disposing flushes what the failed write left in the buffer, which fails the same way.
            writer?.Dispose();
        }
        catch (Exception)
        {
            // The handle is closed either way.
        }

        SayOnConsole($"[Warning] Log file {Path} stopped ({ex.Message}); the log goes on on the console and the file is tried again later.");
    }

    /// <summary>Reopens the file once the quiet time is over; the first line back says how many were lost.</summary>
    private bool TryResume()
    {
        if (Environment.TickCount64 < _retryAt)
        {
            _lost++;
            return false;
        }

        try
        {
            _writer = OpenWriter();
            _writer.Write(_line.Clear().AppendTime(DateTime.UtcNow).Append(" [Warning] The log file could not be written for a while; ")
                .Append(_lost.ToString(System.Globalization.CultureInfo.InvariantCulture)).Append(" line(s) are only on the console.\n").Text);
            _stopped = false;
            _lost = 0;
            return true;
        }
        catch (Exception)
        {
            var writer = _writer;
            _writer = null;
            try
            {
                writer?.Dispose();
            }
            catch (Exception)
            {
                // As above.
            }

            _lost++;
            _retryAt = Environment.TickCount64 + (long)RetryDelay.TotalMilliseconds;
            return false;
        }
    }

    private static void SayOnConsole(string text)
    {
        try
        {
            Console.Error.WriteLine(text);
        }
        catch (Exception)
        {
            // No console either: nothing left to tell.
        }
    }

    /// <inheritdoc />
    public void Dispose()
    {
        lock (_gate)
        {
            _writer?.Dispose();
            _writer = null;
        }
    }

    private void Rotate()
    {
        _writer!.Dispose();
        File.Move(Path, Path + ".1", overwrite: true);
        _writer = OpenWriter();
    }

    private StreamWriter OpenWriter()
    {
        // Another copy of the game may append to the same file; lines from both interleave but none is lost.
        var stream = new FileStream(Path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
        return new StreamWriter(stream, new UTF8Encoding(false)) { AutoFlush = true, NewLine = "\n" };
    }
}
