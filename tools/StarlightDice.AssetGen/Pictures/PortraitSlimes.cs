using System.Numerics;
using StarlightDice.AssetGen.Imaging;
using static StarlightDice.AssetGen.Imaging.Shapes;

namespace StarlightDice.AssetGen.Pictures;

/// <summary>The slimes of the story as portraits: one glossy body each, and the thing that tells them apart.</summary>
public static class PortraitSlimes
{
    /// <summary>Mallang, the meadow's green slime, with a dewy sprout.</summary>
    public static void Mallang(Canvas c)
    {
        Sprout(c, 120, 58);
        Body(c, Rgba.Hex("#6FDC7A"), top: 62);
        Face(c, Rgba.Hex("#6FDC7A"), eyeY: 146, happy: true);
    }

    /// <summary>Mossy, of the whispering forest: moss on the head and a small red mushroom.</summary>
    public static void Mossy(Canvas c)
    {
        var body = Rgba.Hex("#7FAE5A");
        Body(c, body, top: 62);
        var moss = Rgba.Hex("#4E8A3A");
        // soft moss tufts along the top of the dome
        var tufts = new Sdf[9];
        for (int i = 0; i < tufts.Length; i++)
        {
            float a = MathF.PI * (1.08f + i * 0.105f);
            tufts[i] = Circle(128 + 90 * MathF.Cos(a), 156 + 90 * MathF.Sin(a), i % 2 == 0 ? 20 : 16);
        }
        var mossCap = Union(tufts);
        c.FillOutlined(mossCap, Canvas.Vertical(50, moss.Shade(0.3f), 120, moss), moss.Shade(-0.55f), 3.5f);
        for (int i = 0; i < 6; i++)
            c.Fill(Circle(70 + i * 23, 84 - MathF.Sin(i / 5f * MathF.PI) * 22, 3), moss.Shade(0.45f), 0.8f);
        // mushroom
        c.FillOutlined(RoundRect(172, 52, 182, 76, 4), Palette.Cream, Rgba.Hex("#5A2A20"), 3);
        c.FillOutlined(Intersect(Ellipse(177, 54, 20, 16), Above(58)), Rgba.Hex("#E8504A"), Rgba.Hex("#5A2A20"), 3);
        c.Fill(Circle(170, 48, 3.2f), Rgba.White);
        c.Fill(Circle(183, 44, 2.6f), Rgba.White);
        Face(c, body, eyeY: 150, happy: false);
    }

    /// <summary>Luna, the lake's pale-blue moon slime, with a crescent hairpin and sparkles.</summary>
    public static void Luna(Canvas c)
    {
        var body = Rgba.Hex("#9CC8FF");
        c.Glow(Circle(128, 150, 92), Rgba.Hex("#BFD9FF"), 30, 0.25f);
        Body(c, body, top: 62);
        Face(c, body, eyeY: 146, happy: true);
        var moon = Subtract(Circle(172, 74, 22), Circle(182, 66, 19));
        c.Glow(moon, Palette.Accent, 14, 0.4f);
        c.FillOutlined(moon, Canvas.Vertical(52, Rgba.Hex("#FFF3C4"), 96, Palette.Accent), Rgba.Hex("#8A5A00"), 3);
        foreach (var (x, y, s) in new[] { (60f, 70f, 9f), (206f, 124f, 7f), (44f, 150f, 6f) })
            c.Fill(Star(x, y, s, s * 0.3f, 4), Rgba.White, 0.9f);
    }

    /// <summary>Granny Moon, keeper of the lake: lavender, round glasses, a knitted shawl and a nightcap with a star.</summary>
    public static void GrannyMoon(Canvas c)
    {
        var body = Rgba.Hex("#B9A4F0");
        var ink = body.Shade(-0.6f);
        Body(c, body, top: 70);
        // nightcap flopping to the left, a star on its tip
        var cap = Round(Polygon(new Vector2(70, 96), new Vector2(186, 96), new Vector2(150, 46), new Vector2(90, 30), new Vector2(46, 44)), 6);
        c.FillOutlined(cap, Canvas.Vertical(30, Rgba.Hex("#7C8CF8"), 96, Rgba.Hex("#5A63C8")), ink, 4);
        c.FillOutlined(RoundRect(64, 88, 192, 104, 8), Palette.Cream, ink, 3.5f);
        c.Fill(Star(42, 46, 13, 5.5f, 5), Palette.Accent);
        // kind eyes behind round glasses
        foreach (float x in new[] { 104f, 152f })
        {
            c.Fill(Intersect(Ring(Circle(x, 148, 9), 2.4f), Above(150)), Palette.Ink);
            c.Fill(Ring(Circle(x, 146, 20), 2.6f), Rgba.Hex("#6B4A20"));
            c.Fill(Circle(x, 146, 18), Rgba.White, 0.18f);
        }
        c.Fill(Segment(124, 144, 132, 144, 2.2f), Rgba.Hex("#6B4A20"));
        c.Fill(Ellipse(84, 172, 11, 6), Palette.Heart, 0.45f);
        c.Fill(Ellipse(172, 172, 11, 6), Palette.Heart, 0.45f);
        c.Fill(Intersect(Ring(Circle(128, 170, 7), 2), Below(172)), Palette.Ink);
        // shawl across the lower body, knitted rows and a pompom
        var shawl = Intersect(Round(Polygon(new Vector2(34, 206), new Vector2(222, 206), new Vector2(128, 250)), 10), Above(248));
        c.FillOutlined(shawl, Canvas.Vertical(200, Rgba.Hex("#FF9CB8"), 250, Rgba.Hex("#E06A92")), ink, 3.5f);
        for (int i = 0; i < 3; i++)
            c.Fill(Intersect(Ring(Translate(shawl, 0, -8 - i * 10), 1.2f), shawl), Rgba.Hex("#FFD0DE"), 0.7f);
        c.FillOutlined(Circle(128, 240, 9), Palette.Cream, ink, 3);
    }

    /// <summary>The Star Slime King of Shooting Star Hill: golden, crowned, caped, with a grand white moustache.</summary>
    public static void StarKing(Canvas c)
    {
        var body = Rgba.Hex("#FFC45A");
        var ink = Rgba.Hex("#6B3A00");
        // cape behind
        var cape = Round(Polygon(new Vector2(16, 256), new Vector2(40, 150), new Vector2(216, 150), new Vector2(240, 256)), 6);
        c.FillOutlined(cape, Canvas.Vertical(150, Rgba.Hex("#7A4CC8"), 256, Rgba.Hex("#4A2A8A")), Rgba.Hex("#24144A"), 4);
        for (int i = 0; i < 6; i++)
            c.Fill(Star(34 + i * 38, 238 - (i % 2) * 10, 5, 2, 4), Palette.Accent, 0.8f);
        c.Glow(Circle(128, 156, 90), Palette.Accent, 26, 0.25f);
        Body(c, body, top: 74);
        // crown
        var crown = Round(Polygon(new Vector2(84, 92), new Vector2(80, 40), new Vector2(102, 64), new Vector2(128, 30), new Vector2(154, 64),
            new Vector2(176, 40), new Vector2(172, 92)), 2);
        c.FillOutlined(crown, Canvas.Vertical(30, Rgba.Hex("#FFF1B0"), 92, Rgba.Hex("#E8AE3C")), ink, 4);
        c.Fill(Star(128, 74, 10, 4.2f, 5), Palette.Heart);
        c.Fill(Circle(97, 82, 4), Palette.Shield);
        c.Fill(Circle(159, 82, 4), Palette.Heal);
        // stern brows over the eyes, and the moustache
        Face(c, body, eyeY: 150, happy: false, mouth: false);
        c.Fill(Segment(82, 124, 112, 132, 4), ink);
        c.Fill(Segment(174, 124, 144, 132, 4), ink);
        var moustache = SmoothUnion(Ellipse(108, 180, 24, 10), Ellipse(148, 180, 24, 10), 6);
        c.FillOutlined(Union(moustache, Circle(84, 174, 7), Circle(172, 174, 7)), Rgba.White, Rgba.Hex("#9A8A7A"), 2.5f);
    }

    /// <summary>The glossy dome shared by every slime portrait, standing on the bottom edge.</summary>
    private static void Body(Canvas c, Rgba color, float top)
    {
        var outline = color.Shade(-0.6f);
        var dome = Circle(128, top + (250 - top) * 0.5f, (250 - top) * 0.5f);
        var skirt = Ellipse(128, 226, 104, 30);
        var body = Intersect(SmoothUnion(dome, skirt, 28), Above(254));
        c.FillOutlined(body, Canvas.Vertical(top, color.Shade(0.35f), 254, color.Shade(-0.2f)), outline, 4.5f);
        c.Fill(Intersect(Ring(Round(body, -8), 3), Below(216)), color.Shade(-0.35f), 0.35f);
        c.Fill(Ellipse(84, top + 42, 20, 12), Rgba.White, 0.7f);
        c.Fill(Circle(112, top + 22, 6), Rgba.White, 0.8f);
    }

    /// <summary>Two big eyes looking left, cheeks, and a smile (or a small calm mouth).</summary>
    private static void Face(Canvas c, Rgba color, float eyeY, bool happy, bool mouth = true)
    {
        foreach (float ex in new[] { 100f, 156f })
        {
            c.Fill(Ellipse(ex, eyeY, 15, 19), Rgba.White);
            c.Fill(Ellipse(ex - 5, eyeY + 2, 10, 14), Palette.Ink);
            c.Fill(Circle(ex - 8, eyeY - 5, 3.6f), Rgba.White);
            c.Fill(Circle(ex - 2, eyeY + 8, 1.8f), Rgba.White, 0.7f);
        }
        c.Fill(Ellipse(78, eyeY + 28, 11, 6), Palette.Heart, 0.45f);
        c.Fill(Ellipse(178, eyeY + 28, 11, 6), Palette.Heart, 0.45f);
        if (!mouth)
            return;
        if (happy)
            c.FillOutlined(Intersect(Circle(126, eyeY + 20, 11), Below(eyeY + 20)), Rgba.Hex("#E0607A"), color.Shade(-0.6f), 2.5f);
        else
            c.Fill(Intersect(Ring(Circle(126, eyeY + 22, 7), 2.2f), Below(eyeY + 24)), Palette.Ink);
    }

    private static void Sprout(Canvas c, float x, float y)
    {
        var stem = Rgba.Hex("#3E8A3A");
        c.Fill(Segment(x, y + 12, x + 4, y - 14, 3.5f), stem);
        c.FillOutlined(Rotate(Ellipse(x - 14, y - 20, 16, 8), x - 14, y - 20, 0.5f), Rgba.Hex("#8FE07A"), stem, 3);
        c.FillOutlined(Rotate(Ellipse(x + 20, y - 24, 16, 8), x + 20, y - 24, -0.5f), Rgba.Hex("#8FE07A"), stem, 3);
        c.Fill(Circle(x + 28, y - 30, 4), Rgba.Hex("#DFF6FF"), 0.9f);
    }
}
