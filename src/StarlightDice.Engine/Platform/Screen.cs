using StarlightDice.Engine.Rendering;

namespace StarlightDice.Engine.Platform;

/// <summary>
/// The game's screen: the letterboxed 9:16 area inside the window, in pixels, origin at the bottom-left.
/// The backend sets the size whenever the window changes; headless runs keep the 720 × 1280 design size
/// unless a test sets another.
/// </summary>
public static class Screen
{
    public const int DesignWidth = 720;
    public const int DesignHeight = 1280;

    private static Rect? _safeArea;

    static Screen() => StaticReset.Register(Reset);

    public static int Width { get; private set; } = DesignWidth;

    public static int Height { get; private set; } = DesignHeight;

    /// <summary>Pixels per inch; Xvfb and most desktops report 96.</summary>
    public static float Dpi { get; set; } = 96f;

    /// <summary>Part of the screen free of notches and rounded corners; the whole screen unless set.</summary>
    public static Rect SafeArea => _safeArea ?? new Rect(0, 0, Width, Height);

    /// <summary>Bumped whenever the size or the safe area changes, so layouts can tell cheaply.</summary>
    public static int Version { get; private set; }

    /// <summary>Sets the screen size; a minimised or collapsed window still answers at least 1 × 1.</summary>
    public static void SetSize(int width, int height)
    {
        width = Math.Max(1, width);
        height = Math.Max(1, height);
        if (width == Width && height == Height)
        {
            return;
        }

        Width = width;
        Height = height;
        Version++;
    }

    /// <summary>Sets the safe area in screen pixels (none = the whole screen).</summary>
    public static void SetSafeArea(Rect? safeArea)
    {
        _safeArea = safeArea;
        Version++;
    }

    private static void Reset()
    {
        Width = DesignWidth;
        Height = DesignHeight;
        Dpi = 96f;
        _safeArea = null;
        Version = 0;
    }
}
