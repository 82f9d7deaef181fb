using System.Numerics;
using StarlightDice.AssetGen.Imaging;
using static StarlightDice.AssetGen.Imaging.Shapes;

namespace StarlightDice.AssetGen.Pictures;

/// <summary>The battle's own pictures: the half heart, the warning hatch, the intent bubble and the effect shapes.</summary>
public static class BattlePictures
{
    public static IEnumerable<Picture> All()
    {
        yield return new Picture("UI/icon_heart_half", null, 48, 48, HalfHeart);
        yield return new Picture("Board/warning_mark", null, 128, 128, WarningHatch);
        yield return new Picture("UI/intent_bubble", null, 64, 72, IntentBubble);
        yield return new Picture("Particles/plus", null, 64, 64, c =>
        {
            var plus = Union(RoundRect(26, 10, 38, 54, 4), RoundRect(10, 26, 54, 38, 4));
            c.Glow(plus, Rgba.White, 8, 0.35f);
            c.Fill(plus, Rgba.White);
        });
        yield return new Picture("Effects/shield_bubble", null, 128, 128, ShieldBubble);
        yield return new Picture("Effects/light_pillar", null, 64, 256, c =>
            c.Soft(RoundRect(20, -40, 44, 296, 12), Rgba.White, 36, 0.9f));
    }

    /// <summary>Left half full, right half empty, as one heart.</summary>
    private static void HalfHeart(Canvas c)
    {
        Icons.GlossyHeart(c, 24, 25, 42, Rgba.Hex("#5A547F"));
        var full = new Canvas(48, 48);
        Icons.GlossyHeart(full, 24, 25, 42, Palette.Heart);
        full.Mask((x, _) => x - 24);
        c.Draw(full, 0, 0);
        c.Fill(Segment(24, 10, 24, 42, 1.2f), Rgba.Hex("#3A2447"), 0.8f);
    }

    /// <summary>Diagonal stripes inside a rounded square (white; the game tints it), so a threatened cell reads without its colour.</summary>
    private static void WarningHatch(Canvas c)
    {
        var sq = RoundRect(6, 6, 122, 122, 16);
        Sdf stripes = (x, y) =>
        {
            float u = (x + y) / MathF.Sqrt(2f);
            float period = 22f;
            float m = u - period * MathF.Floor(u / period);
            return MathF.Abs(m - period / 2f) - 4.5f;
        };
        c.Fill(Intersect(stripes, Round(sq, -6)), Rgba.White, 0.55f);
        c.Fill(Ring(Round(sq, -2), 3f), Rgba.White);
    }

    /// <summary>A round bubble with a pointer below, behind an enemy's intent icon (white; the game tints it).</summary>
    private static void IntentBubble(Canvas c)
    {
        var bubble = SmoothUnion(Circle(32, 30, 27), Polygon(new Vector2(22, 50), new Vector2(42, 50), new Vector2(32, 68)), 3);
        c.Soft(Translate(bubble, 0, 2), Rgba.Black, 5, 0.35f);
        c.Fill(bubble, Rgba.White);
        c.Fill(Ring(Round(bubble, -3), 1.3f), Rgba.Hex("#D8D4F0"));
    }

    private static void ShieldBubble(Canvas c)
    {
        var col = Palette.Shield;
        var dome = Circle(64, 64, 58);
        c.Fill(dome, Canvas.Radial(64, 80, 70, col.WithAlpha(0.05f), col.WithAlpha(0.35f)));
        c.Glow(Ring(dome, 1.5f), col, 8, 0.6f);
        c.Fill(Ring(dome, 2.5f), col.Shade(0.4f));
        // a curved shine on the upper left
        c.Fill(Intersect(Ring(Circle(64, 64, 46), 3), Intersect(Above(52), Below(14))), Rgba.White, 0.55f);
        // a hexagon pattern, faint
        for (int i = 0; i < 6; i++)
        {
            float a = i * MathF.PI / 3;
            c.Fill(Segment(64, 64, 64 + 56 * MathF.Cos(a), 64 + 56 * MathF.Sin(a), 0.8f), col.Shade(0.3f), 0.35f);
        }
    }
}
