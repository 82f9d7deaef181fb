using StarlightDice.Engine.Audio;
using StarlightDice.Engine.Hosting;
using StarlightDice.Engine.Platform;
using StarlightDice.Engine.Rendering;
using StarlightDice.Engine.UI;

namespace StarlightDice.Engine.Tests.Hosting;

public sealed class PlatformBackendTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Installing_a_backend_plugs_in_every_piece_and_a_frame_runs_in_the_one_order()
    {
        var backend = new FakeBackend();
        PlatformBackend.Install(backend);
        Assert.Same(backend, PlatformBackend.Current);
        Assert.Same(backend.TextMeasurer, TextWidget.Measurer);
        Assert.Same(backend.AudioDevice, AudioOutput.Device);
        Assert.Same(backend.UrlOpener, UrlOpener.Current);
        Assert.Same(backend.WindowModes, WindowModes.Current);

        var node = new Node("Capturer");
        node.AddComponent<Capturer>();
        // Capturer asks for the picture during update, yet the capture comes after render, so it
        // shows the finished frame. The comparison is exact: RunFrame does not call Present, which
        // would add an entry.
        PlatformBackend.RunFrame(backend, _host.Loop);
        Assert.Equal(["begin", "update", "render", "capture"], backend.Calls);

        // Releasing goes back through the installed backend, which is why the fake sees it.
        ScreenCapture.Release(Capturer.Captured);
        Assert.Equal("release", backend.Calls[^1]);
    }

    [Fact]
    public void The_headless_host_runs_on_its_own_backend()
    {
        Assert.Same(_host.Backend, PlatformBackend.Current);
        Assert.Same(FixedTextMeasurer.Instance, TextWidget.Measurer);
        Assert.IsType<RecordingAudioDevice>(AudioOutput.Device);
        Assert.IsType<RecordingUrlOpener>(UrlOpener.Current);
    }

    private sealed class Capturer : Component
    {
        /// <summary>
        /// Static so that the test can reach the picture the callback delivers without holding the
        /// component.
        /// </summary>
        public static Picture? Captured;

        protected override void Update()
        {
            ((FakeBackend)PlatformBackend.Current!).Calls.Add("update");
            ScreenCapture.Capture(p => Captured = p);
        }
    }

    private sealed class FakeBackend : IPlatformBackend
    {
        public List<string> Calls { get; } = [];

        public ITextMeasurer TextMeasurer { get; } = new FixedTextMeasurer();

        public IAudioDevice AudioDevice { get; } = new RecordingAudioDevice();

        public IUrlOpener UrlOpener { get; } = new RecordingUrlOpener();

        public IWindowModes WindowModes { get; } = new RecordingWindowModes();

        public IClipboard Clipboard { get; } = new RecordingClipboard();

        public void BeginFrame() => Calls.Add("begin");

        public void Render(DrawList list) => Calls.Add("render");

        public Picture CaptureScreen()
        {
            Calls.Add("capture");
            return ScreenCapture.BlankPicture();
        }

        public void ReleaseCapture(Picture picture) => Calls.Add("release");

        public void Present() => Calls.Add("present");
    }
}
