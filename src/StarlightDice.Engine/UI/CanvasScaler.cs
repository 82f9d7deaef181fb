using System.Numerics;

namespace StarlightDice.Engine.UI;

public enum ScreenMatchMode
{
    /// <summary>Scale by a blend of the width and height ratios (in log space), <see cref="CanvasScaler.MatchWidthOrHeight"/> 0 = width, 1 = height.</summary>
    MatchWidthOrHeight,

    /// <summary>The whole reference resolution fits on the screen (the smaller ratio).</summary>
    Expand,

    /// <summary>The reference resolution covers the screen (the larger ratio).</summary>
    Shrink,
}

/// <summary>On a root canvas: scales it so that the reference resolution maps onto the screen.</summary>
public sealed class CanvasScaler : Component
{
    public Vector2 ReferenceResolution { get; set; } = new(720, 1280);

    public ScreenMatchMode ScreenMatchMode { get; set; } = ScreenMatchMode.Expand;

    public float MatchWidthOrHeight { get; set; }

    /// <summary>Screen pixels per canvas unit on a screen of this size.</summary>
    public float ScaleFor(Vector2 screen)
    {
        var rx = screen.X / MathF.Max(1, ReferenceResolution.X);
        var ry = screen.Y / MathF.Max(1, ReferenceResolution.Y);
        return ScreenMatchMode switch
        {
            ScreenMatchMode.Expand => MathF.Min(rx, ry),
            ScreenMatchMode.Shrink => MathF.Max(rx, ry),
            _ => MathF.Pow(2, float.Lerp(MathF.Log2(rx), MathF.Log2(ry), Math.Clamp(MatchWidthOrHeight, 0, 1))),
        };
    }
}
