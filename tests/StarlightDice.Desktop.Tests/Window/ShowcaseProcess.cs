using System.Diagnostics;
using System.Globalization;

namespace StarlightDice.Desktop.Tests.Window;

/// <summary>The showcase run as a child process (through <see cref="GameProcess"/>), with its own data folder.</summary>
public sealed class ShowcaseProcess : IDisposable
{
    /// <summary>The window's title in each language, as a pattern for xdotool's search.</summary>
    public const string Title = "별빛주사위|Starlight Dice|星明かりダイス";

    private readonly GameProcess _game;

    private ShowcaseProcess(GameProcess game, string dataDir)
    {
        _game = game;
        DataDir = dataDir;
    }

    public string DataDir { get; }

    public IReadOnlyCollection<string> Lines => _game.Lines;

    public string Output => _game.Output;

    public bool HasExited => _game.HasExited;

    public int Id => _game.Id;

    public int ExitCode => _game.ExitCode;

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
        List<string> all = ["--showcase"];
        if (environment is null)
        {
            all.Add("--no-audio");
        }

        all.AddRange(args);
        return new ShowcaseProcess(GameProcess.Start(dataDir, environment, [.. all]), dataDir);
    }

    /// <summary>Waits for the <paramref name="occurrence"/>-th log line containing a text; fails with the whole output when it does not come.</summary>
    public string WaitForLine(string contains, double timeoutSeconds = 8, int occurrence = 1)
        => _game.WaitForLine(contains, timeoutSeconds, occurrence);

    public int CountLines(string contains) => _game.CountLines(contains);

    public void WaitForExit(double timeoutSeconds = 15) => _game.WaitForExit(timeoutSeconds);

    /// <summary>The showcase's window id.</summary>
    public ulong FindWindow(double timeoutSeconds = 8) => _game.FindWindow(timeoutSeconds);

    /// <summary>A left click at a window point, held long enough for a once-per-frame poll to see it.</summary>
    public static void Click(ulong window, int x, int y)
        => Xdotool("mousemove", "--window", window.ToString(CultureInfo.InvariantCulture), x.ToString(CultureInfo.InvariantCulture), y.ToString(CultureInfo.InvariantCulture),
            "mousedown", "1", "sleep", "0.15", "mouseup", "1");

    /// <summary>Presses at a window point, moves up by <paramref name="dy"/> pixels in steps over several frames, and releases.</summary>
    public static void DragUp(ulong window, int x, int y, int dy, int steps = 8) => Drag(window, x, y, 0, -dy, steps);

    /// <summary>The same drag to the left by <paramref name="dx"/> pixels.</summary>
    public static void DragLeft(ulong window, int x, int y, int dx, int steps = 8) => Drag(window, x, y, -dx, 0, steps);

    private static void Drag(ulong window, int x, int y, int dx, int dy, int steps)
    {
        var w = window.ToString(CultureInfo.InvariantCulture);
        var args = new List<string> { "mousemove", "--window", w, x.ToString(CultureInfo.InvariantCulture), y.ToString(CultureInfo.InvariantCulture), "mousedown", "1", "sleep", "0.1" };
        for (var i = 1; i <= steps; i++)
        {
            args.AddRange(["mousemove", "--window", w, (x + (dx * i / steps)).ToString(CultureInfo.InvariantCulture), (y + (dy * i / steps)).ToString(CultureInfo.InvariantCulture), "sleep", "0.05"]);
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

    public static (int Code, string Output) Run(string file, params string[] args) => Run(file, null, args);

    /// <summary>Runs a tool to its end (10 s at most) with extra environment variables; its exit code and output.</summary>
    public static (int Code, string Output) Run(string file, IReadOnlyDictionary<string, string>? environment, params string[] args)
    {
        var info = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args)
        {
            info.ArgumentList.Add(a);
        }

        foreach (var (key, value) in environment ?? new Dictionary<string, string>())
        {
            info.Environment[key] = value;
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
        _game.Dispose();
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
