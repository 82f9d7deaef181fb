using System.Numerics;
using StarlightDice.Engine.Rendering;

namespace StarlightDice.Engine.UI;

/// <summary>
/// A UI widget: something with a colour over a rectangle that can catch touches. This base draws nothing;
/// images and text widgets draw themselves into the frame's draw list.
/// </summary>
public abstract class Graphic : Component
{
    private RectTransform? _rect;

    public Color Color { get; set; } = Color.White;

    /// <summary>Catches touches over its rectangle (the top-most such widget receives the pointer events).</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>A button whose state tints this widget.</summary>
    internal Button? TintSource;

    /// <summary>The colour drawn: the widget's colour times its button's state tint.</summary>
    internal Color DrawColor => TintSource is { IsDestroyed: false } b ? Color * b.CurrentTint : Color;

    public RectTransform RectTransform => _rect is { IsDestroyed: false } r ? r : _rect = RectTransform.Of(Node);

    /// <summary>Whether a screen point inside the rectangle counts as a hit (subclasses may refine).</summary>
    protected internal virtual bool HitTest(Vector2 screen) => true;

    /// <summary>Adds this widget's drawing; <paramref name="toScreen"/> maps its local space to screen pixels.</summary>
    internal virtual void Draw(DrawList list, in Matrix4x4 toScreen, float alpha, Vector4 clip)
    {
    }

    protected override void Awake() => _ = RectTransform;

    internal static Vector2 ToScreen(Vector2 local, in Matrix4x4 m)
    {
        var p = Vector3.Transform(new Vector3(local, 0), m);
        return new Vector2(p.X, p.Y);
    }

    internal static void SetCorners(ref DrawCommand cmd, float x0, float y0, float x1, float y1, in Matrix4x4 m)
    {
        cmd.P0 = ToScreen(new Vector2(x0, y0), m);
        cmd.P1 = ToScreen(new Vector2(x1, y0), m);
        cmd.P2 = ToScreen(new Vector2(x1, y1), m);
        cmd.P3 = ToScreen(new Vector2(x0, y1), m);
    }
}

/// <summary>A widget that draws nothing and only catches touches over its rectangle.</summary>
public sealed class NonDrawingGraphic : Graphic
{
}
