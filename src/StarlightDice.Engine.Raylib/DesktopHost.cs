using System.Diagnostics;
using StarlightDice.Engine.Config;
using StarlightDice.Engine.Diagnostics;
using StarlightDice.Engine.Hosting;
using StarlightDice.Engine.Input;
using StarlightDice.Engine.Rendering;

namespace StarlightDice.Engine.Raylib;

/// <summary>
/// The desktop: a Raylib window (<see cref="DesktopWindow"/>) driving the game loop on a real clock through the
/// Raylib platform (<see cref="RaylibBackend"/>). Each frame: window events become lifecycle hooks, the backend
/// reports the screen and the input, the frame runs and is drawn, captures and screenshots are taken, and the
/// frame is shown.
/// </summary>
public sealed class DesktopHost : IDisposable
{
    private readonly DesktopHostOptions _options;
    private readonly DesktopWindow _window;
    private RaylibBackend? _backend;
    private string? _pendingScreenshot;

    public DesktopHost(DesktopHostOptions options)
    {
        _options = options;
        _window = new DesktopWindow(options);
        if (FrameStep(Settings.Get(FrameStepSetting, "")) is { } step)
        {
            // Every frame lasts the same time and the looks' randomness starts the same, so a given frame looks the
            // same in every run (reference pictures).
            VisualRandom.Seed(1);
            _fixedClock = new ManualClock();
            _frameStep = step;
            Loop = new GameLoop(_fixedClock);
        }
        else
        {
            Loop = new GameLoop(new RealClock());
        }
    }

    /// <summary>Seconds each frame advances the game by, whatever the real time: empty for the real clock.</summary>
    public const string FrameStepSetting = "window.frameStep";

    /// <summary>A file that frame <see cref="DumpFrame"/>'s drawing is written to, for the plain program that draws the same frame.</summary>
    public const string DrawDumpSetting = "window.drawDump";

    public const int DumpFrame = 300;

    private readonly ManualClock? _fixedClock;
    private readonly double _frameStep;

    /// <summary>A frame step setting's seconds (more than 0, at most 1), or none for the real clock.</summary>
    public static double? FrameStep(string value)
    {
        if (string.IsNullOrWhiteSpace(value))
        {
            return null;
        }

        if (double.TryParse(value, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var step) && step is > 0 and <= 1)
        {
            return step;
        }

        Log.Warning($"{FrameStepSetting} must be a number of seconds above 0 and at most 1, not '{value}'; the real clock runs.");
        return null;
    }

    public GameLoop Loop { get; }

    /// <summary>The platform once the window is open.</summary>
    public RaylibBackend Backend => _backend ?? throw new InvalidOperationException("Open the window first.");

    public RaylibFonts Fonts => Backend.Fonts;

    public int FrameCount { get; private set; }

    /// <summary>True when a screenshot asked for could not be written (the reason was logged).</summary>
    public bool ScreenshotFailed { get; private set; }

    /// <summary>Work per frame (input, game frame, drawing; not the wait for the frame rate), period, allocations, first frame.</summary>
    public FrameStats Stats { get; } = new();

    /// <summary>Opens the window and installs the platform; call before building scenes that load textures or fonts.</summary>
    public void Open()
    {
        if (_backend is not null)
        {
            return;
        }

        _window.Open();
        var gamepad = string.IsNullOrWhiteSpace(_options.GamepadFeed) ? null : new Engine.Input.GamepadFeedFile(_options.GamepadFeed);
        _backend = new RaylibBackend(_window, _options.Audio, _options.FillWindow, gamepad);
        PlatformBackend.Install(_backend);
        Log.Info($"Window open: {Raylib_cs.Raylib.GetScreenWidth()}x{Raylib_cs.Raylib.GetScreenHeight()}, game area {_backend.Screen.Width}x{_backend.Screen.Height}.");
    }

    /// <summary>Saves the window as a PNG at the end of the next drawn frame.</summary>
    public void RequestScreenshot(string path) => _pendingScreenshot = path;

    /// <summary>Runs frames until the window closes, the game quits or the frame limit is reached; then runs the quit hooks.</summary>
    public void Run()
    {
        Open();
        var backend = Backend;
        var lastStart = Stopwatch.GetTimestamp();
        while (true)
        {
            var start = Stopwatch.GetTimestamp();
            var allocatedAtStart = GC.GetAllocatedBytesForCurrentThread();
            var period = FrameCount > 0 ? Stopwatch.GetElapsedTime(lastStart, start).TotalMilliseconds : 0;
            lastStart = start;
            if (_window.CloseRequested)
            {
                Log.Info("Window closed: quitting.");
                break;
            }

            _window.PollLifecycle(FrameCount);
            if (FrameCount > 0)
            {
                _fixedClock?.Advance(_frameStep);
            }

            var gameAllocated = PlatformBackend.RunFrame(backend, Loop);
            FrameCount++;
            if (FrameCount == DumpFrame && Settings.Get(DrawDumpSetting, "") is { Length: > 0 } dump)
            {
                WriteDump(dump);
            }
            var last = (_options.MaxFrames is { } max && FrameCount >= max) || Application.QuitRequested;
            if (last && _options.ScreenshotPath is { } shot)
            {
                _pendingScreenshot = shot;
            }

            if (_pendingScreenshot is { } path)
            {
                ScreenshotFailed |= !DesktopScreenshot.Save(path);
                _pendingScreenshot = null;
            }

            var work = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            if (work > 100)
            {
                Log.Info($"Frame {FrameCount} took {work:F0} ms ({Fonts.GlyphBatches} glyph batches so far).");
            }

            backend.Present();
            if (Engine.Input.Input.GetKeyDown(Key.F11))
            {
                DesktopWindow.ToggleFullscreen();
            }

            Stats.Add(work, period, GC.GetAllocatedBytesForCurrentThread() - allocatedAtStart - gameAllocated);
            if (FrameCount == 1)
            {
                Log.Info($"First frame shown {Stats.FirstFrameMs:F0} ms after the process started ({Fonts.GlyphCount} glyphs in {Fonts.GlyphBatches} batches, {Fonts.RasteriseMilliseconds:F0} ms).");
            }

            if (last)
            {
                break;
            }
        }

        // The frames' peak, read before the quit hooks: writing the replay and the saves at quit adds its own.
        var framesPeak = FrameStats.PeakMemoryMiB();
        Application.NotifyQuit();
        _window.RememberSize();
        var r = backend.Renderer;
        Log.Info($"GPU pictures alive at quit: {r.Targets.LiveCaptures} captures, {r.Targets.LiveTargets} off-screen, {r.LiveTextureCount} textures in all.");
        if (_options.MaxFrames is not null && Stats.Frames > 0)
        {
            Log.Info($"Frames: {FrameCount}; median work {Stats.MedianWorkMs:F2} ms, median frame {Stats.MedianPeriodMs:F2} ms; " +
                     $"{Stats.AllocationSummary()}; peak memory {framesPeak:F1} MiB ({FrameStats.PeakMemoryMiB():F1} after the quit hooks); " +
                     $"{Fonts.GlyphCount} glyphs in {Fonts.GlyphBatches} batches.");
            var gc = GC.GetGCMemoryInfo();
            Log.Info($"Managed heap {gc.HeapSizeBytes / 1048576.0:F1} MiB ({gc.TotalCommittedBytes / 1048576.0:F1} MiB committed, {GC.CollectionCount(0)} collections); JIT code {System.Runtime.JitInfo.GetCompiledILBytes() / 1024} KiB of IL in {System.Runtime.JitInfo.GetCompiledMethodCount()} methods.");
        }
    }

    private static void WriteDump(string path)
    {
        try
        {
            using var lines = new StreamWriter(path);
            using var shader = new StreamWriter(path + ".fs");
            DrawListDump.Write(RenderSystem.DrawList, lines, shader);
            Log.Info($"Frame {DumpFrame}'s {RenderSystem.DrawList.Count} draw commands written to {path}.");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The drawing could not be written to {path}: {ex.Message}");
        }
    }

    public void Dispose()
    {
        _backend?.Dispose();
        _backend = null;
        _window.Dispose();
    }
}
