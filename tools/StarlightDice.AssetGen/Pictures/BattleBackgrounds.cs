/*
 * Paints four 720 × 1280 chapter backgrounds in layers, from back to front. All pairs an output
 * name with a painter method, and each painter seeds its own Prng with a fixed number, then hands
 * that one generator to Sky, Ground and its own loops. Sky has to come first because it clears the
 * canvas; the landscape follows, and Ground later fades the lower part into a dark surface. Since
 * the generator is shared within a painter, adding, removing or reordering a random draw shifts
 * the later ones in that picture but leaves the other three pictures alone.
 */
using System.Numerics;
using StarlightDice.AssetGen.Imaging;
using static StarlightDice.AssetGen.Imaging.Shapes;

namespace StarlightDice.AssetGen.Pictures;

/// <summary>
/// One portrait battle background per chapter (Backgrounds/chapter_n, 720 × 1280): sky and stars behind the board
/// in the upper half, the chapter's landscape at the board's foot, and a calm dark ground under the dice machine.
/// </summary>
public static class BattleBackgrounds
{
    private const int W = 720, H = 1280;

    /// <summary>Where the land begins: the board's lower rows stand over it.</summary>
    private const float Horizon = 640;

    public static IEnumerable<Picture> All()
    {
        yield return new Picture("Backgrounds/chapter_1", null, W, H, Meadow);
        yield return new Picture("Backgrounds/chapter_2", null, W, H, Forest);
        yield return new Picture("Backgrounds/chapter_3", null, W, H, Lake);
        yield return new Picture("Backgrounds/chapter_4", null, W, H, Castle);
    }

    private static void Sky(Canvas c, Prng rng, string top, string bottom)
    {
        // The gradient runs on to y = 720, past Horizon, so sky colour is still there behind hill
        // crests that dip below y = 640.
        c.Clear(Canvas.Vertical(0, Rgba.Hex(top), Horizon + 80, Rgba.Hex(bottom)));
        Scenes.Stars(c, rng, 420, Horizon);
        for (int i = 0; i < 7; i++)
            Scenes.Twinkle(c, rng.Range(30, W - 30), rng.Range(30, Horizon - 80), rng.Range(6, 11), Rgba.Lerp(Palette.Text, Palette.Accent, rng.NextFloat()));
    }

    /// <summary>The ground under the dice machine: dark, quiet, a few specks so it is not flat.</summary>
    private static void Ground(Canvas c, Prng rng, float top, string upper, string lower)
    {
        const float fade = 160;
        // The first 160 px ramp the upper colour from alpha 0 to full, so the landscape already
        // painted melts into the ground without a hard edge. For Meadow that is y = 790 to 950;
        // the next fill takes over at the same y with the same colour, so no seam shows.
        c.Fill(Intersect(Below(top), Above(top + fade)), Canvas.Vertical(top, Rgba.Hex(upper, 0f), top + fade, Rgba.Hex(upper)));
        c.Fill(Below(top + fade), Canvas.Vertical(top + fade, Rgba.Hex(upper), H, Rgba.Hex(lower)));
        for (int i = 0; i < 90; i++)
            c.Dot(rng.Range(0, W), rng.Range(top + 20, H), rng.Range(0.8f, 1.8f), Palette.Text.WithAlpha(rng.Range(0.04f, 0.12f)));
    }

    private static void Meadow(Canvas c)
    {
        var rng = new Prng(11);
        Sky(c, rng, "#1B1F3B", "#3B3A78");
        Scenes.Moon(c, 560, 150, 54, false);
        c.Fill(Scenes.Hill(Horizon, 34, 700, 0.5f), Canvas.Vertical(Horizon - 40, Rgba.Hex("#3C5C8A"), H, Rgba.Hex("#2B3F6E")));
        c.Fill(Scenes.Hill(Horizon + 60, 40, 520, 2.2f), Canvas.Vertical(Horizon + 20, Rgba.Hex("#3F7E78"), H, Rgba.Hex("#2C5563")));
        Ground(c, rng, Horizon + 150, "#2E5A58", "#1B2B3F");
        // Flowers come after Ground because their range, y = 710 to 800, overlaps the start of its
        // fade at 790.
        for (int i = 0; i < 40; i++)
        {
            float x = rng.Range(10, W - 10), y = rng.Range(Horizon + 70, Horizon + 160);
            var col = i % 3 == 0 ? Palette.Heart : i % 3 == 1 ? Palette.Accent : Palette.Text;
            c.Fill(Circle(x, y, rng.Range(2, 3.5f)), col, 0.7f);
        }
    }

    private static void Forest(Canvas c)
    {
        var rng = new Prng(12);
        Sky(c, rng, "#16213F", "#25406A");
        Scenes.Moon(c, 150, 140, 40, true);
        // Rows go from far to near: each is lower, taller, darker and more widely spaced than the
        // one before, and must be painted in this order so near trees cover far ones. The step is
        // 60 * spacing plus up to 24 px, so the far row advances 33 to 57 px and the near row 60
        // to 84.
        var layers = new[] { ("#2B4A6E", Horizon + 10, 150f, 0.55f), ("#1F3A58", Horizon + 80, 190f, 0.75f), ("#142842", Horizon + 170, 230f, 1f) };
        foreach (var (col, baseY, height, spacing) in layers)
            for (float x = -20; x < W + 30; x += 60 * spacing + rng.Range(0, 24))
                Scenes.Pine(c, x, baseY, height * rng.Range(0.75f, 1.1f), Rgba.Hex(col));
        // The ground's upper colour repeats the nearest tree row's colour, and its fade starts at
        // y = 805, just above that row's baseY of 810, so the trees merge into it.
        Ground(c, rng, Horizon + 165, "#142842", "#0E1A2E");
        for (int i = 0; i < 30; i++)
            c.Glow(Circle(rng.Range(20, W - 20), rng.Range(Horizon - 120, Horizon + 150), 2f), Rgba.Hex("#D8FF8A"), 11, 0.5f);
    }

    private static void Lake(Canvas c)
    {
        var rng = new Prng(13);
        Sky(c, rng, "#1A1B3D", "#35306B");
        for (int i = 0; i < 3; i++)
        {
            float y0 = 180 + i * 46;
            // A lambda captures the for variable itself, not its value, so the copy ties each
            // ribbon to its own index.
            int band = i;
            // Measures the vertical distance to a sine curve, less 10, so the ribbon is negative
            // inside and 20 px high. The three centre lines lie at y = 180, 226 and 272, and band
            // shifts the phase so the waves don't run in parallel.
            Sdf ribbon = (x, y) => MathF.Abs(y - (y0 + 36 * MathF.Sin(x / 130f + band * 1.7f))) - 10;
            c.Soft(ribbon, band == 1 ? Palette.Heal : Rgba.Hex("#7CE0F2"), 60, 0.3f);
        }
        float shore = Horizon + 20;
        var mountains = Polygon(new Vector2(-10, shore), new Vector2(90, shore - 110), new Vector2(170, shore - 60), new Vector2(290, shore - 170),
            new Vector2(400, shore - 70), new Vector2(490, shore - 130), new Vector2(610, shore - 40), new Vector2(730, shore - 90), new Vector2(730, shore));
        c.Fill(mountains, Canvas.Vertical(shore - 170, Rgba.Hex("#5B5BA0"), shore, Rgba.Hex("#2F2D62")));
        // Only peaks rising above y = 540 get snow. With shore at 660 that means the summits at
        // 490 and 530, while the left one at 550 stays bare.
        c.Fill(Intersect(mountains, Above(shore - 120)), Rgba.Hex("#E8ECFF"), 0.8f);
        c.Fill(Below(shore), Canvas.Vertical(shore, Rgba.Hex("#2C3470"), H, Rgba.Hex("#141838")));
        // Reflects the mountains by sampling them at the height mirrored about the shore: a pixel
        // at y = 760 looks up y = 560. The sine moves the lookup sideways by up to 3 px per row,
        // which ripples the outline.
        Sdf mirrored = (x, y) => mountains(x + 3 * MathF.Sin(y * 0.4f), 2 * shore - y);
        c.Fill(Intersect(mirrored, Below(shore)), Canvas.Vertical(shore, Rgba.Hex("#4A4C96", 0.6f), shore + 160, Rgba.Hex("#4A4C96", 0f)));
        for (int i = 0; i < 22; i++)
        {
            // Ripples sit on fixed rows from y = 672 to 966. Ground is painted afterwards and
            // starts at 900, so the lowest ones sink into its fade.
            float y = shore + 12 + i * 14, x = rng.Range(20, W - 140);
            c.Fill(Segment(x, y, x + rng.Range(40, 130), y, 1.2f), Palette.Text, 0.18f);
        }
        Ground(c, rng, Horizon + 260, "#1A1F47", "#10132E");
    }

    private static void Castle(Canvas c)
    {
        var rng = new Prng(14);
        Sky(c, rng, "#1E1436", "#4A2A72");
        Scenes.Moon(c, 560, 170, 90, true);
        var cliff = Polygon(new Vector2(-10, H), new Vector2(-10, Horizon - 20), new Vector2(160, Horizon - 50), new Vector2(270, Horizon - 20),
            new Vector2(360, Horizon - 40), new Vector2(500, Horizon + 10), new Vector2(620, Horizon + 40), new Vector2(730, Horizon + 50), new Vector2(730, H));
        c.Fill(cliff, Canvas.Vertical(Horizon - 50, Rgba.Hex("#3A2658"), H, Rgba.Hex("#1D1233")));
        float b = Horizon - 30;
        var towerL = RoundRect(110, b - 150, 166, b, 4);
        var towerR = RoundRect(280, b - 180, 342, b, 4);
        var keep = RoundRect(156, b - 110, 290, b, 4);
        // Six battlements, 14 px wide at a 22 px pitch. They reach 4 px down into the keep, whose
        // top is b - 110, so the union leaves no gap.
        var crenels = Union(Enumerable.Range(0, 6).Select(i => RoundRect(160 + i * 22, b - 124, 174 + i * 22, b - 106, 1.5f)).ToArray());
        var roofL = Round(Polygon(new Vector2(100, b - 146), new Vector2(176, b - 146), new Vector2(138, b - 214)), 2);
        var roofR = Round(Polygon(new Vector2(270, b - 176), new Vector2(352, b - 176), new Vector2(311, b - 254)), 2);
        var walls = Union(towerL, towerR, keep, crenels);
        c.Glow(Union(walls, roofL, roofR), Rgba.Hex("#B58CFF"), 20, 0.25f);
        c.Fill(walls, Canvas.Linear(100, 0, 350, 0, Rgba.Hex("#3A2860"), Rgba.Hex("#54408A")));
        c.Fill(Union(roofL, roofR), Canvas.Vertical(b - 254, Rgba.Hex("#9A6CD8"), b - 146, Rgba.Hex("#5E3E96")));
        // Window centres: x = 138 and 311 are the middles of the left and right towers, and the
        // last two lie in the keep. These are fixed numbers, so moving a tower means moving its
        // windows too.
        foreach (var (x, y) in new[] { (138f, b - 100), (311f, b - 130), (311f, b - 70), (205f, b - 60), (240f, b - 60) })
        {
            c.Glow(RoundRect(x - 6, y - 10, x + 6, y + 10, 6), Rgba.Hex("#D49CFF"), 14, 0.5f);
            c.Fill(RoundRect(x - 6, y - 10, x + 6, y + 10, 6), Rgba.Hex("#FFE6A0"));
        }
        Ground(c, rng, Horizon + 160, "#2A1A45", "#140C24");
    }
}
