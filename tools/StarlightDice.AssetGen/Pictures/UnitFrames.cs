/*
 * Builds the still frames of the heroes, slimes and thorn trap as pictures, each pairing an output
 * name with a callback that paints it. UnitFrames.All walks the Heroes and Slimes tables and gives
 * each entry six frames, while the bodies themselves are painted by Units. Slimes pass through a
 * local helper that settles the crown and then paints the kind's mark over the finished body. The
 * marks use fixed pixel positions that match the geometry of Units.Slime at scale 1, so the two
 * have to change together.
 */
using System.Numerics;
using StarlightDice.AssetGen.Imaging;
using static StarlightDice.AssetGen.Imaging.Shapes;

namespace StarlightDice.AssetGen.Pictures;

/// <summary>
/// The board units' animation frames, one folder per unit template named by the tables' resource name:
/// Units/{resource}/{idle, attack, hurt, flash, down, cheer}. Every unit faces right; the game mirrors it.
/// The motion between frames (bob, hop, lunge, squash) is the game's; these are the poses.
/// </summary>
public static class UnitFrames
{
    /// <summary>
    /// Units draws in coordinates laid out for a 128-pixel square, and the frames call it at scale
    /// 1 with no offset. Changing this number alone would resize the canvas but not the art.
    /// </summary>
    public const int Size = 128;

    /// <summary>A slime kind: its colour, whether it is a big one, a mark on it and its face at rest.</summary>
    private sealed record SlimeKind(string Resource, string Color, bool Boss, Action<Canvas>? Mark = null, Face Rest = Face.Open, bool Crown = true);

    /// <summary>
    /// Rest alters only the idle frame: the sleepy kind has closed lids there but open eyes when it
    /// attacks. Crown matters only together with Boss, so the small kinds can leave it true.
    /// </summary>
    private static readonly SlimeKind[] Slimes =
    [
        new("Enemy_Slime_Green", "#6FDC7A", false),
        new("Enemy_Slime_Blue", "#5FB4FF", false, Droplet),
        new("Enemy_Slime_Pink", "#FF8FC0", false, Bow),
        new("Enemy_Slime_Moss", "#9BBF4E", false, Sprout),
        new("Enemy_Slime_Sleepy", "#B7A6F0", false, Nightcap, Face.Closed),
        new("Enemy_Slime_Moon", "#F2E08A", false, Crescent),
        new("Enemy_Slime_MoonGrandma", "#CFC6EE", true, Grandma, Crown: false),
        new("Enemy_Slime_StarKing", "#A274F0", true),
        new("Enemy_Slime_Star", "#FFC24D", false, ForeheadStar),
    ];

    /// <summary>The heroes by the tables' resource names.</summary>
    public static readonly (string Resource, HeroLook Look)[] Heroes =
    [
        ("Hero_Warrior", HeroLook.Warrior),
        ("Hero_Guardian", HeroLook.Guardian),
        ("Hero_Scout", HeroLook.Scout),
    ];

    /// <summary>Resource names of every slime drawn here.</summary>
    public static IEnumerable<string> SlimeResources => Slimes.Select(k => k.Resource);

    /// <summary>
    /// Yields 75 pictures: six frames for each of 3 heroes and 9 slimes, plus 3 for the trap. The
    /// callbacks capture look, kind and the poses, which are new variables in each loop pass, so a
    /// callback run later still paints its own unit.
    /// </summary>
    public static IEnumerable<Picture> All()
    {
        foreach (var (resource, look) in Heroes)
        {
            var folder = $"Units/{resource}/";
            yield return Frame(folder + "idle", c => Units.Hero(c, 1f, 0, 0, HeroPose.Idle, look));
            yield return Frame(folder + "attack", c => Units.Hero(c, 1f, 0, 0, HeroPose.Attack, look));
            yield return Frame(folder + "hurt", c => Units.Hero(c, 1f, 0, 0, HeroPose.Hurt, look));
            yield return Frame(folder + "flash", c => Flash(c, d => Units.Hero(d, 1f, 0, 0, HeroPose.Hurt, look)));
            yield return Frame(folder + "down", c => Units.Hero(c, 1f, 0, 0, HeroPose.Down, look));
            yield return Frame(folder + "cheer", c => Units.Hero(c, 1f, 0, 0, HeroPose.Cheer, look));
        }

        foreach (var kind in Slimes)
        {
            var folder = $"Units/{kind.Resource}/";
            // LookRight is set on each pose here because SlimePose looks left by default, while
            // these frames face right.
            var rest = new SlimePose(kind.Rest, Mouth.Smile, LookRight: true);
            // Angry gives the stern brows to kinds without a crown; a crowned boss has them in
            // every frame.
            var attack = new SlimePose(Face.Open, Mouth.Open, LookRight: true, Angry: true);
            var hurt = new SlimePose(Face.Squint, Mouth.Wobble, LookRight: true);
            var down = new SlimePose(Face.Dizzy, Mouth.Wobble, LookRight: true);
            yield return Frame(folder + "idle", c => Slime(c, kind, rest));
            yield return Frame(folder + "attack", c => Slime(c, kind, attack));
            yield return Frame(folder + "hurt", c => Slime(c, kind, hurt));
            yield return Frame(folder + "flash", c => Flash(c, d => Slime(d, kind, hurt)));
            yield return Frame(folder + "down", c => Slime(c, kind, down));
            yield return Frame(folder + "cheer", c => Slime(c, kind, new SlimePose(Face.Happy, Mouth.Open, LookRight: true)));
        }

        const string trap = "Units/Obstacle_ThornTrap/";
        yield return Frame(trap + "idle", c => Units.ThornTrap(c));
        // Reach 1.45 puts the spike tips 29 pixels above their base line instead of 20.
        yield return Frame(trap + "strike", c => Units.ThornTrap(c, 1.45f));
        yield return Frame(trap + "flash", c => Flash(c, d => Units.ThornTrap(d, 1.45f)));
    }

    private static Picture Frame(string file, Action<Canvas> draw) => new(file, null, Size, Size, draw);

    private static void Flash(Canvas c, Action<Canvas> draw)
    {
        // The unit has to be painted first, since the whitening works on what the canvas already
        // holds.
        draw(c);
        c.MixToward(Rgba.White, 0.72f);
    }

    private static void Slime(Canvas c, SlimeKind kind, SlimePose pose)
    {
        // The kind's Crown overwrites the pose's, so the poses built in All need not mention it.
        // The mark comes last and does not know the pose, so it stays in the same place in each
        // frame.
        Units.Slime(c, Rgba.Hex(kind.Color), 1f, kind.Boss, pose: pose with { Crown = kind.Crown });
        kind.Mark?.Invoke(c);
    }

    // Marks, drawn over the 128-pixel slime: the top of a small slime's dome is at y 34, of a big one at y 26.

    private static void Droplet(Canvas c)
    {
        // The triangle's base lies inside the circle, so the blend gives one drop with one
        // outline. It runs from y 14 to 37 (30 + 7), the same span as the gradient below.
        var drop = SmoothUnion(Circle(64, 30, 7), Polygon(new Vector2(58, 28), new Vector2(70, 28), new Vector2(66, 14)), 3);
        c.FillOutlined(drop, Canvas.Vertical(14, Rgba.Hex("#BFE4FF"), 37, Rgba.Hex("#5FB4FF")), Rgba.Hex("#1F4E7A"), 2.2f);
        c.Fill(Circle(62, 29, 2), Rgba.White, 0.8f);
    }

    private static void Bow(Canvas c)
    {
        var outline = Rgba.Hex("#7A2550");
        var wings = Union(Round(Polygon(new Vector2(82, 40), new Vector2(70, 30), new Vector2(70, 50)), 2),
            Round(Polygon(new Vector2(82, 40), new Vector2(94, 30), new Vector2(94, 50)), 2));
        c.FillOutlined(wings, Rgba.Hex("#FF5C9A"), outline, 2.2f);
        // The knot goes on last to cover the point (82, 40) where the two wings meet.
        c.FillOutlined(Circle(82, 40, 4.5f), Rgba.Hex("#FFD1E4"), outline, 2);
    }

    private static void Sprout(Canvas c)
    {
        var outline = Rgba.Hex("#2F4A12");
        // The stem starts at y 36, two pixels inside a dome whose top is at 34, so no gap shows.
        c.Fill(Segment(64, 36, 64, 22, 1.8f), outline);
        c.FillOutlined(Rotate(Ellipse(55, 20, 9, 4.5f), 55, 20, -0.5f), Rgba.Hex("#7CD65A"), outline, 2);
        c.FillOutlined(Rotate(Ellipse(73, 18, 9, 4.5f), 73, 18, 0.5f), Rgba.Hex("#9BE870"), outline, 2);
        foreach (var (x, y) in new[] { (44f, 88f), (80f, 94f), (92f, 80f) })
            c.Fill(Circle(x, y, 3), Rgba.Hex("#5E8A2A"), 0.55f);
    }

    private static void Nightcap(Canvas c)
    {
        var outline = Rgba.Hex("#3B2C70");
        var cap = Round(Polygon(new Vector2(42, 44), new Vector2(86, 44), new Vector2(104, 18), new Vector2(70, 22)), 3);
        c.FillOutlined(cap, Canvas.Vertical(18, Rgba.Hex("#7C8CF8"), 46, Rgba.Hex("#5A66C8")), outline, 2.2f);
        // The brim spans y 40 to 48 and hides the cap's lower edge at 44, so it must follow the
        // cap.
        c.FillOutlined(RoundRect(40, 40, 88, 48, 4), Palette.Cream, outline, 2);
        c.FillOutlined(Circle(104, 18, 5.5f), Palette.Cream, outline, 2);
        c.Fill(Star(96, 32, 4, 1.7f, 5), Palette.Accent);
    }

    /// <summary>
    /// This overload fits the Action&lt;Canvas&gt; in the Slimes table; Grandma calls the other one
    /// to set the moon higher.
    /// </summary>
    private static void Crescent(Canvas c) => Crescent(c, 64, 50);

    private static void Crescent(Canvas c, float x, float y)
    {
        // The bite is shifted right and up by (4, -3), which leaves the crescent thickest at its
        // lower left.
        var moon = Subtract(Circle(x, y, 8), Circle(x + 4, y - 3, 7));
        c.FillOutlined(moon, Rgba.Hex("#FFF6D6"), Rgba.Hex("#8A6A10"), 1.8f);
    }

    private static void Grandma(Canvas c)
    {
        var outline = Rgba.Hex("#4A3F70");
        // a silver bun and round glasses
        c.FillOutlined(Circle(64, 22, 11), Canvas.Vertical(11, Rgba.White, 33, Rgba.Hex("#C9C9DD")), outline, 2.2f);
        c.Fill(Segment(54, 24, 74, 20, 1.6f), Rgba.Hex("#B58CFF"));
        // The lenses sit on the big slime's eye centres in Units.Slime, x 50 and 76 at y 66; move
        // them together.
        foreach (float ex in new[] { 50f, 76f })
            c.Fill(Ring(Circle(ex, 66, 11), 1.6f), Rgba.Hex("#5A4A2A"));
        // The bridge fills the gap between the lenses, from 50 + 11 = 61 to 76 - 11 = 65.
        c.Fill(Segment(61, 64, 65, 64, 1.4f), Rgba.Hex("#5A4A2A"));
        Crescent(c, 64, 42);
    }

    private static void ForeheadStar(Canvas c)
    {
        c.FillOutlined(Star(64, 48, 9, 4, 5), Rgba.Hex("#FFF6D6"), Rgba.Hex("#8A5A00"), 1.8f);
        c.Fill(Star(92, 40, 4, 1.5f, 4), Rgba.White, 0.9f);
    }
}
