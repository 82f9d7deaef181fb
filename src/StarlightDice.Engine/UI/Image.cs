using System.Numerics;
using StarlightDice.Engine.Rendering;

namespace StarlightDice.Engine.UI;

public enum ImageType
{
    Simple,

    /// <summary>Shows a part of the picture given by <see cref="Image.FillAmount"/> (horizontal fill).</summary>
    Filled,

    /// <summary>Nine-slice: the picture's border stays unstretched, the middle stretches (plain stretch without a border).</summary>
    Sliced,
}

public enum FillOrigin
{
    Left,
    Right,
}

/// <summary>A picture (or a plain colour when it has none) stretched over its rectangle.</summary>
public sealed class Image : Graphic
{
    private float _fillAmount = 1f;

    public Picture? Picture { get; set; }

    public ImageType Type { get; set; } = ImageType.Simple;

    public FillOrigin FillOrigin { get; set; } = FillOrigin.Left;

    /// <summary>Part shown of a filled image, 0–1 (clamped).</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = float.IsNaN(value) ? 0 : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Resizes the rectangle to the picture's own pixel size (nothing without a picture).</summary>
    public void SetNativeSize()
    {
        if (Picture is not { } p)
        {
            return;
        }

        var rt = RectTransform;
        rt.AnchorMax = rt.AnchorMin;
        rt.SizeDelta = new Vector2(p.Width, p.Height);
    }

    /// <summary>Draws the picture through this material (a dissolve over a captured screen, say); none = plainly.</summary>
    public Material? Material { get; set; }

    internal override void Draw(DrawList list, in Matrix4x4 toScreen, float alpha, Vector4 clip)
    {
        var first = list.Count;
        DrawPlain(list, toScreen, alpha, clip);
        list.ApplyMaterial(first, Material);
    }

    private void DrawPlain(DrawList list, in Matrix4x4 toScreen, float alpha, Vector4 clip)
    {
        var baseColor = DrawColor;
        var a = baseColor.A * alpha;
        if (a <= 0)
        {
            return;
        }

        var r = RectTransform.Rect;
        if (Type == ImageType.Sliced && Picture is { HasBorder: true } sliced)
        {
            DrawSliced(list, toScreen, r, sliced, baseColor with { A = a }, clip);
            return;
        }

        float x0 = r.XMin, x1 = r.XMax;
        var uv = new Vector4(0, 0, 1, 1);
        if (Type == ImageType.Filled)
        {
            var f = _fillAmount;
            if (f <= 0)
            {
                return;
            }

            if (FillOrigin == FillOrigin.Left)
            {
                x1 = x0 + (r.Width * f);
                uv.Z = f;
            }
            else
            {
                x0 = x1 - (r.Width * f);
                uv.X = 1 - f;
            }
        }

        ref var cmd = ref list.Add();
        cmd.Kind = DrawKind.Quad;
        cmd.Picture = Picture;
        SetCorners(ref cmd, x0, r.YMin, x1, r.YMax, toScreen);
        cmd.Uv = uv;
        cmd.Color = baseColor with { A = a };
        cmd.Clip = clip;
    }

    /// <summary>Border pixels per canvas unit for sliced images (2 draws the border at half size).</summary>
    public float PixelsPerUnitMultiplier { get; set; } = 1f;

    private void DrawSliced(DrawList list, in Matrix4x4 toScreen, RectF r, Picture p, Color color, Vector4 clip)
    {
        var ppu = PixelsPerUnitMultiplier > 0 ? PixelsPerUnitMultiplier : 1f;
        var b = p.Border;
        float left = b.X / ppu, bottom = b.Y / ppu, right = b.Z / ppu, top = b.W / ppu;

        // A rectangle smaller than its borders shrinks them evenly rather than folding them over.
        if (left + right > r.Width && left + right > 0)
        {
            var k = r.Width / (left + right);
            left *= k;
            right *= k;
        }

        if (bottom + top > r.Height && bottom + top > 0)
        {
            var k = r.Height / (bottom + top);
            bottom *= k;
            top *= k;
        }

        Span<float> xs = [r.XMin, r.XMin + left, r.XMax - right, r.XMax];
        Span<float> us = [0f, b.X / p.Width, 1f - (b.Z / p.Width), 1f];
        Span<float> ys = [r.YMin, r.YMin + bottom, r.YMax - top, r.YMax];
        Span<float> vs = [1f, 1f - (b.Y / p.Height), b.W / p.Height, 0f]; // v runs down the picture
        for (var j = 0; j < 3; j++)
        {
            if (ys[j + 1] - ys[j] <= 0)
            {
                continue;
            }

            for (var i = 0; i < 3; i++)
            {
                if (xs[i + 1] - xs[i] <= 0)
                {
                    continue;
                }

                ref var cmd = ref list.Add();
                cmd.Kind = DrawKind.Quad;
                cmd.Picture = p;
                SetCorners(ref cmd, xs[i], ys[j], xs[i + 1], ys[j + 1], toScreen);
                cmd.Uv = new Vector4(us[i], vs[j + 1], us[i + 1], vs[j]);
                cmd.Color = color;
                cmd.Clip = clip;
            }
        }
    }
}
