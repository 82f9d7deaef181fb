using System.Numerics;

namespace StarlightDice.Engine.Rendering;

public enum DrawKind
{
    /// <summary>A picture (or a plain colour when none) on a quad.</summary>
    Quad,

    /// <summary>One run of text on one line, already laid out: P0–P3 are its line box (P3, the top-left, is the origin).</summary>
    Text,

    /// <summary>A die: a cube with six face pictures, turned by Euler degrees.</summary>
    Cube,
}

/// <summary>
/// One thing to draw, in screen pixels with the origin at the bottom-left of the game's screen (the letterboxed
/// 720 × 1280-shaped area). The backend flips y at its edge. Commands draw in list order (back to front).
/// </summary>
public struct DrawCommand
{
    public DrawKind Kind;

    /// <summary>The picture, or none for a plain coloured quad.</summary>
    public Picture? Picture;

    /// <summary>The quad's four corners in screen pixels: bottom-left, bottom-right, top-right, top-left.</summary>
    public Vector2 P0;
    public Vector2 P1;
    public Vector2 P2;
    public Vector2 P3;

    /// <summary>Part of the picture's region to use, 0–1 (u0, v0) to (u1, v1), v down; for fills and mirroring.</summary>
    public Vector4 Uv;

    /// <summary>Tint multiplied with the picture, opacity included.</summary>
    public Color Color;

    /// <summary>Text of a text command and its font and size in screen pixels.</summary>
    public string? Text;
    public FontAsset? Font;
    public float FontSize;

    /// <summary>Text drawn bold (rich-text &lt;b&gt;).</summary>
    public bool Bold;

    /// <summary>Centre and edge length of a cube in screen pixels, its rotation and its six faces (+x, -x, +y, -y, +z, -z).</summary>
    public Vector3 CubeRotation;
    public float CubeSize;
    public Picture?[]? CubeFaces;

    /// <summary>Screen rectangle outside which nothing of this command shows (scroll views); zero size = no clip.</summary>
    public Vector4 Clip;

    public readonly bool HasClip => Clip.Z > 0 && Clip.W > 0;
}

/// <summary>The frame's drawing, filled in the draw phase, rendered by the backend and kept by the headless host.</summary>
public sealed class DrawList
{
    private DrawCommand[] _items = new DrawCommand[256];

    public int Count { get; private set; }

    /// <summary>Colour behind everything.</summary>
    public Color Background { get; set; } = Color.Black;

    public ref DrawCommand this[int index] => ref _items[index];

    public ReadOnlySpan<DrawCommand> Items => _items.AsSpan(0, Count);

    public void Clear() => Count = 0;

    public ref DrawCommand Add()
    {
        if (Count == _items.Length)
        {
            Array.Resize(ref _items, _items.Length * 2);
        }

        ref var item = ref _items[Count++];
        item = default;
        item.Uv = new Vector4(0, 0, 1, 1);
        item.Color = Color.White;
        return ref item;
    }
}
