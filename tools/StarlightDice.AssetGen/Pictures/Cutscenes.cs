/*
 * Paints two 608 × 400 story scenes, each from its own fixed Prng seed so its random details
 * repeat from run to run. Both painters clear the canvas through Sky, add hills, light and figures
 * from back to front, and finish by masking everything to the rounded Frame. Hill and CatShape
 * only build distance functions; the painters decide how to glow and fill them, so one shape
 * serves both. Coordinates are absolute pixels with y growing downwards, which means details such
 * as the cat's bell don't follow when a figure is moved.
 */
using System.Numerics;
using StarlightDice.AssetGen.Imaging;
using static StarlightDice.AssetGen.Imaging.Shapes;

namespace StarlightDice.AssetGen.Pictures;

/// <summary>The story's two cutscene pictures (608 × 400, framed): the night Nabi ran off, and the reunion on the hill.</summary>
public static class Cutscenes
{
    public const int Width = 608;
    public const int Height = 400;

    public static IEnumerable<Picture> All()
    {
        yield return new Picture("Cutscene/shooting_star", "Cutscene/shooting_star", Width, Height, ShootingStar);
        yield return new Picture("Cutscene/reunion", "Cutscene/reunion", Width, Height, Reunion);
    }

    /// <summary>
    /// Covers the whole canvas with 28 px corner rounding. It is applied last, since anything
    /// painted after the mask could spill back into the corners.
    /// </summary>
    private static Sdf Frame() => RoundRect(0, 0, Width, Height, 28);

    private static void Sky(Canvas c, Prng rng, Rgba top, Rgba bottom, int stars)
    {
        c.Clear(Canvas.Vertical(0, top, Height, bottom));
        for (int i = 0; i < stars; i++)
        {
            // The first draw picks the size class, about nine small stars to one large, and either
            // branch then calls Range once, so the choice doesn't change how many calls a star
            // makes. Stars stay in the top 70 %, down to y = 280.
            float r = rng.NextFloat() < 0.9f ? rng.Range(0.5f, 1.3f) : rng.Range(1.4f, 2.2f);
            c.Dot(rng.Range(0, Width), rng.Range(0, Height * 0.7f), r, Rgba.Lerp(Palette.Text, Palette.Accent, rng.NextFloat() * 0.5f).WithAlpha(rng.Range(0.4f, 0.95f)));
        }
    }

    /// <summary>
    /// Gives the curve's height minus y, so points under the curve are negative, meaning inside.
    /// Example: Hill(290, 16, 520, 1.2f) has its surface near y = 275 at x = 0, and a point at y =
    /// 300 there yields about -25. The value is a vertical distance, not the shortest one to the
    /// slope.
    /// </summary>
    private static Sdf Hill(float baseY, float amplitude, float wavelength, float phase) =>
        (x, y) => (baseY - amplitude * MathF.Sin(x / wavelength * MathF.Tau + phase)) - y;

    /// <summary>A small cat seen from the side, running or sitting, as a dark shape with a glint of its bell.</summary>
    private static Sdf CatShape(float x, float y, float s, bool running)
    {
        // The point (x, y) is the body's centre, and each offset is multiplied by s, so the cat
        // scales about that point. It faces right; running changes only the tail and legs.
        var body = Ellipse(x, y, 22 * s, 12 * s);
        var head = Circle(x + 22 * s, y - 12 * s, 11 * s);
        var ears = Union(
            Polygon(new Vector2(x + 14 * s, y - 18 * s), new Vector2(x + 17 * s, y - 32 * s), new Vector2(x + 23 * s, y - 21 * s)),
            Polygon(new Vector2(x + 23 * s, y - 21 * s), new Vector2(x + 30 * s, y - 32 * s), new Vector2(x + 32 * s, y - 16 * s)));
        var tail = running
            ? Polyline(3.5f * s, new Vector2(x - 20 * s, y - 2 * s), new Vector2(x - 34 * s, y - 14 * s), new Vector2(x - 40 * s, y - 28 * s))
            : Polyline(3.5f * s, new Vector2(x - 18 * s, y + 6 * s), new Vector2(x - 30 * s, y + 4 * s), new Vector2(x - 34 * s, y - 8 * s));
        var legs = running
            ? Union(Segment(x + 12 * s, y + 6 * s, x + 24 * s, y + 16 * s, 3.5f * s), Segment(x - 12 * s, y + 6 * s, x - 26 * s, y + 14 * s, 3.5f * s))
            : Union(Segment(x + 10 * s, y + 6 * s, x + 12 * s, y + 14 * s, 3.5f * s), Segment(x - 8 * s, y + 6 * s, x - 8 * s, y + 14 * s, 3.5f * s));
        // The head joins last with a blend of 4 * s, which rounds the neck and the ear bases,
        // while the other parts meet with plain edges.
        return SmoothUnion(Union(body, tail, legs, ears), head, 4 * s);
    }

    private static void ShootingStar(Canvas c)
    {
        var rng = new Prng(81);
        Sky(c, rng, Rgba.Hex("#141836"), Rgba.Hex("#3A3478"), 240);
        // the shooting star's trail from the upper left to where it falls behind the hill
        var head = new Vector2(430, 210);
        // A tapering streak with a round front. along is the distance from the head back up the
        // trail, across the distance sideways from its axis. The half-width is 6 px at the head
        // and shrinks linearly: at (100, 40), about 371 px back, it is roughly 0.9. Ahead of the
        // head, where along is negative, a circle of radius 6 takes over, matching the width
        // there.
        Sdf trail = (x, y) =>
        {
            var p = new Vector2(x, y) - head;
            var dir = Vector2.Normalize(new Vector2(-330, -170));
            float along = Vector2.Dot(p, dir);
            float across = MathF.Abs(p.X * dir.Y - p.Y * dir.X);
            if (along < 0) return new Vector2(x, y).Equals(head) ? -1 : Vector2.Distance(new Vector2(x, y), head) - 6;
            return across - (6 - along / 400f * 5.5f);
        };
        c.Glow(trail, Palette.Accent, 26, 0.35f);
        // The colour fades to alpha 0 at (100, 40), which is the head plus the trail's direction
        // vector (-330, -170); change one and the other has to follow.
        c.Fill(trail, Canvas.Linear(head.X, head.Y, 100, 40, Rgba.Hex("#FFF6D6"), Palette.Accent.WithAlpha(0)));
        c.Glow(Circle(head.X, head.Y, 8), Rgba.Hex("#FFF1B0"), 60, 0.6f);
        c.Fill(Star(head.X, head.Y, 22, 6, 4, 0.3f), Rgba.White);

        // meadow hills; the far one glows where the star comes down
        c.Fill(Hill(290, 16, 520, 1.2f), Canvas.Vertical(260, Rgba.Hex("#35507E"), 400, Rgba.Hex("#26395F")));
        // Painted between the two hills, so it lights the far crest while the nearer hill covers
        // its lower part.
        c.Glow(Circle(440, 280, 30), Palette.Accent, 70, 0.35f);
        c.Fill(Hill(330, 22, 420, 3.4f), Canvas.Vertical(300, Rgba.Hex("#3F7E78"), 400, Rgba.Hex("#2C5563")));
        for (int i = 0; i < 30; i++)
        {
            float x = rng.Range(10, Width - 10), y = rng.Range(346, 392);
            var col = i % 3 == 0 ? Palette.Heart : i % 3 == 1 ? Palette.Accent : Palette.Text;
            c.Fill(Circle(x, y, rng.Range(2, 3.4f)), col, 0.85f);
        }

        // Nabi racing after it, the bell glinting
        var cat = CatShape(260, 318, 1.3f, running: true);
        c.Glow(cat, Rgba.Hex("#FFB36B"), 8, 0.4f);
        c.Fill(cat, Rgba.Hex("#2A1E3A"));
        // The bell is placed by hand under the head: CatShape(260, 318, 1.3f) puts the head's
        // centre near (289, 302) with a radius of about 14.
        c.Glow(Circle(288, 314, 3), Palette.Accent, 12, 0.9f);
        c.Fill(Circle(288, 314, 3), Palette.Accent);
        foreach (var (x, y) in new[] { (230f, 292f), (214f, 282f), (242f, 278f) })
            c.Fill(Star(x, y, 5, 1.6f, 4), Palette.Accent, 0.8f);
        c.Mask(Frame());
    }

    private static void Reunion(Canvas c)
    {
        var rng = new Prng(82);
        Sky(c, rng, Rgba.Hex("#1E1436"), Rgba.Hex("#4A2A72"), 260);
        // the star shard on the hilltop, lighting everything
        var shard = Rotate(Star(304, 220, 40, 16, 5), 304, 220, 0.15f);
        // This wide light goes under the hill, which cuts off its lower part; the shard's own
        // tighter glow comes after the hill.
        c.Glow(Circle(304, 220, 40), Palette.Accent, 190, 0.45f);
        c.Fill(Hill(300, 14, 700, 1.6f), Canvas.Vertical(270, Rgba.Hex("#5A3C8E"), 400, Rgba.Hex("#2A1A4A")));
        c.Glow(shard, Rgba.Hex("#FFF1B0"), 24, 0.8f);
        c.FillOutlined(shard, Canvas.Vertical(180, Rgba.Hex("#FFF6D6"), 260, Palette.Accent), Rgba.Hex("#B07A10"), 3);

        // Lumi kneeling with open arms, the cat leaping in, against the light
        var ink = Rgba.Hex("#1C1230");
        // Filled before the hero so that the dark figure overlaps it.
        var cape = Round(Polygon(new Vector2(150, 292), new Vector2(176, 250), new Vector2(204, 252), new Vector2(214, 320), new Vector2(140, 326)), 5);
        c.Fill(cape, Rgba.Hex("#C23A58"));
        // All body parts form one union, so the glow follows the joined outline and no edges show
        // where limbs overlap.
        var hero = Union(
            Circle(196, 226, 22),
            Intersect(Circle(196, 224, 25), Above(222)),
            RoundRect(180, 246, 214, 300, 12),
            Segment(210, 258, 240, 248, 6),
            Segment(206, 268, 238, 272, 6),
            Segment(186, 296, 172, 322, 7),
            Segment(208, 296, 226, 322, 7),
            Polygon(new Vector2(186, 202), new Vector2(194, 184), new Vector2(206, 180), new Vector2(200, 200)));
        c.Glow(hero, Palette.Accent, 10, 0.45f);
        c.Fill(hero, ink);
        var cat = CatShape(268, 246, 1.1f, running: true);
        c.Glow(cat, Palette.Accent, 8, 0.45f);
        c.Fill(cat, ink);
        c.Glow(Circle(292, 242, 2.6f), Palette.Accent, 10, 1f);

        // hearts and sparkles rising between them
        c.Fill(Heart(238, 196, 22), Palette.Heart);
        c.Fill(Heart(262, 172, 14), Palette.Heart, 0.8f);
        for (int i = 0; i < 14; i++)
        {
            float x = rng.Range(60, 560), y = rng.Range(120, 360);
            c.Fill(Star(x, y, rng.Range(3, 6), 1.4f, 4), Rgba.Lerp(Palette.Text, Palette.Accent, rng.NextFloat()), 0.8f);
        }
        // friends watching from the slope
        foreach (var (x, col) in new[] { (430f, "#6FDC7A"), (478f, "#9CC8FF"), (526f, "#B9A4F0"), (84f, "#7FAE5A") })
        {
            // The remainder nudges the height by a pixel or so: x = 430 gives 331, x = 84 gives
            // 330.
            float y = 330 + (x % 3);
            // The circle is cut flat 10 px below its centre, so the friend seems to sit on the
            // slope.
            c.Fill(Intersect(Circle(x, y, 18), Above(y + 10)), Rgba.Hex(col));
            c.Fill(Circle(x - 6, y - 6, 3.4f), Rgba.White, 0.7f);
            c.Fill(Circle(x - 6, y + 1, 2.2f), Palette.Ink);
            c.Fill(Circle(x + 5, y + 1, 2.2f), Palette.Ink);
        }
        c.Mask(Frame());
    }
}
