using System.Numerics;
using StarlightDice.Engine;
using StarlightDice.Engine.Platform;
using StarlightDice.Engine.Rendering;

namespace StarlightDice.Shell;

/// <summary>
/// A screen overlay cut into tiles, each with a fixed noise value: a tile shows while the threshold has not passed
/// its value, fading over a short band with a starlight rim. Draws the picture's matching part in each tile, or a
/// plain colour without a picture.
/// </summary>
public sealed class DissolveSurface : Component, IDrawSource
{
    public const int Columns = 18;
    public const int Rows = 32;
    private const float Band = 0.18f;

    private static readonly float[] Noise = BuildNoise();

    public Picture? picture;
    public Color plainColor = Color.FromHex("#1B1F3B");
    public Color rimColor = Color.FromHex("#FFD66B");

    /// <summary>0 → 1 through the cover or the reveal.</summary>
    public float progress;

    /// <summary>False while covering (tiles appear), true while revealing (tiles vanish).</summary>
    public bool reveal;

    public bool visible;
    public int sortingLayer;
    public int sortingOrder;

    Camera? IDrawSource.TargetCamera => null;

    int IDrawSource.SortingLayer => sortingLayer;

    int IDrawSource.SortingOrder => sortingOrder;

    float IDrawSource.SortDepth => 0f;

    bool IDrawSource.IsVisible => visible && IsActiveAndEnabled;

    /// <summary>How much of a tile with noise <paramref name="n"/> shows (0 gone, 1 whole) at this progress.</summary>
    public static float Coverage(float n, float progress, bool reveal)
    {
        var threshold = progress * (1f + Band);
        var shown = Math.Clamp((n - threshold + Band) / Band, 0f, 1f);
        return reveal ? shown : 1f - shown;
    }

    /// <summary>The noise value of a tile, 0–1: soft blobs with a little grain.</summary>
    public static float NoiseAt(int column, int row) => Noise[(row * Columns) + column];

    void IDrawSource.Draw(DrawList list, Camera? camera)
    {
        float w = Screen.Width, h = Screen.Height;
        var tw = w / Columns;
        var th = h / Rows;
        for (var row = 0; row < Rows; row++)
        {
            for (var column = 0; column < Columns; column++)
            {
                var a = Coverage(NoiseAt(column, row), progress, reveal);
                if (a <= 0f)
                {
                    continue;
                }

                float x0 = column * tw, y0 = row * th, x1 = x0 + tw, y1 = y0 + th;
                ref var cmd = ref list.Add();
                cmd.Kind = DrawKind.Quad;
                cmd.Picture = picture;
                cmd.P0 = new Vector2(x0, y0);
                cmd.P1 = new Vector2(x1, y0);
                cmd.P2 = new Vector2(x1, y1);
                cmd.P3 = new Vector2(x0, y1);
                cmd.Uv = new Vector4(x0 / w, 1f - (y1 / h), x1 / w, 1f - (y0 / h));
                var body = picture is null ? plainColor : Color.White;
                var rim = a >= 1f ? 0f : 1f - a;
                cmd.Color = Color.Lerp(body, rimColor, rim * 0.8f).WithAlpha(MathF.Min(1f, a * 1.6f));
                cmd.Clip = Vector4.Zero;
            }
        }
    }

    protected override void OnEnable() => DrawSources.Add(this);

    protected override void OnDisable() => DrawSources.Remove(this);

    private static float[] BuildNoise()
    {
        // Value noise on a coarse lattice, bilinear, plus per-tile grain: deterministic, so every dissolve looks alike.
        const int lattice = 6;
        var coarse = new float[(lattice + 1) * (lattice + 2)];
        for (var i = 0; i < coarse.Length; i++)
        {
            coarse[i] = Hash(i * 7919 + 13);
        }

        var noise = new float[Columns * Rows];
        for (var row = 0; row < Rows; row++)
        {
            for (var column = 0; column < Columns; column++)
            {
                var fx = column / (float)Columns * lattice;
                var fy = row / (float)Rows * (lattice + 1);
                int ix = (int)fx, iy = (int)fy;
                float sx = fx - ix, sy = fy - iy;
                sx = sx * sx * (3 - (2 * sx));
                sy = sy * sy * (3 - (2 * sy));
                float At(int x, int y) => coarse[(Math.Min(y, lattice) * (lattice + 1)) + Math.Min(x, lattice)];
                var top = float.Lerp(At(ix, iy), At(ix + 1, iy), sx);
                var bottom = float.Lerp(At(ix, iy + 1), At(ix + 1, iy + 1), sx);
                var value = (0.75f * float.Lerp(top, bottom, sy)) + (0.25f * Hash((row * 131) + column));
                noise[(row * Columns) + column] = value;
            }
        }

        // Spread to the whole 0–1 range, so the dissolve starts and ends on time.
        var min = noise.Min();
        var max = noise.Max();
        for (var i = 0; i < noise.Length; i++)
        {
            noise[i] = (noise[i] - min) / MathF.Max(1e-6f, max - min);
        }

        return noise;
    }

    private static float Hash(int n)
    {
        unchecked
        {
            var x = (uint)n;
            x ^= x >> 16;
            x *= 0x7feb352d;
            x ^= x >> 15;
            x *= 0x846ca68b;
            x ^= x >> 16;
            return (x & 0xFFFFFF) / (float)0x1000000;
        }
    }
}
