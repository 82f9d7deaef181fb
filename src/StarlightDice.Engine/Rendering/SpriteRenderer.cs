using System.Numerics;

namespace StarlightDice.Engine.Rendering;

/// <summary>
/// A picture on a quad in the world, centred on its node by <see cref="Pivot"/>, sized by the picture's pixels
/// per unit (or <see cref="Size"/>), tinted by <see cref="Color"/> (opacity in its alpha). A negative x scale
/// or <see cref="FlipX"/> mirrors it. No picture draws nothing.
/// </summary>
public sealed class SpriteRenderer : Renderer
{
    public Picture? Picture { get; set; }

    public Color Color { get; set; } = Color.White;

    public bool FlipX { get; set; }

    public bool FlipY { get; set; }

    /// <summary>Size in world units instead of the picture's own (cells drawn as squares of a set size).</summary>
    public Vector2? Size { get; set; }

    /// <summary>The point of the picture at the node's position, 0–1 from the bottom-left.</summary>
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    /// <summary>Set when a dice cube draws this sprite's picture as one of its faces.</summary>
    internal bool DrawnByCube { get; set; }

    public override bool IsVisible => Picture is not null && Color.A > 0 && !DrawnByCube;

    /// <summary>World size of the drawn quad before the node's scale.</summary>
    public Vector2 WorldSize
        => Size ?? (Picture is { } p ? new Vector2(p.Width / p.PixelsPerUnit, p.Height / p.PixelsPerUnit) : Vector2.Zero);

    /// <summary>Alpha blending, or additive light (glows).</summary>
    public DrawBlend Blend { get; set; }

    /// <summary>Draws the picture through this material; none = plainly.</summary>
    public Material? Material { get; set; }

    protected internal override void Draw(DrawList list, Camera camera, in CameraView view)
    {
        var first = list.Count;
        DrawPlain(list, view);
        list.ApplyMaterial(first, Material);
    }

    private void DrawPlain(DrawList list, in CameraView view)
    {
        if (Picture is null)
        {
            return;
        }

        var size = WorldSize;
        var x0 = -Pivot.X * size.X;
        var y0 = -Pivot.Y * size.Y;
        var x1 = x0 + size.X;
        var y1 = y0 + size.Y;
        var toScreen = Node.LocalToWorld * view.WorldToScreen;
        var p0 = Project(new Vector3(x0, y0, 0), toScreen);
        var p1 = Project(new Vector3(x1, y0, 0), toScreen);
        var p2 = Project(new Vector3(x1, y1, 0), toScreen);
        var p3 = Project(new Vector3(x0, y1, 0), toScreen);
        if (OffScreen(view.PixelRect, p0, p1, p2, p3))
        {
            return;
        }

        ref var cmd = ref list.Add();
        cmd.Kind = DrawKind.Quad;
        cmd.Picture = Picture;
        cmd.Color = Color;
        cmd.Blend = Blend;
        var flipX = FlipX;
        var flipY = FlipY;

        // A mirroring transform turns the corners clockwise; put them back in order and mirror the picture instead.
        var cross = ((p1.X - p0.X) * (p3.Y - p0.Y)) - ((p1.Y - p0.Y) * (p3.X - p0.X));
        if (cross < 0)
        {
            (p0, p1) = (p1, p0);
            (p2, p3) = (p3, p2);
            flipX = !flipX;
        }

        cmd.P0 = p0;
        cmd.P1 = p1;
        cmd.P2 = p2;
        cmd.P3 = p3;
        cmd.Uv = new Vector4(flipX ? 1 : 0, flipY ? 1 : 0, flipX ? 0 : 1, flipY ? 0 : 1);
    }

    internal static Vector2 Project(Vector3 local, in Matrix4x4 toScreen)
    {
        var p = Vector3.Transform(local, toScreen);
        return new Vector2(p.X, p.Y);
    }

    internal static bool OffScreen(Rect r, Vector2 a, Vector2 b, Vector2 c, Vector2 d)
        => (a.X < r.XMin && b.X < r.XMin && c.X < r.XMin && d.X < r.XMin)
            || (a.X > r.XMax && b.X > r.XMax && c.X > r.XMax && d.X > r.XMax)
            || (a.Y < r.YMin && b.Y < r.YMin && c.Y < r.YMin && d.Y < r.YMin)
            || (a.Y > r.YMax && b.Y > r.YMax && c.Y > r.YMax && d.Y > r.YMax);
}
