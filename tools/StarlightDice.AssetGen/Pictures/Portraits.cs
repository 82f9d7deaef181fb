using System.Numerics;
using StarlightDice.AssetGen.Imaging;
using static StarlightDice.AssetGen.Imaging.Shapes;

namespace StarlightDice.AssetGen.Pictures;

/// <summary>Dialog portraits: the hero, the lost cat and a slime, as busts on a transparent ground.</summary>
public static class Portraits
{
    public static IEnumerable<Picture> All()
    {
        yield return new Picture("DialogCharacter/hero", "DialogCharacter/hero", 256, 256, c => Units.Hero(c, 2.3f, -20, -14));
        yield return new Picture("DialogCharacter/cat", "DialogCharacter/cat", 256, 256, Cat);
        yield return new Picture("DialogCharacter/slime", "DialogCharacter/slime", 256, 256, c => Units.Slime(c, Rgba.Hex("#6FDC7A"), 1.9f, boss: false, ox: 6, oy: 18));
    }

    private static void Cat(Canvas c)
    {
        var fur = Rgba.Hex("#FFB36B");
        var outline = Rgba.Hex("#5A3418");
        float w = 4;
        c.Soft(Ellipse(128, 246, 80, 10), Rgba.Black, 10, 0.3f);
        // body and tail
        c.FillOutlined(Polyline(12, new Vector2(190, 230), new Vector2(222, 206), new Vector2(226, 168), new Vector2(212, 150)), fur.Shade(-0.1f), outline, w);
        c.FillOutlined(Ellipse(128, 210, 70, 46), Canvas.Vertical(164, fur, 256, fur.Shade(-0.2f)), outline, w);
        c.Fill(Ellipse(128, 214, 34, 30), Palette.Cream);
        // head with ears
        var ears = Union(
            Round(Polygon(new Vector2(62, 92), new Vector2(74, 30), new Vector2(112, 72)), 6),
            Round(Polygon(new Vector2(194, 92), new Vector2(182, 30), new Vector2(144, 72)), 6));
        var head = SmoothUnion(Ellipse(128, 112, 74, 62), ears, 8);
        c.FillOutlined(head, Canvas.Vertical(40, fur.Shade(0.15f), 176, fur.Shade(-0.1f)), outline, w);
        c.Fill(Round(Polygon(new Vector2(74, 82), new Vector2(80, 46), new Vector2(100, 70)), 3), Palette.Heart, 0.7f);
        c.Fill(Round(Polygon(new Vector2(182, 82), new Vector2(176, 46), new Vector2(156, 70)), 3), Palette.Heart, 0.7f);
        // tabby stripes
        for (int i = -1; i <= 1; i++)
            c.Fill(Segment(128 + i * 14, 54, 128 + i * 10, 72, 3.5f), fur.Shade(-0.35f));
        c.Fill(Ellipse(128, 140, 40, 26), Palette.Cream);
        // big starry eyes
        foreach (float ex in new[] { 98f, 158f })
        {
            c.Fill(Ellipse(ex, 112, 15, 18), Palette.Ink);
            c.Fill(Circle(ex + 4, 105, 5), Rgba.White);
            c.Fill(Circle(ex - 5, 119, 2.5f), Rgba.White, 0.8f);
        }
        c.Fill(Round(Polygon(new Vector2(120, 130), new Vector2(136, 130), new Vector2(128, 139)), 2), Palette.Heart.Shade(-0.2f));
        c.Fill(Intersect(Ring(Circle(120, 140, 8), 2), Below(141)), outline);
        c.Fill(Intersect(Ring(Circle(136, 140, 8), 2), Below(141)), outline);
        foreach (var side in new[] { -1f, 1f })
        for (int i = 0; i < 3; i++)
            c.Fill(Segment(128 + side * 44, 134 + i * 8, 128 + side * 84, 128 + i * 12, 1.4f), outline, 0.8f);
        c.Fill(Ellipse(86, 140, 10, 6), Palette.Heart, 0.45f);
        c.Fill(Ellipse(170, 140, 10, 6), Palette.Heart, 0.45f);
        // a bell on a collar
        c.Fill(Intersect(Ring(Ellipse(128, 168, 52, 14), 4), Below(166)), Palette.Heart);
        c.FillOutlined(Circle(128, 184, 9), Palette.Accent, outline, 2.5f);
        c.Fill(Segment(124, 186, 132, 186, 1.2f), outline);
    }
}
