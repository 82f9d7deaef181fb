using StarlightDice.Engine.Diagnostics;
using StarlightDice.Engine.Net;

namespace StarlightDice.Engine.Platform;

/// <summary>The outcome of opening a web page: opened, or why not.</summary>
public sealed record UrlOpenResult(string Url, bool Opened, string? Error);

/// <summary>Opens web pages in the system's browser (or a store app, on a phone).</summary>
public interface IUrlOpener
{
    /// <summary>Opens <paramref name="url"/> (an absolute http or https URL); <paramref name="onComplete"/> may run on any thread.</summary>
    void Open(Uri url, Action<UrlOpenResult> onComplete);
}

/// <summary>
/// The page opener of this process. Headless runs (and a reset) get a <see cref="RecordingUrlOpener"/>; the desktop
/// installs <see cref="ProcessUrlOpener"/>.
/// </summary>
public static class UrlOpener
{
    private static IUrlOpener _current = new RecordingUrlOpener();

    static UrlOpener() => StaticReset.Register(static () => _current = new RecordingUrlOpener());

    public static IUrlOpener Current => _current;

    /// <summary>Installs an opener and returns the previous one.</summary>
    public static IUrlOpener Use(IUrlOpener opener)
    {
        ArgumentNullException.ThrowIfNull(opener);
        var previous = _current;
        _current = opener;
        return previous;
    }

    /// <summary>
    /// Opens <paramref name="url"/> in the browser. Only absolute http and https URLs are opened; anything else fails
    /// without reaching the system. <paramref name="onComplete"/> runs once, on the main thread, in a later frame.
    /// </summary>
    public static void Open(string url, Action<UrlOpenResult>? onComplete = null)
    {
        void Done(UrlOpenResult result)
        {
            if (!result.Opened)
            {
                Log.Warning($"Could not open {result.Url}: {result.Error}");
            }

            if (onComplete is not null)
            {
                MainThread.Post(() => onComplete(result));
            }
        }

        if (!HttpRequests.TryParseHttpUrl(url, out var uri))
        {
            Done(new UrlOpenResult(url ?? "", false, "Only absolute http and https URLs are opened."));
            return;
        }

        Log.Info($"Opening {uri.AbsoluteUri}");
        try
        {
            _current.Open(uri, Done);
        }
        catch (Exception ex)
        {
            Done(new UrlOpenResult(uri.AbsoluteUri, false, ex.Message));
        }
    }
}
