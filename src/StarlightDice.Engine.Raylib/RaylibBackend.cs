using System.Runtime.CompilerServices;
using StarlightDice.Engine.Audio;
using StarlightDice.Engine.Diagnostics;
using StarlightDice.Engine.Hosting;
using StarlightDice.Engine.Input;
using StarlightDice.Engine.Raylib.Input;
using StarlightDice.Engine.Platform;
using StarlightDice.Engine.Rendering;
using StarlightDice.Engine.UI;
using RL = Raylib_cs.Raylib;

namespace StarlightDice.Engine.Raylib;

/// <summary>
/// The engine's platform on Raylib: the game's screen in the window (letterboxed 9:16, or the whole window with the
/// 9:16 area as safe area), the window's input, drawing the draw list, fonts (also the text measurer), captures,
/// sound and web pages. Made once the window is open.
/// </summary>
public sealed class RaylibBackend : IPlatformBackend, IDisposable
{
    private readonly DesktopWindow _window;
    private readonly bool _fill;
    private readonly RaylibRenderer _renderer;
    private readonly DesktopInput _input;
    private readonly IGamepadSource _gamepad;

    // Replaced whole on a change, so the input thread always reads one consistent area.
    private StrongBox<Letterbox> _screen = new(Letterbox.Fit(DesktopWindow.DefaultWidth, DesktopWindow.DefaultHeight));

    /// <param name="gamepad">Where the gamepad comes from: raylib's first pad when not given.</param>
    public RaylibBackend(DesktopWindow window, bool audio, bool fillWindow, IGamepadSource? gamepad = null)
    {
        _gamepad = gamepad ?? new RaylibGamepad();
        _window = window;
        _fill = fillWindow;
        _renderer = new RaylibRenderer(Textures, Fonts);
        Audio = new RaylibAudioDevice(audio);
        SceneManager.SceneBuilt += PreloadTexts;
        UpdateScreen(force: true);
        _input = new DesktopInput(p => _screen.Value.WindowToScreen(p));
    }

    public RaylibFonts Fonts { get; } = new();

    public RaylibTextures Textures { get; } = new();

    public RaylibAudioDevice Audio { get; }

    public RaylibRenderer Renderer => _renderer;

    /// <summary>The game's area in the window now.</summary>
    public Letterbox Screen => _screen.Value;

    public ITextMeasurer TextMeasurer => Fonts;

    public IAudioDevice AudioDevice => Audio;

    public IUrlOpener UrlOpener { get; } = new ProcessUrlOpener();

    public IWindowModes WindowModes => _window;

    public IClipboard Clipboard { get; } = new RaylibClipboard();

    public void BeginFrame()
    {
        UpdateScreen(force: false);
        _input.Feed();
        _gamepad.Poll();
    }

    public void Render(DrawList list)
    {
        RL.BeginDrawing();
        if (!_window.Minimised)
        {
            _renderer.Render(list, Screen);
        }
        else
        {
            RL.ClearBackground(Raylib_cs.Color.Black);
        }
    }

    /// <summary>The game's area as it is drawn now, as a picture (kept as a texture until released).</summary>
    public Picture CaptureScreen() => _renderer.Targets.CaptureScreen(Screen);

    public void ReleaseCapture(Picture picture) => _renderer.Targets.ReleaseCapture(picture);

    public void Present() => RL.EndDrawing();

    public void Dispose()
    {
        _input.Dispose();
        _gamepad.Dispose();
        SceneManager.SceneBuilt -= PreloadTexts;
        _renderer.Dispose();
        Fonts.Dispose();
        Textures.Dispose();
        Audio.Dispose();
    }

    private void UpdateScreen(bool force)
    {
        var (width, height) = (RL.GetScreenWidth(), RL.GetScreenHeight());
        var fit = Letterbox.Fit(width, height);
        var box = _fill ? Letterbox.Whole(width, height) : fit;
        if (!force && box == Screen)
        {
            return;
        }

        _screen = new StrongBox<Letterbox>(box);
        Platform.Screen.SetSize(box.Width, box.Height);
        var safe = "";
        if (_fill)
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
    }

    /// <summary>A new scene's texts go into the font atlases in one batch per font and size, once built and before it wakes.</summary>
    private void PreloadTexts(Scene scene)
    {
        var byFont = new Dictionary<(FontAsset?, bool Small), List<string>>();
        foreach (var node in scene.AllNodes())
        {
            foreach (var text in node.GetComponents<TextWidget>())
            {
                if (!string.IsNullOrEmpty(text.Text))
                {
                    var key = (text.Font, text.FontSize <= RaylibFonts.SmallUpTo);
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
            Fonts.Preload(font, small ? RaylibFonts.SmallUpTo : RaylibFonts.SmallUpTo + 1, texts);
        }
    }
}
