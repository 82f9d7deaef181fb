using StarlightDice.Engine.Audio;
using StarlightDice.Engine.Platform;
using StarlightDice.Engine.Rendering;
using StarlightDice.Engine.UI;

namespace StarlightDice.Engine.Hosting;

/// <summary>The backend in use, and the one order a frame runs in on every platform.</summary>
public static class PlatformBackend
{
    static PlatformBackend() => StaticReset.Register(static () => Current = null);

    /// <summary>The installed backend; none until a host installs one.</summary>
    public static IPlatformBackend? Current { get; private set; }

    /// <summary>Plugs every piece of a backend into the engine: text measuring, sound, web pages, window modes, the clipboard, capture release.</summary>
    public static void Install(IPlatformBackend backend)
    {
        ArgumentNullException.ThrowIfNull(backend);
        Current = backend;
        RenderTarget.CountFor(backend);
        TextWidget.Measurer = backend.TextMeasurer;
        AudioOutput.Use(backend.AudioDevice);
        UrlOpener.Use(backend.UrlOpener);
        WindowModes.Use(backend.WindowModes);
        Clipboard.Use(backend.Clipboard);
        ScreenCapture.ReleaseHandler = backend.ReleaseCapture;
    }

    /// <summary>
    /// One frame: the backend's screen and input, the game's frame, drawing, then the screen captures asked for
    /// during the frame. The caller presents (and may save a screenshot in between). Returns the bytes the game's
    /// own frame allocated on this thread, so a host can tell its own allocations from the game's.
    /// </summary>
    public static long RunFrame(IPlatformBackend backend, GameLoop loop)
    {
        backend.BeginFrame();
        var before = GC.GetAllocatedBytesForCurrentThread();
        loop.RunFrame();
        var game = GC.GetAllocatedBytesForCurrentThread() - before;
        backend.Render(RenderSystem.DrawList);
        if (ScreenCapture.PendingCount > 0)
        {
            ScreenCapture.CompletePending(backend.CaptureScreen);
        }

        return game;
    }
}
