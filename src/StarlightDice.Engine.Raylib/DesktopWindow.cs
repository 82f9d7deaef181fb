using StarlightDice.Engine.Diagnostics;
using StarlightDice.Engine.Platform;
using StarlightDice.Engine.Storage;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace StarlightDice.Engine.Raylib;

/// <summary>
/// The Raylib window itself: opening it (after checking the display), its lifecycle as app hooks (minimise and
/// restore → pause and resume, focus), F11's borderless full screen, and the size remembered between runs.
/// </summary>
public sealed class DesktopWindow : IDisposable, IWindowModes
{
    public const int DefaultWidth = 450;
    public const int DefaultHeight = 800;
    public const string WidthKey = "window.width";
    public const string HeightKey = "window.height";

    /// <summary>The frame rate while minimised.</summary>
    public const int MinimisedFps = 10;

    private readonly DesktopHostOptions _options;
    private int _minimisedAtFrame;
    private bool _focused = true;
    private string? _title;

    public DesktopWindow(DesktopHostOptions options) => _options = options;

    public bool IsOpen { get; private set; }

    public bool Minimised { get; private set; }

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

    /// <summary>
    /// The size to open at, no larger than the screen (when its size is known): the X server refuses a window bigger
    /// than its screen with an error that ends the process.
    /// </summary>
    public static (int Width, int Height) FitScreen((int Width, int Height) size, (int Width, int Height)? screen)
        => screen is { } s ? (Math.Min(size.Width, s.Width), Math.Min(size.Height, s.Height)) : size;

    /// <summary>Opens the window; throws <see cref="WindowUnavailableException"/> when there is no display for it.</summary>
    public void Open()
    {
        if (IsOpen)
        {
            return;
        }

        var probe = DisplayProbe.EnsureDisplay();
        try
        {
            var wanted = InitialSize(_options, Preferences.Current);
            var (width, height) = FitScreen(wanted, DisplayProbe.ScreenSize(probe));
            if ((width, height) != wanted)
            {
                Log.Info($"Window size {wanted.Width}x{wanted.Height} is larger than the screen: opening at {width}x{height}.");
            }

            RL.SetTraceLogLevel(TraceLogLevel.Warning);
            // Always run: raylib otherwise stops the loop while minimised, and the game must keep time in the background.
            RL.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.AlwaysRunWindow);
            RL.InitWindow(width, height, Title);
            IsOpen = RL.IsWindowReady();
            if (!IsOpen)
            {
                throw new WindowUnavailableException("The window could not be opened (is there a display with OpenGL?).");
            }
        }
        finally
        {
            DisplayProbe.Close(probe);
        }

        FitMonitor();
        RL.SetExitKey(KeyboardKey.Null);
        RL.SetTargetFPS(_options.TargetFps);
        SetIcon(_options.IconFiles);
        if (_options.StartFullscreen)
        {
            RL.ToggleBorderlessWindowed();
        }

        _focused = RL.IsWindowFocused();
    }

    // Where no screen size could be asked before opening (off X11), the monitor's is known now.
    private static void FitMonitor()
    {
        var monitor = RL.GetCurrentMonitor();
        var screen = (RL.GetMonitorWidth(monitor), RL.GetMonitorHeight(monitor));
        if (screen is not ( > 0, > 0))
        {
            return;
        }

        var size = (RL.GetScreenWidth(), RL.GetScreenHeight());
        var fitted = FitScreen(size, screen);
        if (fitted != size)
        {
            Log.Info($"Window size {size.Item1}x{size.Item2} is larger than the monitor: {fitted.Item1}x{fitted.Item2}.");
            RL.SetWindowSize(fitted.Item1, fitted.Item2);
        }
    }

    /// <summary>
    /// Gives the window the game's icon. macOS windows have none (the dock shows the app bundle's icon), so there it
    /// is left alone; a picture that cannot be read is logged and skipped, since a window without its icon still plays.
    /// </summary>
    private static unsafe void SetIcon(IReadOnlyList<string> files)
    {
        if (files.Count == 0 || OperatingSystem.IsMacOS())
        {
            return;
        }

        var images = new List<Image>();
        foreach (var file in files)
        {
            var image = File.Exists(file) ? RL.LoadImage(file) : default;
            if (image.Data == null)
            {
                Log.Warning($"The window icon {file} could not be read.");
                continue;
            }

            RL.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            images.Add(image);
        }

        var array = images.ToArray();
        if (array.Length > 0)
        {
            fixed (Image* first = array)
            {
                RL.SetWindowIcons(first, array.Length);
            }
        }

        foreach (var image in array)
        {
            RL.UnloadImage(image);
        }
    }

    /// <summary>True once the window was asked to close.</summary>
    public bool CloseRequested => RL.WindowShouldClose();

    /// <summary>Turns minimise, restore and focus changes into the app's pause and focus hooks.</summary>
    public void PollLifecycle(int frame)
    {
        var minimised = RL.IsWindowMinimized();
        if (minimised != Minimised)
        {
            Minimised = minimised;
            Log.Info(minimised ? "Window minimised: pause." : $"Window restored: resume ({frame - _minimisedAtFrame} frames ran while minimised).");
            _minimisedAtFrame = frame;
            // Nothing is drawn while minimised, so a few frames a second keep time, timers and reminders going
            // without burning a core; each frame's time is the real time since the last, so nothing jumps on restore.
            RL.SetTargetFPS(minimised ? MinimisedFps : _options.TargetFps);
            Application.NotifyPause(minimised);
        }

        var focused = RL.IsWindowFocused();
        if (focused != _focused)
        {
            _focused = focused;
            Log.Info(focused ? "Window focused." : "Window lost focus.");
            Application.NotifyFocus(focused);
        }
    }

    public static void ToggleFullscreen() => RL.ToggleBorderlessWindowed();

    /// <summary>Borderless over the monitor (what F11 toggles), or a window.</summary>
    public bool Borderless
    {
        get => IsOpen && RL.IsWindowState(ConfigFlags.BorderlessWindowMode);
        set
        {
            if (IsOpen && value != Borderless)
            {
                RL.ToggleBorderlessWindowed();
                Log.Info(value ? "Window: borderless." : "Window: windowed.");
            }
        }
    }

    public string Title
    {
        get => _title ??= _options.Title;
        set
        {
            if (value == Title)
            {
                return;
            }

            _title = value;
            if (IsOpen)
            {
                RL.SetWindowTitle(value);
            }
        }
    }

    /// <summary>Keeps the window's size for the next run (not while minimised or full screen, nor in a read-only save).</summary>
    public void RememberSize()
    {
        if (Minimised || RL.IsWindowState(ConfigFlags.BorderlessWindowMode) || RL.IsWindowFullscreen())
        {
            return;
        }

        var store = Preferences.Current;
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

    public void Dispose()
    {
        if (IsOpen)
        {
            RL.CloseWindow();
            IsOpen = false;
        }
    }
}
