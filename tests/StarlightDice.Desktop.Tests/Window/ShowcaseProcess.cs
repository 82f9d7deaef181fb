using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;

namespace StarlightDice.Desktop.Tests.Window;

/// <summary>The built desktop executable run as a child process, with its log lines collected as they come.</summary>
public sealed class ShowcaseProcess : IDisposable
{
    public const string Title = "별빛주사위";

    private readonly Process _process;
    private readonly ConcurrentQueue<string> _lines = new();

    private ShowcaseProcess(Process process, string dataDir)
    {
        _process = process;
        DataDir = dataDir;
        _process.OutputDataReceived += (_, e) => { if (e.Data is not null) { _lines.Enqueue(e.Data); } };
        _process.ErrorDataReceived += (_, e) => { if (e.Data is not null) { _lines.Enqueue(e.Data); } };
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();
    }

    public string DataDir { get; }

    public IReadOnlyCollection<string> Lines => _lines;

    public string Output => string.Join(Environment.NewLine, _lines);

    public bool HasExited => _process.HasExited;

    public int ExitCode => _process.ExitCode;

    public static ShowcaseProcess Start(params string[] args) => StartIn(NewDataDir(), args);

    public static string NewDataDir()
    {
        var dataDir = Path.Combine(Path.GetTempPath(), "starlightdice-wt-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(dataDir);
        return dataDir;
    }

    /// <summary>Starts the showcase on a data folder (a second run on the same folder sees what the first one saved).</summary>
    public static ShowcaseProcess StartIn(string dataDir, params string[] args) => StartIn(dataDir, null, args);

    /// <summary>Starts the showcase with extra environment variables; with any given, the audio device is opened too.</summary>
    public static ShowcaseProcess StartIn(string dataDir, IReadOnlyDictionary<string, string>? environment, params string[] args)
    {
        WindowFactAttribute.EnsureDisplay();
        var baseDir = AppContext.BaseDirectory;
        var apphost = Path.Combine(baseDir, "StarlightDice.Desktop");
        var info = File.Exists(apphost)
            ? new ProcessStartInfo(apphost)
            : new ProcessStartInfo("dotnet") { ArgumentList = { Path.Combine(baseDir, "StarlightDice.Desktop.dll") } };
        info.ArgumentList.Add("--showcase");
        if (environment is null)
        {
            info.ArgumentList.Add("--no-audio");
        }
        else
        {
            foreach (var (key, value) in environment)
            {
                info.Environment[key] = value;
            }
        }

        info.ArgumentList.Add("--data-dir");
        info.ArgumentList.Add(dataDir);
        foreach (var a in args)
        {
            info.ArgumentList.Add(a);
        }

        info.RedirectStandardOutput = true;
        info.RedirectStandardError = true;
        info.UseShellExecute = false;
        info.WorkingDirectory = dataDir;
        return new ShowcaseProcess(Process.Start(info) ?? throw new InvalidOperationException("The showcase did not start."), dataDir);
    }

    /// <summary>Waits for the <paramref name="occurrence"/>-th log line containing a text; fails with the whole output when it does not come.</summary>
    public string WaitForLine(string contains, double timeoutSeconds = 8, int occurrence = 1)
    {
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed.TotalSeconds < timeoutSeconds)
        {
            var exited = _process.HasExited;
            if (exited)
            {
                _process.WaitForExit();
            }

            var line = _lines.Where(l => l.Contains(contains, StringComparison.Ordinal)).Skip(occurrence - 1).FirstOrDefault();
            if (line is not null)
            {
                return line;
            }

            if (exited)
            {
                break;
            }

            Thread.Sleep(20);
        }

        throw new Xunit.Sdk.XunitException($"No log line with '{contains}' (occurrence {occurrence}) within {timeoutSeconds} s. Output:{Environment.NewLine}{Output}");
    }

    public void WaitForExit(double timeoutSeconds = 15)
    {
        if (!_process.WaitForExit(TimeSpan.FromSeconds(timeoutSeconds)))
        {
            throw new Xunit.Sdk.XunitException($"The showcase did not exit within {timeoutSeconds} s. Output:{Environment.NewLine}{Output}");
        }

        _process.WaitForExit();
    }

    /// <summary>The showcase's window id, found by its title.</summary>
    public ulong FindWindow(double timeoutSeconds = 8)
    {
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed.TotalSeconds < timeoutSeconds)
        {
            var (code, output) = Run("xdotool", "search", "--name", Title);
            var ids = output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
            if (code == 0 && ids.Length > 0)
            {
                return ulong.Parse(ids[^1], CultureInfo.InvariantCulture);
            }

            Thread.Sleep(50);
        }

        throw new Xunit.Sdk.XunitException($"No window titled '{Title}' within {timeoutSeconds} s. Output:{Environment.NewLine}{Output}");
    }

    /// <summary>A left click at a window point, held long enough for a once-per-frame poll to see it.</summary>
    public static void Click(ulong window, int x, int y)
        => Xdotool("mousemove", "--window", window.ToString(CultureInfo.InvariantCulture), x.ToString(CultureInfo.InvariantCulture), y.ToString(CultureInfo.InvariantCulture),
            "mousedown", "1", "sleep", "0.15", "mouseup", "1");

    /// <summary>Presses at a window point, moves up by <paramref name="dy"/> pixels in steps over several frames, and releases.</summary>
    public static void DragUp(ulong window, int x, int y, int dy, int steps = 8)
    {
        var w = window.ToString(CultureInfo.InvariantCulture);
        var args = new List<string> { "mousemove", "--window", w, x.ToString(CultureInfo.InvariantCulture), y.ToString(CultureInfo.InvariantCulture), "mousedown", "1", "sleep", "0.1" };
        for (var i = 1; i <= steps; i++)
        {
            args.AddRange(["mousemove", "--window", w, x.ToString(CultureInfo.InvariantCulture), (y - (dy * i / steps)).ToString(CultureInfo.InvariantCulture), "sleep", "0.05"]);
        }

        args.AddRange(["sleep", "0.1", "mouseup", "1"]);
        Xdotool([.. args]);
    }

    public static void PressKey(string key) => Xdotool("keydown", key, "sleep", "0.15", "keyup", key);

    public static (int Width, int Height) WindowSize(ulong window)
    {
        var (_, output) = Run("xdotool", "getwindowgeometry", window.ToString(CultureInfo.InvariantCulture));
        var geometry = output.Split('\n').First(l => l.Contains("Geometry:", StringComparison.Ordinal)).Split(':')[1].Trim().Split('x');
        return (int.Parse(geometry[0], CultureInfo.InvariantCulture), int.Parse(geometry[1], CultureInfo.InvariantCulture));
    }

    public static void Xdotool(params string[] args)
    {
        var (code, output) = Run("xdotool", args);
        if (code != 0)
        {
            throw new Xunit.Sdk.XunitException($"xdotool {string.Join(' ', args)} failed ({code}): {output}");
        }
    }

    public static (int Code, string Output) Run(string file, params string[] args)
    {
        var info = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args)
        {
            info.ArgumentList.Add(a);
        }

        using var p = Process.Start(info)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(10_000))
        {
            p.Kill();
            return (-1, "timed out");
        }

        return (p.ExitCode, stdout.Result + stderr.Result);
    }

    /// <summary>Keeps the data folder when the process is disposed (for a second run on it).</summary>
    public bool KeepDataDir { get; set; }

    public void Dispose()
    {
        if (!_process.HasExited)
        {
            _process.Kill(entireProcessTree: true);
            _process.WaitForExit(5000);
        }

        _process.Dispose();
        if (KeepDataDir)
        {
            return;
        }

        try
        {
            Directory.Delete(DataDir, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
