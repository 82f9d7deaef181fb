/*
 * Turns a word into one merged shape and paints it with a shadow and an outlined gradient. A table
 * gives each letter a width and its strokes, built from two point helpers, one for curves and one
 * for straight runs. Drawing first adds up the widths to centre the word, then scales each stroke
 * into place and fills the union of them. A character without a table entry, a space or a small
 * letter included, throws KeyNotFoundException.
 */
using System.Numerics;
using StarlightDice.AssetGen.Imaging;
using static StarlightDice.AssetGen.Imaging.Shapes;

namespace StarlightDice.AssetGen.Pictures;

/// <summary>
/// A tiny rounded stroke alphabet for the logo (the letters it needs). Each glyph is strokes on a 0..1 box,
/// y down; arcs are polylines.
/// </summary>
public static class StrokeFont
{
    /// <summary>
    /// Returns steps + 1 points, both ends included. With y down, -90 is the top and 90 the bottom,
    /// so the bowl of R, from -90 to 90, bulges right.
    /// </summary>
    private static Vector2[] Arc(float cx, float cy, float rx, float ry, float fromDeg, float toDeg, int steps = 14)
    {
        var p = new Vector2[steps + 1];
        for (int i = 0; i <= steps; i++)
        {
            float a = (fromDeg + (toDeg - fromDeg) * i / steps) * MathF.PI / 180f;
            p[i] = new Vector2(cx + rx * MathF.Cos(a), cy + ry * MathF.Sin(a));
        }
        return p;
    }

    private static Vector2[] L(params float[] xy)
    {
        var p = new Vector2[xy.Length / 2];
        for (int i = 0; i < p.Length; i++) p[i] = new Vector2(xy[2 * i], xy[2 * i + 1]);
        return p;
    }

    /// <summary>
    /// Widths and points are fractions of the letter height. Spreading arcs into one array makes
    /// one unbroken stroke: both arcs of S meet at (0.36, 0.5).
    /// </summary>
    private static readonly Dictionary<char, (float Width, Vector2[][] Strokes)> Glyphs = new()
    {
        ['S'] = (0.72f, [[.. Arc(0.36f, 0.25f, 0.3f, 0.25f, -20, -270), .. Arc(0.36f, 0.75f, 0.3f, 0.25f, -90, 160)]]),
        ['T'] = (0.72f, [L(0, 0, 0.72f, 0), L(0.36f, 0, 0.36f, 1)]),
        ['A'] = (0.8f, [L(0, 1, 0.4f, 0, 0.8f, 1), L(0.15f, 0.64f, 0.65f, 0.64f)]),
        ['R'] = (0.7f, [L(0, 1, 0, 0, 0.36f, 0), Arc(0.36f, 0.26f, 0.28f, 0.26f, -90, 90), L(0.36f, 0.52f, 0, 0.52f), L(0.3f, 0.52f, 0.68f, 1)]),
        ['L'] = (0.6f, [L(0, 0, 0, 1, 0.58f, 1)]),
        ['I'] = (0.12f, [L(0.06f, 0, 0.06f, 1)]),
        ['G'] = (0.85f, [Arc(0.45f, 0.5f, 0.43f, 0.5f, -40, -320, 20), L(0.88f, 0.62f, 0.88f, 0.52f, 0.5f, 0.52f)]),
        ['H'] = (0.7f, [L(0, 0, 0, 1), L(0.7f, 0, 0.7f, 1), L(0, 0.5f, 0.7f, 0.5f)]),
        ['D'] = (0.75f, [[.. L(0, 0.5f, 0, 0, 0.25f, 0), .. Arc(0.25f, 0.5f, 0.5f, 0.5f, -90, 90, 16), .. L(0.25f, 1, 0, 1, 0, 0.5f)]]),
        ['C'] = (0.8f, [Arc(0.45f, 0.5f, 0.43f, 0.5f, -40, -320, 20)]),
        ['E'] = (0.6f, [L(0.6f, 0, 0, 0, 0, 1, 0.6f, 1), L(0, 0.5f, 0.5f, 0.5f)]),
    };

    /// <summary>Draws <paramref name="text"/> centred on <paramref name="cx"/>, its baseline at <paramref name="baseline"/>.</summary>
    public static void Draw(Canvas c, string text, float cx, float baseline, float height, float stroke, Rgba fill, Rgba outline)
    {
        float gap = 0.32f;
        float total = 0;
        foreach (var ch in text) total += Glyphs[ch].Width + gap;
        // The loop adds a gap after the last letter too. "LI" comes to 0.6 + 0.32 + 0.12 = 1.04
        // heights.
        total -= gap;
        float x = cx - total * height / 2;
        float top = baseline - height;
        var parts = new List<Sdf>();
        foreach (var ch in text)
        {
            var (width, strokes) = Glyphs[ch];
            foreach (var s in strokes)
            {
                // ToArray places the points now; a lazy sequence would read x after it has moved
                // on to later letters.
                var pts = s.Select(p => new Vector2(x + p.X * height, top + p.Y * height)).ToArray();
                parts.Add(Polyline(stroke, pts));
            }
            x += (width + gap) * height;
        }
        // Strokes are joined before outlining, so no outline runs across the places where they
        // meet.
        var all = Union([.. parts]);
        c.Soft(Translate(all, 0, 5), Rgba.Black, 8, 0.45f);
        c.FillOutlined(all, Canvas.Vertical(top, fill.Shade(0.35f), baseline, fill), outline, 4);
    }
}
