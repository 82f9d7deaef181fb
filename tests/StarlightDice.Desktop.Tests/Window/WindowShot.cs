using System.Globalization;

namespace StarlightDice.Desktop.Tests.Window;

/// <summary>The window's pixels now, through the X server (what a player sees), kept as a PNG.</summary>
internal static class WindowShot
{
    /// <summary>
    /// A folder for a test's screenshots under the test output (kept after the run to be looked at, and apart from any
    /// other checkout's run on the same machine, which would otherwise overwrite a grab while it is read).
    /// </summary>
    public static string Folder(string name) => Path.Combine(AppContext.BaseDirectory, "window-shots", name);

    /// <summary>
    /// Grabs a window into <paramref name="path"/> and reads it back. ImageMagick picks a palette PNG on its own when a
    /// picture has few colours (a dimmed page, a plain fade); 8-bit RGB is asked for so every grab reads the same way.
    /// </summary>
    public static Png Grab(ulong window, string path)
    {
        var (code, output) = ShowcaseProcess.Run("import", "-window", window.ToString(CultureInfo.InvariantCulture), "-depth", "8", "PNG24:" + path);
        Assert.True(code == 0, $"import failed ({code}): {output}");
        return Png.Read(path);
    }
}
