using StarlightDice.Engine.Audio;
using StarlightDice.Engine.Platform;
using StarlightDice.Engine.Rendering;

namespace StarlightDice.Engine.Hosting;

/// <summary>
/// The headless host's platform: fixed text metrics, a recording sound device, URL opener and window modes, the screen left
/// as the test sets it, input only as the test injects it, the draw list kept (not drawn) and blank captures.
/// </summary>
public sealed class HeadlessBackend : IPlatformBackend
{
    public ITextMeasurer TextMeasurer => FixedTextMeasurer.Instance;

    public IAudioDevice AudioDevice { get; } = new RecordingAudioDevice();

    public IUrlOpener UrlOpener { get; } = new RecordingUrlOpener();

    public IWindowModes WindowModes { get; } = new RecordingWindowModes();

    public IClipboard Clipboard { get; } = new RecordingClipboard();

    public void BeginFrame()
    {
    }

    public void Render(DrawList list)
    {
    }

    public Picture CaptureScreen() => ScreenCapture.BlankPicture();

    public void ReleaseCapture(Picture picture)
    {
    }

    public void Present()
    {
    }
}
