using System.Collections.Concurrent;
using System.Diagnostics;

namespace StarlightDice.Desktop.Tests.Window;

/// <summary>
/// The desktop executable as a child process with any options and extra environment (the showcase runner always
/// starts the showcase without sound); its standard output and error are collected line by line.
/// </summary>
public sealed class GameProcess : IDisposable
{
    private readonly Process _process;
    /// <summary>
    /// Takes both streams in order of arrival, so waits and counts see error lines too; _errors
    /// repeats only the error lines.
    /// </summary>
    private readonly ConcurrentQueue<string> _lines = new();
    private readonly ConcurrentQueue<string> _errors = new();

    private GameProcess(Process process)
    {
        _process = process;
        // Both handlers are attached before reading begins, so no early line is lost. Null data
        // marks the end of a stream.
        _process.OutputDataReceived += (_, e) => { if (e.Data is not null) { _lines.Enqueue(e.Data); } };
        _process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is not null)
            {
                _lines.Enqueue(e.Data);
                _errors.Enqueue(e.Data);
            }
        };
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();
    }

    /// <summary>
    /// The connection check of every game these tests start asks this machine, where nothing listens on port 9, and
    /// never the sheet host it would otherwise ask on the internet. A test's own --set or environment still wins.
    /// </summary>
    public static readonly KeyValuePair<string, string> LocalCheck = new("STARLIGHTDICE_NET_VERIFYURL", "http://127.0.0.1:9/generate_204");

    public IReadOnlyCollection<string> Lines => _lines;

    public string Output => string.Join(Environment.NewLine, _lines);

    /// <summary>What the game wrote to standard error.</summary>
    public string StandardError => string.Join(Environment.NewLine, _errors);

    public bool HasExited => _process.HasExited;

    public int Id => _process.Id;

    /// <summary>
    /// Throws while the process is still running, so wait for the exit first.
    /// </summary>
    public int ExitCode => _process.ExitCode;

    public static GameProcess Start(string dataDir, IReadOnlyDictionary<string, string>? environment, params string[] args)
    {
        WindowFactAttribute.EnsureDisplay();
        var baseDir = AppContext.BaseDirectory;
        var apphost = Path.Combine(baseDir, "StarlightDice.Desktop");
        var info = File.Exists(apphost)
            ? new ProcessStartInfo(apphost)
            : new ProcessStartInfo("dotnet") { ArgumentList = { Path.Combine(baseDir, "StarlightDice.Desktop.dll") } };
        info.ArgumentList.Add("--data-dir");
        info.ArgumentList.Add(dataDir);
        foreach (var a in args)
        {
            info.ArgumentList.Add(a);
        }

        info.Environment[LocalCheck.Key] = LocalCheck.Value;
        foreach (var (key, value) in environment ?? new Dictionary<string, string>())
        {
            info.Environment[key] = value;
        }

        info.RedirectStandardOutput = true;
        info.RedirectStandardError = true;
        info.UseShellExecute = false;
        info.WorkingDirectory = dataDir;
        return new GameProcess(Process.Start(info) ?? throw new InvalidOperationException("The game did not start."));
    }

    /// <summary>Waits for the <paramref name="occurrence"/>-th line containing a text; fails with the whole output when it does not come.</summary>
    public string WaitForLine(string contains, double timeoutSeconds = 8, int occurrence = 1)
    {
        var watch = Stopwatch.StartNew();
        while (true)
        {
            // Read before the search: if the game has exited, the wait below drains its last lines
            // first, so a miss is then final and fails without using up the timeout.
            var exited = _process.HasExited;
            if (exited)
            {
                _process.WaitForExit();
            }

            // Occurrence 2 skips one match and returns the second; 0 acts like 1, since a negative
            // skip skips nothing.
            var line = _lines.Where(l => l.Contains(contains, StringComparison.Ordinal)).Skip(occurrence - 1).FirstOrDefault();
            if (line is not null)
            {
                return line;
            }

            if (exited || watch.Elapsed.TotalSeconds >= timeoutSeconds)
            {
                throw new Xunit.Sdk.XunitException(
                    $"No line with '{contains}' (occurrence {occurrence}) within {timeoutSeconds} s{(exited ? " (the game exited)" : "")}. Output:{Environment.NewLine}{Output}");
            }

            Thread.Sleep(20);
        }
    }

    public int CountLines(string contains) => _lines.Count(l => l.Contains(contains, StringComparison.Ordinal));

    public void WaitForExit(double timeoutSeconds = 10)
    {
        if (!_process.WaitForExit(TimeSpan.FromSeconds(timeoutSeconds)))
        {
            throw new Xunit.Sdk.XunitException($"The game did not exit within {timeoutSeconds} s. Output:{Environment.NewLine}{Output}");
        }

        // The timed wait can return before the last output is handled; this overload also waits
        // for both streams to end.
        _process.WaitForExit();
    }

    /// <summary>The window of this process (several copies share the title, so the window is found by its process id).</summary>
    public ulong FindWindow(double timeoutSeconds = 8)
    {
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed.TotalSeconds < timeoutSeconds)
        {
            var (code, output) = ShowcaseProcess.Run("xdotool", "search", "--pid", _process.Id.ToString(System.Globalization.CultureInfo.InvariantCulture), "--name", ShowcaseProcess.Title);
            var ids = output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
            // With several matches the last listed id is taken; a failed or empty search is
            // retried until the timeout.
            if (code == 0 && ids.Length > 0 && ulong.TryParse(ids[^1], out var id))
            {
                return id;
            }

            Thread.Sleep(50);
        }

        throw new Xunit.Sdk.XunitException($"No window of process {_process.Id} within {timeoutSeconds} s. Output:{Environment.NewLine}{Output}");
    }

    public void Dispose()
    {
        if (!_process.HasExited)
        {
            // Includes child processes, which could otherwise outlive the test.
            _process.Kill(entireProcessTree: true);
            _process.WaitForExit(5000);
        }

        _process.Dispose();
    }
}
