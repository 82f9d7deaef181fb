using System.Diagnostics;
using System.Numerics;
using StarlightDice.Engine.Diagnostics;
using StarlightDice.Engine.Audio;
using StarlightDice.Engine.Input;
using StarlightDice.Engine.Platform;
using StarlightDice.Engine.Rendering;
using StarlightDice.Engine.Storage;
using StarlightDice.Engine.UI;
using System.Runtime.CompilerServices;
using StarlightDice.Engine.Raylib.Input;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace StarlightDice.Engine.Raylib;

/// <summary>How the desktop window opens and how long it runs.</summary>
public sealed record DesktopHostOptions
{
    public string Title { get; init; } = "Starlight Dice";

    /// <summary>Window size; none = the size remembered from the last run, else 450 × 800.</summary>
    public int? Width { get; init; }

    public int? Height { get; init; }

    /// <summary>Quit after this many frames (tests, measurements); none = until the window closes.</summary>
    public int? MaxFrames { get; init; }

    /// <summary>Where to save the last frame as a PNG.</summary>
    public string? ScreenshotPath { get; init; }

    public bool Audio { get; init; } = true;

    public int TargetFps { get; init; } = 60;

    public bool StartFullscreen { get; init; }

    /// <summary>Fill the window instead of letterboxing: the background reaches the edges, the 9:16 area becomes the safe area.</summary>
    public bool FillWindow { get; init; }
}

/// <summary>
/// The desktop: a Raylib window driving the game loop on a real clock. Each frame it turns window events into
/// lifecycle hooks (close → quit, minimise/restore → pause/resume, focus), feeds pointer and keys in screen pixels
/// of the letterboxed 9:16 area (bottom-left origin), runs the frame and renders the draw list.
/// </summary>
public sealed class DesktopHost : IDisposable
{
    public const int DefaultWidth = 450;
    public const int DefaultHeight = 800;
    public const string WidthKey = "window.width";
    public const string HeightKey = "window.height";

    private readonly DesktopHostOptions _options;
    private RaylibRenderer? _renderer;
    private bool _windowOpen;
    private bool _minimised;
    private int _minimisedAtFrame;
    private bool _focused = true;
    private string? _pendingScreenshot;
    private X11InputReader? _x11;

    // Replaced whole on a change, so the input thread always reads one consistent area.
    private StrongBox<Letterbox> _screen = new(Letterbox.Fit(DefaultWidth, DefaultHeight));

    public DesktopHost(DesktopHostOptions options)
    {
        _options = options;
        Loop = new GameLoop(new RealClock());
    }

    public GameLoop Loop { get; }

    /// <summary>The frame's drawing: filled in the draw phase, rendered after each frame.</summary>
    public DrawList DrawList { get; set; } = RenderSystem.DrawList;

    public RaylibFonts Fonts { get; } = new();

    public RaylibTextures Textures { get; } = new();

    public RaylibAudioDevice? Audio { get; private set; }

    /// <summary>The game's area in the window now.</summary>
    public Letterbox Screen
    {
        get => _screen.Value;
        private set => _screen = new StrongBox<Letterbox>(value);
    }

    /// <summary>Raised when the game's area changes size (after a resize, full screen, or at start).</summary>
    public event Action<Letterbox>? ScreenChanged;

    public int FrameCount { get; private set; }

    /// <summary>True when a screenshot asked for could not be written (the reason was logged).</summary>
    public bool ScreenshotFailed { get; private set; }

    /// <summary>Work per frame (input, game frame, drawing; not the wait for the frame rate), period, allocations, first frame.</summary>
    public FrameStats Stats { get; } = new();

    /// <summary>The window size to open: the options, else the remembered size, else 450 × 800.</summary>
    public static (int Width, int Height) InitialSize(DesktopHostOptions options, PreferencesStore? preferences)
    {
        if (options.Width is > 0 && options.Height is > 0)
        {
            return (options.Width.Value, options.Height.Value);
        }

        if (preferences is not null
            && int.TryParse(preferences.GetString(WidthKey), out var w)
            && int.TryParse(preferences.GetString(HeightKey), out var h)
            && w is >= 90 and <= 16384 && h is >= 160 and <= 16384)
        {
            return (w, h);
        }

        return (DefaultWidth, DefaultHeight);
    }

    /// <summary>Opens the window (and the audio device); call before building scenes that load textures or fonts.</summary>
    public void Open()
    {
        if (_windowOpen)
        {
            return;
        }

        var probe = DisplayProbe.EnsureDisplay();
        try
        {
            OpenWindow();
        }
        finally
        {
            DisplayProbe.Close(probe);
        }
    }

    private void OpenWindow()
    {
        var (width, height) = InitialSize(_options, TryPreferences());
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        // Always run: raylib otherwise stops the loop while minimised, and the game must keep time in the background.
        RL.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.AlwaysRunWindow);
        RL.InitWindow(width, height, _options.Title);
        _windowOpen = RL.IsWindowReady();
        if (!_windowOpen)
        {
            throw new WindowUnavailableException("The window could not be opened (is there a display with OpenGL?).");
        }

        RL.SetExitKey(KeyboardKey.Null);
        RL.SetTargetFPS(_options.TargetFps);
        if (_options.StartFullscreen)
        {
            RL.ToggleBorderlessWindowed();
        }

        _renderer = new RaylibRenderer(Textures, Fonts);
        Audio = new RaylibAudioDevice(_options.Audio);
        AudioOutput.Use(Audio);
        TextWidget.Measurer = Fonts;
        ScreenCapture.ReleaseHandler = _renderer.Targets.ReleaseCapture;
        SceneManager.SceneBuilt += PreloadTexts;
        _focused = RL.IsWindowFocused();
        UpdateScreen(force: true);
        _x11 = X11InputReader.TryStart(p => _screen.Value.WindowToScreen(p));
        Log.Info($"Window open: {RL.GetScreenWidth()}x{RL.GetScreenHeight()}, game area {Screen.Width}x{Screen.Height}.");
    }

    /// <summary>A new scene's texts go into the font atlases in one build per font, once built and before it wakes.</summary>
    private void PreloadTexts(Scene scene)
    {
        var byFont = new Dictionary<(FontAsset?, float), List<string>>();
        foreach (var node in scene.AllNodes())
        {
            foreach (var text in node.GetComponents<TextWidget>())
            {
                if (!string.IsNullOrEmpty(text.Text))
                {
                    // Small and large text use different glyph sizes.
                    var key = (text.Font, text.FontSize <= RaylibFonts.SmallUpTo ? 0f : 1f);
                    if (!byFont.TryGetValue(key, out var list))
                    {
                        byFont[key] = list = [];
                    }

                    list.Add(text.Text);
                }
            }
        }

        foreach (var ((font, small), texts) in byFont)
        {
            Fonts.Preload(font, small == 0f ? RaylibFonts.SmallUpTo : RaylibFonts.SmallUpTo + 1, texts);
        }
    }

    /// <summary>Saves the window as a PNG at the end of the next drawn frame.</summary>
    public void RequestScreenshot(string path) => _pendingScreenshot = path;

    /// <summary>Runs frames until the window closes, the game quits or the frame limit is reached; then runs the quit hooks.</summary>
    public void Run()
    {
        Open();
        var frameWatch = new Stopwatch();
        var lastStart = Stopwatch.GetTimestamp();
        while (true)
        {
            var start = Stopwatch.GetTimestamp();
            var allocatedAtStart = GC.GetAllocatedBytesForCurrentThread();
            var period = FrameCount > 0 ? Stopwatch.GetElapsedTime(lastStart, start).TotalMilliseconds : 0;
            lastStart = start;
            if (RL.WindowShouldClose())
            {
                Log.Info("Window closed: quitting.");
                break;
            }

            PollLifecycle();
            FeedInput();
            var allocatedBeforeGame = GC.GetAllocatedBytesForCurrentThread();
            Loop.RunFrame();
            var gameAllocated = GC.GetAllocatedBytesForCurrentThread() - allocatedBeforeGame;
            if (Engine.Input.Input.GetKeyDown(Key.F11))
            {
                RL.ToggleBorderlessWindowed();
            }

            FrameCount++;
            var last = (_options.MaxFrames is { } max && FrameCount >= max) || Application.QuitRequested;
            if (last && _options.ScreenshotPath is { } shot)
            {
                _pendingScreenshot = shot;
            }

            RL.BeginDrawing();
            if (!_minimised)
            {
                _renderer!.Render(DrawList, Screen);
            }
            else
            {
                RL.ClearBackground(Raylib_cs.Color.Black);
            }

            if (ScreenCapture.PendingCount > 0)
            {
                ScreenCapture.CompletePending(CaptureScreen);
            }

            if (_pendingScreenshot is { } path)
            {
                SaveScreenshot(path);
                _pendingScreenshot = null;
            }

            var work = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            if (work > 100)
            {
                Log.Info($"Frame {FrameCount} took {work:F0} ms ({Fonts.GlyphBatches} glyph batches so far).");
            }

            RL.EndDrawing();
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

        Application.NotifyQuit();
        RememberSize();
        if (_renderer is { } r)
        {
            Log.Info($"GPU pictures alive at quit: {r.Targets.LiveCaptures} captures, {r.Targets.LiveTargets} off-screen, {r.LiveTextureCount} textures in all.");
        }

        if (_options.MaxFrames is not null && Stats.Frames > 0)
        {
            Log.Info($"Frames: {FrameCount}; median work {Stats.MedianWorkMs:F2} ms, median frame {Stats.MedianPeriodMs:F2} ms; " +
                     $"{Stats.AllocatedBytesPerFrame:F1} bytes allocated per frame after {FrameStats.WarmUpFrames} ({Stats.WindowBytesPerFrame:F1} by the window's own part); peak memory {FrameStats.PeakMemoryMiB():F1} MiB; " +
                     $"{Fonts.GlyphCount} glyphs in {Fonts.GlyphBatches} batches.");
        }
    }

    public void Dispose()
    {
        _x11?.Dispose();
        _x11 = null;
        SceneManager.SceneBuilt -= PreloadTexts;
        _renderer?.Dispose();
        Fonts.Dispose();
        Textures.Dispose();
        Audio?.Dispose();
        Audio = null;
        if (_windowOpen)
        {
            RL.CloseWindow();
            _windowOpen = false;
        }
    }

    private void PollLifecycle()
    {
        var minimised = RL.IsWindowMinimized();
        if (minimised != _minimised)
        {
            _minimised = minimised;
            Log.Info(minimised ? "Window minimised: pause." : $"Window restored: resume ({FrameCount - _minimisedAtFrame} frames ran while minimised).");
            _minimisedAtFrame = FrameCount;
            Application.NotifyPause(minimised);
        }

        var focused = RL.IsWindowFocused();
        if (focused != _focused)
        {
            _focused = focused;
            Log.Info(focused ? "Window focused." : "Window lost focus.");
            Application.NotifyFocus(focused);
        }

        UpdateScreen(force: false);
    }

    private void UpdateScreen(bool force)
    {
        var (width, height) = (RL.GetScreenWidth(), RL.GetScreenHeight());
        var fit = Letterbox.Fit(width, height);
        var box = _options.FillWindow ? Letterbox.Whole(width, height) : fit;
        if (!force && box == Screen)
        {
            return;
        }

        Screen = box;
        Platform.Screen.SetSize(box.Width, box.Height);
        var safe = "";
        if (_options.FillWindow)
        {
            // The UI keeps to the 9:16 area through the safe area, as it would keep clear of a notch.
            var area = box.ToScreenRect(fit);
            Platform.Screen.SetSafeArea(area);
            safe = $" Safe area {area.X:F0},{area.Y:F0} {area.Width:F0}x{area.Height:F0} (screen pixels from the bottom-left).";
        }

        if (!force)
        {
            Log.Info($"Game area {box.Width}x{box.Height} at {box.X},{box.Y} in a {width}x{height} window. (Window pixels from the top-left.){safe}");
        }
        else if (safe.Length > 0)
        {
            Log.Info($"Filling the window.{safe}");
        }

        ScreenChanged?.Invoke(box);
    }

    private static readonly (KeyboardKey Raylib, Key Game)[] KeyMap =
    [
        (KeyboardKey.Escape, Key.Escape),
        (KeyboardKey.Enter, Key.Enter),
        (KeyboardKey.KpEnter, Key.Enter),
        (KeyboardKey.Space, Key.Space),
        (KeyboardKey.F11, Key.F11),
        (KeyboardKey.Left, Key.Left),
        (KeyboardKey.Right, Key.Right),
        (KeyboardKey.Up, Key.Up),
        (KeyboardKey.Down, Key.Down),
        (KeyboardKey.PageUp, Key.PageUp),
        (KeyboardKey.PageDown, Key.PageDown),
        (KeyboardKey.Zero, Key.Digit0),
        (KeyboardKey.One, Key.Digit1),
        (KeyboardKey.Two, Key.Digit2),
        (KeyboardKey.Three, Key.Digit3),
        (KeyboardKey.Four, Key.Digit4),
        (KeyboardKey.Five, Key.Digit5),
        (KeyboardKey.Six, Key.Digit6),
        (KeyboardKey.Seven, Key.Digit7),
        (KeyboardKey.Eight, Key.Digit8),
        (KeyboardKey.Nine, Key.Digit9),
    ];

    private void FeedInput()
    {
        if (_x11 is not null)
        {
            // The reader thread has queued this frame's input already.
            return;
        }

        var pointer = Screen.WindowToScreen(RL.GetMousePosition());
        if (RL.IsMouseButtonPressed(MouseButton.Left))
        {
            InputFeed.PointerPress(pointer);
        }
        else if (RL.IsMouseButtonReleased(MouseButton.Left))
        {
            InputFeed.PointerRelease(pointer);
        }
        else
        {
            InputFeed.PointerMove(pointer);
        }

        if (RL.GetMouseWheelMove() is var wheel and not 0)
        {
            InputFeed.Wheel(wheel);
        }

        // X11's button 8 reaches raylib as the side button; some mice report it as back.
        var back = RL.IsMouseButtonPressed(MouseButton.Side) || RL.IsMouseButtonPressed(MouseButton.Back);
        if (back)
        {
            InputFeed.KeyPress(Key.MouseBack);
        }
        else if (RL.IsMouseButtonReleased(MouseButton.Side) || RL.IsMouseButtonReleased(MouseButton.Back))
        {
            InputFeed.KeyRelease(Key.MouseBack);
        }

        if (RL.IsMouseButtonPressed(MouseButton.Right))
        {
            InputFeed.KeyPress(Key.MouseRight);
        }
        else if (RL.IsMouseButtonReleased(MouseButton.Right))
        {
            InputFeed.KeyRelease(Key.MouseRight);
        }

        foreach (var (raylibKey, key) in KeyMap)
        {
            if (RL.IsKeyPressed(raylibKey))
            {
                InputFeed.KeyPress(key);
            }
            else if (RL.IsKeyReleased(raylibKey))
            {
                InputFeed.KeyRelease(key);
            }
        }
    }

    private void SaveScreenshot(string path)
    {
        Rlgl.DrawRenderBatchActive();
        var image = RL.LoadImageFromScreen();
        try
        {
            var full = Path.GetFullPath(path);
            var folder = Path.GetDirectoryName(full);
            if (folder is not null)
            {
                Directory.CreateDirectory(folder);
            }

            if (!RL.ExportImage(image, full))
            {
                ScreenshotFailed = true;
                Log.Error($"The screenshot could not be written to {full}.");
            }
            else
            {
                Log.Info($"Screenshot saved: {full}");
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            ScreenshotFailed = true;
            Log.Error($"The screenshot could not be written to {path}: {ex.Message}");
        }
        finally
        {
            RL.UnloadImage(image);
        }
    }

    /// <summary>The game's area as it is drawn now, as a picture (kept as a texture until released).</summary>
    private Picture CaptureScreen() => _renderer!.Targets.CaptureScreen(Screen);

    private void RememberSize()
    {
        if (_minimised || RL.IsWindowState(ConfigFlags.BorderlessWindowMode) || RL.IsWindowFullscreen())
        {
            return;
        }

        var store = TryPreferences();
        if (store.IsReadOnly)
        {
            return;
        }

        var w = RL.GetScreenWidth();
        var h = RL.GetScreenHeight();
        if (w <= 0 || h <= 0)
        {
            return;
        }

        store.SetString(WidthKey, w.ToString(System.Globalization.CultureInfo.InvariantCulture));
        store.SetString(HeightKey, h.ToString(System.Globalization.CultureInfo.InvariantCulture));
        store.Flush();
    }

    private static PreferencesStore TryPreferences() => Preferences.Current;
}
