using System.Runtime.InteropServices;

namespace StarlightDice.Engine.Raylib;

/// <summary>The window cannot open on this machine (no display, or one that does not answer).</summary>
public sealed class WindowUnavailableException(string message) : Exception(message);

/// <summary>
/// Checks the display before the window library opens it: raylib's GLFW ends the process with a segmentation
/// fault when the X server named by <c>DISPLAY</c> does not answer, so the game asks libX11 first.
/// </summary>
public static partial class DisplayProbe
{
    /// <summary>
    /// Throws <see cref="WindowUnavailableException"/> with a message for the player when no window can open.
    /// Returns the probe's X connection (0 off X11): keep it open until the window is up, because an X server
    /// such as Xvfb resets when its last client leaves, and the window library would connect during the reset.
    /// </summary>
    public static nint EnsureDisplay(Func<string, string?>? environment = null)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
        {
            return 0;
        }

        environment ??= Environment.GetEnvironmentVariable;
        var display = environment("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            // Our window library speaks X11 only; under Wayland it needs XWayland, which sets DISPLAY.
            var wayland = environment("WAYLAND_DISPLAY");
            throw new WindowUnavailableException(string.IsNullOrEmpty(wayland)
                ? "There is no display (DISPLAY is not set): the window cannot open. Run under a desktop session or xvfb-run."
                : $"There is no X display (DISPLAY is not set) in this Wayland session ({wayland}): the window needs XWayland. Install or enable XWayland, or run under xvfb-run.");
        }

        nint connection;
        try
        {
            connection = XOpenDisplay(display);
        }
        catch (DllNotFoundException)
        {
            throw new WindowUnavailableException($"libX11 is not installed, so the window cannot open on display {display}. Install libx11-6 (Debian/Ubuntu) or libX11.");
        }

        if (connection == 0)
        {
            throw new WindowUnavailableException($"The display {display} does not answer (no X server there, or access refused): the window cannot open. Check DISPLAY, or run under xvfb-run.");
        }

        return connection;
    }

    /// <summary>Closes a connection returned by <see cref="EnsureDisplay"/>.</summary>
    public static void Close(nint connection)
    {
        if (connection != 0)
        {
            _ = XCloseDisplay(connection);
        }
    }

    /// <summary>The pixel size of the default screen of a connection from <see cref="EnsureDisplay"/>, or null off X11.</summary>
    public static (int Width, int Height)? ScreenSize(nint connection)
    {
        if (connection == 0)
        {
            return null;
        }

        var screen = XDefaultScreen(connection);
        var size = (XDisplayWidth(connection, screen), XDisplayHeight(connection, screen));
        return size is ( > 0, > 0) ? size : null;
    }

    [LibraryImport("libX11.so.6")]
    private static partial int XDefaultScreen(nint display);

    [LibraryImport("libX11.so.6")]
    private static partial int XDisplayWidth(nint display, int screen);

    [LibraryImport("libX11.so.6")]
    private static partial int XDisplayHeight(nint display, int screen);

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint XOpenDisplay(string name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(nint display);
}
