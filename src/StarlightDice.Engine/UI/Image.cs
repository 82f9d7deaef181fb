using System.Numerics;
using StarlightDice.Engine.Rendering;

namespace StarlightDice.Engine.UI;

public enum ImageType
{
    Simple,

    /// <summary>Shows a part of the picture given by <see cref="Image.FillAmount"/> (horizontal fill).</summary>
    Filled,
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

    internal override void Draw(DrawList list, in Matrix4x4 toScreen, float alpha, Vector4 clip)
    {
        var baseColor = DrawColor;
        var a = baseColor.A * alpha;
        if (a <= 0)
        {
            return;
        }

        var r = RectTransform.Rect;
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
}
