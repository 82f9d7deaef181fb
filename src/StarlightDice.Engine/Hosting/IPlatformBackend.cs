using StarlightDice.Engine.Audio;
using StarlightDice.Engine.Platform;
using StarlightDice.Engine.Rendering;

namespace StarlightDice.Engine.Hosting;

/// <summary>
/// Everything a platform gives the engine, as one contract: the screen and the input of each frame, drawing the
/// frame's draw list, text measuring, screen capture, sound and web pages. The desktop's Raylib backend and the
/// headless host implement it; <see cref="PlatformBackend.Install"/> plugs every piece in at once, so a new
/// backend cannot leave one out.
/// </summary>
public interface IPlatformBackend
{
    /// <summary>Measures text for layout with the fonts the backend draws with.</summary>
    ITextMeasurer TextMeasurer { get; }

    /// <summary>The device every <see cref="AudioSource"/> plays on.</summary>
    IAudioDevice AudioDevice { get; }

    /// <summary>Opens web pages for the game.</summary>
    IUrlOpener UrlOpener { get; }

    /// <summary>Switches the window between windowed and borderless over the monitor.</summary>
    IWindowModes WindowModes { get; }

    /// <summary>The system clipboard's text.</summary>
    IClipboard Clipboard { get; }

    /// <summary>
    /// Before a frame: reports the screen's size and safe area to <see cref="Screen"/> and makes sure this frame's
    /// input is in <see cref="Input.InputFeed"/> (a backend that reads input on its own thread feeds it as it comes).
    /// </summary>
    void BeginFrame();

    /// <summary>After a frame: draws its draw list (screen pixels from the bottom-left).</summary>
    void Render(DrawList list);

    /// <summary>The screen as <see cref="Render"/> just drew it, as a picture that keeps its pixels until released.</summary>
    Picture CaptureScreen();

    /// <summary>Frees the pixels behind a captured or off-screen picture.</summary>
    void ReleaseCapture(Picture picture);

    /// <summary>Shows what <see cref="Render"/> drew (swaps buffers); nothing to do headless.</summary>
    void Present();
}
