/*
 * Draws the large scenery pictures: a tall night sky, four chapter landscapes and the logo card.
 * The sequence only pairs sizes with drawing methods, and each method runs when Picture.Render
 * passes it a canvas. A scene paints from back to front, so later shapes hide earlier ones, and
 * takes its scatter from a generator with a fixed seed of its own. Because that generator is
 * passed on to the helpers, the order and number of calls to it decide where things land. The
 * chapter scenes end by masking the canvas to a rounded frame.
 */
using System.Numerics;
using StarlightDice.AssetGen.Imaging;
using static StarlightDice.AssetGen.Imaging.Shapes;

namespace StarlightDice.AssetGen.Pictures;

/// <summary>Big pictures: the starry background, the four chapter pictures and the logo card.</summary>
public static class Scenes
{
    public static IEnumerable<Picture> All()
    {
        // Sizes here and coordinates in the drawing methods belong together: the chapter scenes
        // write 360 and x limits near 560 as literals, so a new size means reworking them. Only
        // the chapter pictures carry an alias, equal to their file path.
        yield return new Picture("Backgrounds/night_sky", null, 720, 1280, NightSky);
        yield return new Picture("StageImage/chapter_1", "StageImage/chapter_1", 560, 360, Meadow);
        yield return new Picture("StageImage/chapter_2", "StageImage/chapter_2", 560, 360, Forest);
        yield return new Picture("StageImage/chapter_3", "StageImage/chapter_3", 560, 360, Lake);
        yield return new Picture("StageImage/chapter_4", "StageImage/chapter_4", 560, 360, Castle);
        yield return new Picture("UI/logo", null, 640, 320, Logo);
    }

    internal static void Stars(Canvas c, Prng rng, int count, float maxY, float brightness = 1f)
    {
        // A star makes six generator calls whichever radius range is chosen, so changing the count
        // shifts everything the caller draws from the same generator afterwards. About nine in ten
        // stars get a radius of 0.5 to 1.2, the rest 1.3 to 2.0.
        for (int i = 0; i < count; i++)
        {
            float x = rng.Range(0, c.Width), y = rng.Range(0, maxY);
            float r = rng.NextFloat() < 0.9f ? rng.Range(0.5f, 1.2f) : rng.Range(1.3f, 2.0f);
            var col = Rgba.Lerp(Palette.Text, Palette.Accent, rng.NextFloat() * 0.5f);
            c.Dot(x, y, r, col.WithAlpha(rng.Range(0.35f, 0.95f) * brightness));
        }
    }

    internal static void Twinkle(Canvas c, float x, float y, float size, Rgba color)
    {
        // Size is the length of the star's points and the rest scales from it: at size 10 the
        // glowing core has radius 1.5 and the star's inner radius is 1.8.
        c.Glow(Circle(x, y, size * 0.15f), color, size * 0.9f, 0.35f);
        c.Fill(Star(x, y, size, size * 0.18f, 4), color);
    }

    /// <summary>
    /// The haze bar is turned about its own centre (360, 490). It is 1120 long, so even when tilted
    /// the middles of its ends lie near x = -166 and 886, outside the 720-pixel canvas.
    /// </summary>
    private static void NightSky(Canvas c)
    {
        c.Clear(Canvas.Vertical(0, Palette.NightTop, c.Height, Palette.NightBottom));
        var rng = new Prng(100);
        // a faint band of haze across the sky
        c.Soft(Rotate(RoundRect(-200, 420, 920, 560, 70), 360, 490, -0.35f), Rgba.Hex("#5A4F9A"), 160, 0.25f);
        Stars(c, rng, 520, c.Height * 0.9f);
        for (int i = 0; i < 9; i++)
            Twinkle(c, rng.Range(40, 680), rng.Range(40, 1100), rng.Range(7, 13), Rgba.Lerp(Palette.Text, Palette.Accent, rng.NextFloat()));
    }

    /// <summary>
    /// Negative means inside, and y grows downward, so all points under the wave are filled. With
    /// base 230, amplitude 22 and phase 0.5, the surface at x = 0 is about 219.5, and y = 300 gives
    /// about -80.5. The value is the vertical gap to the wave, not the shortest distance, so the
    /// two differ on slopes.
    /// </summary>
    internal static Sdf Hill(float baseY, float amplitude, float wavelength, float phase) =>
        (x, y) => (baseY - amplitude * MathF.Sin(x / wavelength * MathF.Tau + phase)) - y;

    /// <summary>
    /// Used as a mask at the end of a scene, so shapes that run past the edges are trimmed to the
    /// same rounded corners. Anything painted after the mask would escape it.
    /// </summary>
    private static Sdf Frame(Canvas c) => RoundRect(0, 0, c.Width, c.Height, 24);

    internal static void Moon(Canvas c, float x, float y, float r, bool crescent)
    {
        c.Glow(Circle(x, y, r), Palette.Accent, r * 2.2f, 0.25f);
        // The crescent is cut by a smaller disc shifted up and right, leaving about 0.67r at its
        // thickest, on the lower left.
        Sdf moon = crescent ? Subtract(Circle(x, y, r), Circle(x + r * 0.45f, y - r * 0.25f, r * 0.85f)) : Circle(x, y, r);
        c.Fill(moon, Canvas.Radial(x - r * 0.3f, y - r * 0.3f, r * 1.6f, Rgba.Hex("#FFF6D6"), Palette.Accent));
        // Craters are for the full moon only. The larger one is centred about 0.49r from the
        // centre of the crescent's cut-out, whose radius is 0.85r, so it would be painted on open
        // sky.
        if (!crescent)
        {
            c.Fill(Circle(x + r * 0.25f, y + r * 0.2f, r * 0.18f), Rgba.Hex("#F0C85A"), 0.6f);
            c.Fill(Circle(x - r * 0.3f, y + r * 0.35f, r * 0.1f), Rgba.Hex("#F0C85A"), 0.6f);
        }
    }

    private static void Meadow(Canvas c)
    {
        var rng = new Prng(1);
        c.Clear(Canvas.Vertical(0, Palette.NightTop, 360, Rgba.Hex("#3B3A78")));
        Stars(c, rng, 160, 220);
        Moon(c, 420, 90, 40, false);
        c.Fill(Hill(230, 22, 420, 0.5f), Canvas.Vertical(190, Rgba.Hex("#3C5C8A"), 360, Rgba.Hex("#2B3F6E")));
        c.Fill(Hill(265, 26, 330, 2.2f), Canvas.Vertical(230, Rgba.Hex("#3F7E78"), 360, Rgba.Hex("#2C5563")));
        // The nearest hill crests at about y = 292 around x = 290, which is where the path narrows
        // out at 290. Changing this hill's numbers would detach the path from its horizon.
        c.Fill(Hill(310, 18, 500, 4.0f), Canvas.Vertical(280, Rgba.Hex("#4E9A7A"), 360, Rgba.Hex("#336B5E")));
        // a winding path toward the horizon
        var path = Polygon(new Vector2(250, 360), new Vector2(330, 360), new Vector2(300, 320), new Vector2(292, 290), new Vector2(280, 290), new Vector2(268, 320));
        c.Fill(Round(path, 2), Rgba.Hex("#D9C89A"), 0.55f);
        for (int i = 0; i < 26; i++)
        {
            float x = rng.Range(10, 550), y = rng.Range(300, 350);
            var col = i % 3 == 0 ? Palette.Heart : i % 3 == 1 ? Palette.Accent : Palette.Text;
            c.Fill(Circle(x, y, rng.Range(2, 3.5f)), col, 0.85f);
        }
        c.Mask(Frame(c));
    }

    internal static void Pine(Canvas c, float x, float baseY, float h, Rgba col)
    {
        // The parts are measured upward from the foot at baseY and overlap, so the union has no
        // gaps. For h = 100 and baseY = 300 the trunk spans 300 to 280, the lower tier 285 to 235
        // and the upper tier 255 to 200.
        var tree = Union(
            Polygon(new Vector2(x - h * 0.28f, baseY - h * 0.15f), new Vector2(x + h * 0.28f, baseY - h * 0.15f), new Vector2(x, baseY - h * 0.65f)),
            Polygon(new Vector2(x - h * 0.22f, baseY - h * 0.45f), new Vector2(x + h * 0.22f, baseY - h * 0.45f), new Vector2(x, baseY - h)),
            RoundRect(x - h * 0.04f, baseY - h * 0.2f, x + h * 0.04f, baseY, 1));
        c.Fill(Round(tree, 1.5f), col);
    }

    private static void Forest(Canvas c)
    {
        var rng = new Prng(2);
        c.Clear(Canvas.Vertical(0, Rgba.Hex("#16213F"), 360, Rgba.Hex("#25406A")));
        Stars(c, rng, 140, 200);
        Moon(c, 110, 80, 28, true);
        // Rows run from far to near, each darker, taller and more widely spaced. The nearest has
        // its foot at 370, below the 360-pixel canvas, so its trunks run off the bottom.
        var layers = new[] { (Rgba.Hex("#2B4A6E"), 250f, 90f, 0.55f), (Rgba.Hex("#1F3A58"), 300f, 120f, 0.75f), (Rgba.Hex("#142842"), 370f, 160f, 1f) };
        foreach (var (col, baseY, height, spacing) in layers)
        {
            for (float x = -20; x < 590; x += 46 * spacing + rng.Range(0, 20))
                Pine(c, x, baseY, height * rng.Range(0.75f, 1.1f), col);
        }
        // fireflies
        for (int i = 0; i < 24; i++)
        {
            float x = rng.Range(20, 540), y = rng.Range(170, 340);
            c.Glow(Circle(x, y, 1.8f), Rgba.Hex("#D8FF8A"), 9, 0.55f);
        }
        c.Mask(Frame(c));
    }

    private static void Lake(Canvas c)
    {
        var rng = new Prng(3);
        c.Clear(Canvas.Vertical(0, Rgba.Hex("#1A1B3D"), 220, Rgba.Hex("#35306B")));
        // aurora ribbons
        for (int i = 0; i < 3; i++)
        {
            // y0 is new in each pass, but the lambda also captures i, which all passes of a for
            // loop share. The band must therefore be sampled before its own pass ends.
            float y0 = 70 + i * 28;
            Sdf band = (x, y) => MathF.Abs(y - (y0 + 22 * MathF.Sin(x / 90f + i * 1.7f))) - 7;
            c.Soft(band, i == 1 ? Palette.Heal : Rgba.Hex("#7CE0F2"), 40, 0.35f);
        }
        Stars(c, rng, 120, 200);
        var mountains = Polygon(new Vector2(-10, 222), new Vector2(70, 150), new Vector2(130, 190), new Vector2(220, 110), new Vector2(300, 180),
            new Vector2(370, 135), new Vector2(460, 196), new Vector2(520, 160), new Vector2(580, 222));
        c.Fill(mountains, Canvas.Vertical(110, Rgba.Hex("#5B5BA0"), 222, Rgba.Hex("#2F2D62")));
        // snow caps
        c.Fill(Intersect(mountains, Above(140)), Rgba.Hex("#E8ECFF"), 0.85f);
        // the lake, with the mountains mirrored and rippled in it
        c.Fill(Below(222), Canvas.Vertical(222, Rgba.Hex("#2C3470"), 360, Rgba.Hex("#1A1F47")));
        // the reflection fades with depth, as on still water
        Sdf mirrored = (x, y) => mountains(x + 3 * MathF.Sin(y * 0.5f), 444 - y);
        // The mirror reads the mountains at 444 - y, twice the shoreline of 222: y = 230 shows
        // what stands at 214, and the peak at 110 lands at 334. The sine shifts each row sideways
        // by up to 3 pixels.
        c.Fill(Intersect(mirrored, Below(222)), Canvas.Vertical(222, Rgba.Hex("#4A4C96", 0.7f), 330, Rgba.Hex("#4A4C96", 0f)));
        // The snow line at 140 mirrors to 444 - 140 = 304, so this limit must move with the snow
        // caps or the shoreline.
        c.Fill(Intersect(Intersect(mirrored, Below(222)), Below(304)), Canvas.Vertical(304, Rgba.Hex("#C8CCF0", 0.35f), 334, Rgba.Hex("#C8CCF0", 0f)));
        for (int i = 0; i < 14; i++)
        {
            float y = 232 + i * 9, x = rng.Range(40, 460);
            c.Fill(Segment(x, y, x + rng.Range(30, 90), y, 1), Palette.Text, 0.25f);
        }
        c.Fill(Segment(390, 230, 410, 230, 1.5f), Palette.Accent, 0.6f);
        c.Mask(Frame(c));
    }

    private static void Castle(Canvas c)
    {
        var rng = new Prng(4);
        c.Clear(Canvas.Vertical(0, Rgba.Hex("#1E1436"), 360, Rgba.Hex("#4A2A72")));
        Stars(c, rng, 150, 260);
        Moon(c, 440, 110, 70, true);
        var cliff = Polygon(new Vector2(-10, 360), new Vector2(-10, 250), new Vector2(120, 230), new Vector2(200, 250), new Vector2(260, 236),
            new Vector2(360, 270), new Vector2(450, 300), new Vector2(570, 320), new Vector2(570, 360));
        c.Fill(cliff, Canvas.Vertical(230, Rgba.Hex("#3A2658"), 360, Rgba.Hex("#1D1233")));
        var towerL = RoundRect(80, 140, 120, 240, 3);
        var towerR = RoundRect(200, 120, 244, 245, 3);
        var roofL = Round(Polygon(new Vector2(72, 144), new Vector2(128, 144), new Vector2(100, 96)), 1.5f);
        var roofR = Round(Polygon(new Vector2(192, 124), new Vector2(252, 124), new Vector2(222, 70)), 1.5f);
        var keep = RoundRect(112, 170, 206, 245, 3);
        // Five blocks 12 wide at steps of 19 span x = 114 to 202, within the keep's 112 to 206.
        // They reach down to 172, two pixels into the keep, so they join it without a gap.
        var crenels = Union(Enumerable.Range(0, 5).Select(i => RoundRect(114 + i * 19, 160, 126 + i * 19, 172, 1)).ToArray());
        var walls = Union(towerL, towerR, keep, crenels);
        // moonlight from the right picks out the silhouette against the dark sky
        c.Glow(Union(walls, roofL, roofR), Rgba.Hex("#B58CFF"), 14, 0.25f);
        c.Fill(walls, Canvas.Linear(80, 0, 250, 0, Rgba.Hex("#3A2860"), Rgba.Hex("#54408A")));
        c.Fill(Union(roofL, roofR), Canvas.Vertical(70, Rgba.Hex("#9A6CD8"), 144, Rgba.Hex("#5E3E96")));
        // lit windows, a purple glow from within
        foreach (var (x, y) in new[] { (100f, 180f), (222f, 160f), (222f, 200f), (150f, 200f), (170f, 200f) })
        {
            c.Glow(RoundRect(x - 4, y - 7, x + 4, y + 7, 4), Rgba.Hex("#D49CFF"), 10, 0.5f);
            c.Fill(RoundRect(x - 4, y - 7, x + 4, y + 7, 4), Rgba.Hex("#FFE6A0"));
        }
        // Both pennants start at a roof's peak, (100, 96) and (222, 70), so they must move with
        // the roofs.
        c.Fill(Polygon(new Vector2(100, 96), new Vector2(100, 80), new Vector2(116, 86)), Palette.Heart);
        c.Fill(Polygon(new Vector2(222, 70), new Vector2(222, 52), new Vector2(240, 59)), Palette.Heart);
        // little slimes on the road
        for (int i = 0; i < 4; i++)
        {
            float x = 330 + i * 55, y = 300 + i * 9;
            // The colour is picked by index, so the array needs as many entries as the loop has
            // passes; a fifth slime without a fifth colour would throw.
            var col = new[] { Rgba.Hex("#6FDC7A"), Rgba.Hex("#5FB4FF"), Rgba.Hex("#FF8FC0"), Rgba.Hex("#A274F0") }[i];
            c.Fill(Intersect(Circle(x, y, 11), Above(y + 6)), col);
            c.Fill(Circle(x - 4, y - 4, 2.4f), Rgba.White, 0.7f);
        }
        c.Mask(Frame(c));
    }

    private static void Logo(Canvas c)
    {
        // a glowing die with a star, the name in the starlight colour, all on a soft panel
        var card = RoundRect(10, 10, 630, 310, 40);
        c.Soft(Translate(card, 0, 8), Rgba.Black, 24, 0.4f);
        c.Fill(card, Canvas.Vertical(10, Rgba.Hex("#3A3570"), 310, Rgba.Hex("#2A2656")));
        c.Fill(Ring(Round(card, -8), 2), Palette.Accent, 0.5f);
        var rng = new Prng(5);
        for (int i = 0; i < 40; i++) c.Dot(rng.Range(30, 610), rng.Range(30, 290), rng.Range(0.6f, 1.6f), Palette.Text.WithAlpha(rng.Range(0.3f, 0.8f)));

        var die = Rotate(RoundRect(268, 28, 372, 132, 22), 320, 80, 0.2f);
        c.Glow(die, Palette.Accent, 40, 0.35f);
        c.FillOutlined(die, Canvas.Vertical(28, Palette.Cream, 132, Palette.CreamShade), Palette.AccentText, 4);
        // The star turns about the die's centre (320, 80) rather than its own (320, 82), by the
        // same angle, so it keeps its place on the tilted face.
        c.FillOutlined(Rotate(Star(320, 82, 32, 14, 5), 320, 80, 0.2f), Canvas.Vertical(50, Rgba.Hex("#FFF1B0"), 112, Rgba.Hex("#F4B73E")), Rgba.Hex("#8A5A00"), 3);

        StrokeFont.Draw(c, "STARLIGHT", 320, 190, 52, 7, Palette.Accent, Palette.AccentText);
        StrokeFont.Draw(c, "DICE", 320, 262, 52, 7, Palette.Text, Palette.Ink);
        c.Fill(Star(120, 226, 12, 3, 4), Palette.Accent);
        c.Fill(Star(520, 226, 12, 3, 4), Palette.Accent);
    }
}
