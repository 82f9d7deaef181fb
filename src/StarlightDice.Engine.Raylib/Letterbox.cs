using System.Numerics;

namespace StarlightDice.Engine.Raylib;

/// <summary>
/// The game's screen inside the window: letterboxed, the largest centred area with the design's 9:16 aspect; or
/// filling the window (<see cref="Whole"/>), with that 9:16 area as the safe area. Converts window pixels (top-left
/// origin) to screen pixels (bottom-left origin) and back.
/// </summary>
public readonly record struct Letterbox(int X, int Y, int Width, int Height)
{
    public const int AspectWidth = 9;
    public const int AspectHeight = 16;

    /// <summary>The game's area in a window; never smaller than 1 × 1, so a tiny or minimised window still has a screen.</summary>
    public static Letterbox Fit(int windowWidth, int windowHeight)
    {
        windowWidth = Math.Max(1, windowWidth);
        windowHeight = Math.Max(1, windowHeight);
        int width;
        int height;
        if ((long)windowWidth * AspectHeight > (long)windowHeight * AspectWidth)
        {
            height = windowHeight;
            width = Math.Max(1, (int)Math.Round(windowHeight * (double)AspectWidth / AspectHeight));
        }
        else
        {
            width = windowWidth;
            height = Math.Max(1, (int)Math.Round(windowWidth * (double)AspectHeight / AspectWidth));
        }

        width = Math.Min(width, windowWidth);
        height = Math.Min(height, windowHeight);
        return new Letterbox((windowWidth - width) / 2, (windowHeight - height) / 2, width, height);
    }

    /// <summary>The whole window as the game's screen (filling it: the background reaches every edge).</summary>
    public static Letterbox Whole(int windowWidth, int windowHeight) => new(0, 0, Math.Max(1, windowWidth), Math.Max(1, windowHeight));

    /// <summary>An area of the window (such as the 9:16 one) as a rectangle of this screen, from its bottom-left.</summary>
    public Rendering.Rect ToScreenRect(Letterbox area) => new(area.X - X, Y + Height - (area.Y + area.Height), area.Width, area.Height);

    /// <summary>A window point (top-left origin) as a screen point (bottom-left of the game's area).</summary>
    public Vector2 WindowToScreen(Vector2 window) => new(window.X - X, Y + Height - window.Y);

    /// <summary>A screen point (bottom-left origin) as a window point (top-left origin).</summary>
    public Vector2 ScreenToWindow(Vector2 screen) => new(X + screen.X, Y + Height - screen.Y);

    /// <summary>A screen rectangle (x, y of its bottom-left corner, width, height) as a window rectangle (x, y of its top-left corner).</summary>
    public (int X, int Y, int Width, int Height) ScreenRectToWindow(Vector4 rect)
    {
        var left = (int)MathF.Floor(X + rect.X);
        var top = (int)MathF.Floor(Y + Height - (rect.Y + rect.W));
        var right = (int)MathF.Ceiling(X + rect.X + rect.Z);
        var bottom = (int)MathF.Ceiling(Y + Height - rect.Y);
        return (left, top, Math.Max(0, right - left), Math.Max(0, bottom - top));
    }
}
