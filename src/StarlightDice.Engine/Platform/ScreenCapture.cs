using StarlightDice.Engine.Rendering;

namespace StarlightDice.Engine.Platform;

/// <summary>
/// Screen captures, asked for by the game and fulfilled by the backend once the frame has been drawn (the
/// desktop reads back its render target; the headless host answers with a blank picture of the screen's size).
/// The callback runs on the main thread after the frame.
/// </summary>
public static class ScreenCapture
{
    private static readonly List<Action<Picture>> Pending = [];
    private static int _count;
    private static int _live;

    static ScreenCapture() => StaticReset.Register(static () =>
    {
        Pending.Clear();
        _count = 0;
        _live = 0;
        ReleaseHandler = null;
    });

    /// <summary>How the backend frees the pixels behind a captured picture (none headless).</summary>
    public static Action<Picture>? ReleaseHandler { get; set; }

    public static int PendingCount => Pending.Count;

    /// <summary>Captured pictures handed out and not yet released (a leak check; headless pictures count too).</summary>
    public static int LiveCount => _live;

    /// <summary>Asks for the screen as it looks at the end of this frame.</summary>
    public static void Capture(Action<Picture> onCaptured)
    {
        ArgumentNullException.ThrowIfNull(onCaptured);
        Pending.Add(onCaptured);
    }

    /// <summary>The backend's part: after drawing, hands each request a picture made by <paramref name="capture"/>.</summary>
    public static void CompletePending(Func<Picture> capture)
    {
        if (Pending.Count == 0)
        {
            return;
        }

        var callbacks = Pending.ToArray();
        Pending.Clear();
        foreach (var callback in callbacks)
        {
            var picture = capture();
            picture.IsCapture = true;
            _live++;
            try
            {
                callback(picture);
            }
            catch (Exception ex)
            {
                Diagnostics.Log.Error("A screen capture callback failed.", ex);
            }
        }
    }

    /// <summary>A picture of the screen's size with no pixels behind it (headless).</summary>
    public static Picture BlankPicture()
        => new($"ScreenCapture {++_count}", "", Screen.Width, Screen.Height, new RectI(0, 0, Screen.Width, Screen.Height)) { PixelsPerUnit = 100f };

    /// <summary>
    /// Frees a captured picture's pixels; drawing it afterwards draws nothing. A second call, or a picture that
    /// is not a capture (a loaded file shared by others), does nothing.
    /// </summary>
    public static void Release(Picture? picture)
    {
        if (picture is null || !picture.IsCapture || picture.Released)
        {
            return;
        }

        ReleaseHandler?.Invoke(picture);
        picture.BackendHandle = null;
        picture.Released = true;
        _live--;
    }
}
