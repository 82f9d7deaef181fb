using System.Numerics;

namespace StarlightDice.Engine.UI;

/// <summary>
/// The screen size the UI lays itself out for, in pixels. One small seam: the platform's screen feeds it
/// (<see cref="Source"/>), tests and benchmarks set a fixed size. Defaults to the 720 × 1280 design size.
/// </summary>
public static class UIScreen
{
    private static Vector2 _fixed = new(720, 1280);

    static UIScreen() => StaticReset.Register(Reset);

    /// <summary>Where the size comes from when set (the platform's screen); none = the fixed size.</summary>
    public static Func<Vector2>? Source { get; set; }

    public static Vector2 Size
    {
        get
        {
            var s = Source?.Invoke() ?? _fixed;
            // A minimised or 1 × 1 window must not divide layouts by zero.
            return new Vector2(MathF.Max(1, s.X), MathF.Max(1, s.Y));
        }
    }

    public static float Width => Size.X;

    public static float Height => Size.Y;

    /// <summary>Uses a fixed size (tests, benchmarks, or before the platform reports one).</summary>
    public static void SetSize(float width, float height)
    {
        _fixed = new Vector2(width, height);
        Source = null;
    }

    private static void Reset()
    {
        _fixed = new Vector2(720, 1280);
        Source = null;
    }
}
