using System.Numerics;
using StarlightDice.AssetGen.Imaging;
using static StarlightDice.AssetGen.Imaging.Shapes;

namespace StarlightDice.AssetGen.Pictures;

/// <summary>The on and off faces of the music and effect switches: a gold badge when on, a dim one struck through when off.</summary>
public static class SoundIcons
{
    private static readonly Rgba OffBadge = Rgba.Hex("#5A547F");

    public static IEnumerable<Picture> All()
    {
        yield return new Picture("UI/icon_music_on", null, 96, 96, c => Badge(c, true, Note()));
        yield return new Picture("UI/icon_music_off", null, 96, 96, c => Badge(c, false, Note()));
        yield return new Picture("UI/icon_sound_on", null, 96, 96, c => Badge(c, true, Speaker()));
        yield return new Picture("UI/icon_sound_off", null, 96, 96, c => Badge(c, false, Speaker()));
    }

    private static void Badge(Canvas c, bool on, Sdf glyph)
    {
        var badge = Circle(48, 48, 42);
        var col = on ? Palette.Accent : OffBadge;
        c.FillOutlined(badge, Canvas.Vertical(6, col.Shade(0.3f), 90, col.Shade(-0.12f)), col.Shade(-0.55f), 3);
        c.Fill(Intersect(Ring(Circle(48, 48, 36), 1.3f), Below(36)), Rgba.White, on ? 0.55f : 0.25f);
        if (on)
        {
            c.Fill(glyph, Palette.AccentText);
            return;
        }

        // The slash cuts a gap through the glyph, so both read at a small size.
        var slash = Segment(24, 24, 72, 72, 4.5f);
        c.Fill(Subtract(glyph, Round(slash, 4)), Palette.Muted);
        c.FillOutlined(slash, Palette.Warning, Palette.Warning.Shade(-0.5f), 2);
    }

    /// <summary>Two beamed eighth notes.</summary>
    private static Sdf Note()
    {
        var heads = Union(
            Rotate(Ellipse(35, 66, 9.5f, 7), 35, 66, -0.4f),
            Rotate(Ellipse(63, 59, 9.5f, 7), 63, 59, -0.4f));
        var stems = Union(RoundRect(40.5f, 27, 45, 66, 1.5f), RoundRect(68.5f, 20, 73, 59, 1.5f));
        var beam = Round(Polygon(new Vector2(41, 26), new Vector2(73, 18), new Vector2(73, 28), new Vector2(41, 36)), 1);
        return Union(heads, stems, beam);
    }

    /// <summary>A speaker with two sound waves.</summary>
    private static Sdf Speaker()
    {
        var body = RoundRect(20, 38, 34, 58, 3);
        var cone = Round(Polygon(new Vector2(32, 38), new Vector2(50, 24), new Vector2(50, 72), new Vector2(32, 58)), 1.5f);
        Sdf rightOf = (x, _) => 56 - x;
        var waves = Intersect(Union(Ring(Circle(50, 48, 12), 3), Ring(Circle(50, 48, 23), 3)), rightOf);
        return Union(body, cone, waves);
    }
}
