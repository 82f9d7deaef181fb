using System.Numerics;

namespace StarlightDice.Engine.Rendering;

/// <summary>How a quad's colour meets what is under it.</summary>
public enum DrawBlend
{
    /// <summary>Over what is below by its alpha.</summary>
    Alpha,

    /// <summary>Added to what is below (light: glows, sparks), weighted by its alpha; covers nothing.</summary>
    Additive,
}

public enum DrawKind
{
    /// <summary>A picture (or a plain colour when none) on a quad.</summary>
    Quad,

    /// <summary>One run of text on one line, already laid out: P0–P3 are its line box (P3, the top-left, is the origin).</summary>
    Text,

    /// <summary>A die: a cube with six face pictures, turned by Euler degrees.</summary>
    Cube,

    /// <summary>
    /// From here on, commands draw into <see cref="DrawCommand.Target"/> (none = the screen), cleared first to
    /// <see cref="DrawCommand.Color"/> when <see cref="DrawCommand.ClearTarget"/> is set.
    /// </summary>
    Target,
}

/// <summary>
/// One thing to draw, in screen pixels with the origin at the bottom-left of the game's screen (the letterboxed
/// 720 × 1280-shaped area). The backend flips y at its edge. Commands draw in list order (back to front).
/// </summary>
public struct DrawCommand
{
    public DrawKind Kind;

    /// <summary>The picture, or none for a plain coloured quad; for a cube, the body drawn under every face.</summary>
    public Picture? Picture;

    /// <summary>
    /// The quad's four corners in screen pixels: bottom-left, bottom-right, top-right, top-left (counter-clockwise;
    /// a mirrored sprite keeps this order and flips <see cref="Uv"/> instead). For a cube, P0 is its centre.
    /// </summary>
    public Vector2 P0;
    public Vector2 P1;
    public Vector2 P2;
    public Vector2 P3;

    /// <summary>
    /// Part of the picture's region to use, 0–1 (u0, v0) to (u1, v1), v down; for fills and mirroring
    /// (u0 &gt; u1 mirrors left to right). P0 shows (u0, v1), P1 (u1, v1), P2 (u1, v0), P3 (u0, v0).
    /// </summary>
    public Vector4 Uv;

    /// <summary>Tint multiplied with the picture, opacity included.</summary>
    public Color Color;

    /// <summary>How the quad blends with what is under it.</summary>
    public DrawBlend Blend;

    /// <summary>Text of a text command and its font and size in screen pixels.</summary>
    public string? Text;
    public FontAsset? Font;
    public float FontSize;

    /// <summary>Text drawn bold (rich-text &lt;b&gt;).</summary>
    public bool Bold;

    /// <summary>
    /// Edge length of a cube in screen pixels (centre in <see cref="P0"/>), its rotation in Euler degrees (applied z, x,
    /// then y; world x right, y up, z away from the viewer) and its six faces (+x, -x, +y, -y, +z, -z of the cube's axes).
    /// </summary>
    public Vector3 CubeRotation;
    public float CubeSize;
    public Picture?[]? CubeFaces;

    /// <summary>Screen rectangle outside which nothing of this command shows (scroll views); zero size = no clip.</summary>
    public Vector4 Clip;

    /// <summary>A quad drawn through this material's pass <see cref="Pass"/> instead of plainly.</summary>
    public Material? Material;
    public int Pass;

    /// <summary>For <see cref="DrawKind.Target"/>: where the following commands draw (none = the screen) and whether it is cleared.</summary>
    public RenderTarget? Target;
    public bool ClearTarget;

    public readonly bool HasClip => Clip.Z > 0 && Clip.W > 0;
}

/// <summary>The commands one camera added this frame: [<see cref="First"/>, <see cref="End"/>) of the list.</summary>
public readonly record struct CameraSection(Camera Camera, int First, int End);

/// <summary>The frame's drawing, filled in the draw phase, rendered by the backend and kept by the headless host.</summary>
public sealed class DrawList
{
    private DrawCommand[] _items = new DrawCommand[256];
    private CameraSection[] _sections = new CameraSection[8];
    private int _sectionCount;

    public int Count { get; private set; }

    /// <summary>Each camera's part of the list, in drawing order (screen overlays come after the last).</summary>
    public ReadOnlySpan<CameraSection> Sections => _sections.AsSpan(0, _sectionCount);

    /// <summary>Whether some command draws off screen (a camera into a target, a screen material's passes).</summary>
    public bool HasOffscreen { get; private set; }

    /// <summary>Colour behind everything.</summary>
    public Color Background { get; set; } = Color.Black;

    public ref DrawCommand this[int index] => ref _items[index];

    public ReadOnlySpan<DrawCommand> Items => _items.AsSpan(0, Count);

    public void Clear()
    {
        Count = 0;
        HasOffscreen = false;
        if (_sectionCount > 0)
        {
            Array.Clear(_sections, 0, _sectionCount);
            _sectionCount = 0;
        }
    }

    internal void AddSection(Camera camera, int first)
    {
        if (_sectionCount == _sections.Length)
        {
            Array.Resize(ref _sections, _sections.Length * 2);
        }

        _sections[_sectionCount++] = new CameraSection(camera, first, Count);
    }

    /// <summary>Switches where the next commands draw (none = the screen), optionally clearing it.</summary>
    public void AddTarget(RenderTarget? target, bool clear, Color clearColor)
    {
        ref var c = ref Add();
        c.Kind = DrawKind.Target;
        c.Target = target;
        c.ClearTarget = clear;
        c.Color = clearColor;
        if (target is not null)
        {
            HasOffscreen = true;
        }
    }

    /// <summary>
    /// Gives the commands from <paramref name="first"/> to the end a material: pass 0 on them, then copies of them
    /// for each further pass, in pass order. A broken or missing material leaves them plain.
    /// </summary>
    public void ApplyMaterial(int first, Material? material)
    {
        if (material is null || !material.IsUsable || first >= Count)
        {
            return;
        }

        var end = Count;
        for (var i = first; i < end; i++)
        {
            _items[i].Material = material;
            _items[i].Pass = 0;
        }

        for (var pass = 1; pass < material.PassCount; pass++)
        {
            for (var i = first; i < end; i++)
            {
                var copy = _items[i];
                copy.Pass = pass;
                Add() = copy;
            }
        }
    }

    /// <summary>Index of the first command drawn through a material of this shader at or after <paramref name="start"/>, or -1.</summary>
    public int FindMaterial(Shader shader, int start = 0)
    {
        for (var i = Math.Max(0, start); i < Count; i++)
        {
            if (_items[i].Material is { } m && ReferenceEquals(m.Shader, shader))
            {
                return i;
            }
        }

        return -1;
    }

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

    /// <summary>Index of the first text command containing <paramref name="text"/> at or after <paramref name="start"/>, or -1.</summary>
    public int FindText(string text, int start = 0)
    {
        for (var i = Math.Max(0, start); i < Count; i++)
        {
            if (_items[i].Kind == DrawKind.Text && _items[i].Text is { } t && t.Contains(text, StringComparison.Ordinal))
            {
                return i;
            }
        }

        return -1;
    }

    /// <summary>Index of the first command that draws the picture with this name or resource path (cube faces included), or -1.</summary>
    public int FindPicture(string pictureName, int start = 0)
    {
        for (var i = Math.Max(0, start); i < Count; i++)
        {
            ref readonly var item = ref _items[i];
            if (Is(item.Picture, pictureName))
            {
                return i;
            }

            if (item.CubeFaces is { } faces)
            {
                foreach (var face in faces)
                {
                    if (Is(face, pictureName))
                    {
                        return i;
                    }
                }
            }
        }

        return -1;
    }

    private static bool Is(Picture? picture, string name) => picture is not null && (picture.Name == name || picture.ResourcePath == name);

    public bool ContainsText(string text) => FindText(text) >= 0;

    public bool ContainsPicture(string pictureName) => FindPicture(pictureName) >= 0;

    /// <summary>How many commands draw the picture.</summary>
    public int CountPicture(string pictureName)
    {
        var n = 0;
        for (var i = FindPicture(pictureName); i >= 0; i = FindPicture(pictureName, i + 1))
        {
            n++;
        }

        return n;
    }

    /// <summary>The texts drawn this frame, in order.</summary>
    public List<string> Texts()
    {
        var texts = new List<string>();
        for (var i = 0; i < Count; i++)
        {
            if (_items[i].Kind == DrawKind.Text && _items[i].Text is { } t)
            {
                texts.Add(t);
            }
        }

        return texts;
    }
}
