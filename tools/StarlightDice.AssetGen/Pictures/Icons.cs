/*
 * Draws the 96 × 96 action faces for the dice and the small interface icons. All yields each
 * picture with its painter; Face wraps an action icon so that FaceBase is painted first and the
 * icon lands on top. GlossyHeart, ShieldIcon and Padlock take a centre and a size or scale, which
 * lets pictures of different sizes reuse them, while the other painters use fixed coordinates for
 * their own canvas. Most shapes go through FillOutlined with a vertical gradient, light above and
 * darker below.
 */
using System.Numerics;
using StarlightDice.AssetGen.Imaging;
using static StarlightDice.AssetGen.Imaging.Shapes;

namespace StarlightDice.AssetGen.Pictures;

/// <summary>Dice-face action icons (named by action) and the small icons of the bars and buttons.</summary>
public static class Icons
{
    public static IEnumerable<Picture> All()
    {
        // named exactly like the actions, so the icon atlas is found by action name
        yield return Face("Move_Up", c => Arrow(c, -MathF.PI / 2));
        // Angles turn clockwise on screen because y grows downwards: a quarter turn takes the
        // right-pointing arrow to down, and minus a quarter turn to up.
        yield return Face("Move_Down", c => Arrow(c, MathF.PI / 2));
        yield return Face("Move_Left", c => Arrow(c, MathF.PI));
        yield return Face("Move_Right", c => Arrow(c, 0));
        yield return Face("Normal_Attack", Sword);
        yield return Face("Heal", HealHeart);
        yield return Face("Shield", c => ShieldIcon(c, 48, 50, 54));
        yield return Face("Nothing", Dash);
        yield return new Picture("Dice/face_blank", null, 96, 96, FaceBase);

        yield return new Picture("UI/icon_heart", null, 48, 48, c => GlossyHeart(c, 24, 25, 42, Palette.Heart));
        // Uses the same centre and size as the full heart, so swapping one for the other doesn't
        // shift the outline. BattlePictures.HalfHeart relies on these numbers as well, to lay half
        // of a full heart over an empty one.
        yield return new Picture("UI/icon_heart_empty", null, 48, 48, c => GlossyHeart(c, 24, 25, 42, Rgba.Hex("#5A547F")));
        yield return new Picture("UI/icon_shield", null, 48, 48, c => ShieldIcon(c, 24, 24, 42));
        yield return new Picture("UI/padlock", null, 64, 64, c => Padlock(c, 32, 34, 1f));
        yield return new Picture("UI/icon_coin", null, 64, 64, Coin);
        yield return new Picture("UI/icon_energy", null, 64, 64, Energy);
        yield return new Picture("UI/icon_gear", null, 64, 64, Gear);
        yield return new Picture("UI/icon_check", null, 64, 64, Check);
        yield return new Picture("UI/arrow_left", null, 64, 64, c => CarouselArrow(c, true));
        yield return new Picture("UI/arrow_right", null, 64, 64, c => CarouselArrow(c, false));
    }

    /// <summary>
    /// The action name becomes part of the output path, so renaming an action here renames its
    /// picture.
    /// </summary>
    private static Picture Face(string action, Action<Canvas> icon) =>
        new("ActionIcon/" + action, "ActionIcon/" + action, 96, 96, c =>
        {
            FaceBase(c);
            icon(c);
        });

    /// <summary>A cream rounded square, the face of a die.</summary>
    public static void FaceBase(Canvas c)
    {
        // The darker square is 3 px taller than the cream one painted over it, 93 against 90, and
        // the strip left showing at the bottom reads as the die's thickness.
        var sq = RoundRect(3, 3, 93, 93, 18);
        c.Fill(sq, Palette.CreamShade.Shade(-0.25f));
        c.Fill(RoundRect(3, 3, 93, 90, 18), Canvas.Vertical(3, Palette.Cream, 90, Palette.CreamShade));
        // The clip keeps only the part of the inner ring from y = 40 down, so the shine runs along
        // the lower sides and the bottom.
        c.Fill(Intersect(Ring(RoundRect(7, 7, 89, 86, 14), 1.2f), Below(40)), Rgba.White, 0.7f);
    }

    /// <summary>
    /// Takes the edge colour from the icon's own fill, so changing a Palette colour carries its
    /// outline along.
    /// </summary>
    private static Rgba Outline(Rgba c) => c.Shade(-0.55f);

    private static void Arrow(Canvas c, float angle)
    {
        // Modelled pointing right and turned about the canvas centre. The gradient is given in
        // canvas coordinates and isn't rotated, so all four directions stay lighter at the top.
        var shape = Polygon(new Vector2(22, 40), new Vector2(50, 40), new Vector2(50, 26), new Vector2(74, 48),
            new Vector2(50, 70), new Vector2(50, 56), new Vector2(22, 56));
        var rotated = Rotate(Round(shape, 3), 48, 48, angle);
        var col = Palette.Secondary;
        c.FillOutlined(rotated, Canvas.Vertical(24, col.Shade(0.25f), 72, col.Shade(-0.1f)), Outline(col), 3);
    }

    private static void Sword(Canvas c)
    {
        var outline = Rgba.Hex("#3B3358");
        // Each part of the sword is modelled upright around x = 48 and given the same 45° turn
        // about (48, 48), which keeps the parts in line. The tip at (48, 14), 34 px above the
        // centre, ends up near (72, 24), the upper right. A new part needs the same rotation.
        var blade = Rotate(Polygon(new Vector2(44, 62), new Vector2(52, 62), new Vector2(52, 22), new Vector2(48, 14), new Vector2(44, 22)), 48, 48, MathF.PI / 4);
        c.FillOutlined(blade, Canvas.Linear(30, 60, 70, 20, Rgba.Hex("#C9D0EE"), Rgba.White), outline, 3);
        // Guard, grip and pommel are painted in turn, each overlapping or touching the one before,
        // so no background shows through the joints.
        var guard = Rotate(RoundRect(34, 60, 62, 66, 3), 48, 48, MathF.PI / 4);
        c.FillOutlined(guard, Palette.Accent, outline, 3);
        var grip = Rotate(RoundRect(45, 66, 51, 78, 2.5f), 48, 48, MathF.PI / 4);
        c.FillOutlined(grip, Rgba.Hex("#FF8A5B"), outline, 3);
        var pommel = Rotate(Circle(48, 81, 4), 48, 48, MathF.PI / 4);
        c.FillOutlined(pommel, Palette.Accent, outline, 3);
    }

    private static void HealHeart(Canvas c)
    {
        GlossyHeart(c, 46, 50, 58, Palette.Heart);
        // The plus is centred on (68, 66), over the heart's lower right edge; its own dark outline
        // separates the two.
        var plus = Union(RoundRect(64, 54, 72, 78, 2.5f), RoundRect(56, 62, 80, 70, 2.5f));
        c.FillOutlined(plus, Palette.Heal, Outline(Palette.Heal), 3);
    }

    public static void GlossyHeart(Canvas c, float cx, float cy, float size, Rgba color)
    {
        var heart = Heart(cx, cy, size);
        // The outline grows with the heart but not below 2: size 58 gives about 3.6 and size 42
        // about 2.6, while sizes under 32 use the minimum.
        c.FillOutlined(heart, Canvas.Vertical(cy - size / 2, color.Shade(0.25f), cy + size / 2, color.Shade(-0.1f)), Outline(color), Math.Max(2, size / 16));
        c.Fill(Ellipse(cx - size * 0.22f, cy - size * 0.18f, size * 0.09f, size * 0.06f), Rgba.White, 0.75f);
    }

    public static void ShieldIcon(Canvas c, float cx, float cy, float size)
    {
        var col = Palette.Shield;
        var shield = ShieldShape(cx, cy, size);
        c.FillOutlined(shield, Canvas.Vertical(cy - size / 2, col.Shade(0.3f), cy + size / 2, col.Shade(-0.15f)), Outline(col), Math.Max(2, size / 16));
        // Shrinks the shield by a tenth of its size to get an inner rim that follows the same
        // contour: 5.4 px in for the 54 px version on the die face.
        c.Fill(Ring(Round(shield, -size * 0.1f), size * 0.025f), Rgba.White, 0.55f);
        c.Fill(Star(cx, cy - size * 0.02f, size * 0.17f, size * 0.075f, 5), Rgba.White, 0.9f);
    }

    private static void Dash(Canvas c)
    {
        var col = Palette.Muted;
        c.FillOutlined(RoundRect(26, 43, 70, 53, 5), col, Outline(col), 3);
    }

    /// <summary>The gold padlock of a locked die or chapter; (cx, cy) is the body's centre.</summary>
    public static void Padlock(Canvas c, float cx, float cy, float s)
    {
        var outline = Rgba.Hex("#6B4A00");
        // Only the top of the ring is kept; straight legs centred 12 * s either side of cx, the
        // ring's radius, carry it down.
        var shackle = Intersect(Ring(Circle(cx, cy - 8 * s, 12 * s), 3.5f * s), Above(cy - 4 * s));
        var legs = Union(RoundRect(cx - 15.5f * s, cy - 9 * s, cx - 8.5f * s, cy, 1 * s), RoundRect(cx + 8.5f * s, cy - 9 * s, cx + 15.5f * s, cy, 1 * s));
        c.FillOutlined(Union(shackle, legs), Canvas.Vertical(cy - 24 * s, Rgba.Hex("#FFF1C4"), cy, Rgba.Hex("#C9A24A")), outline, 2.5f * s);
        // Painted after the shackle to hide the ends of its legs. The body runs from cy - 4 * s to
        // cy + 24 * s, so with cy = 34 and s = 1 it covers y = 30 to 58, and the legs end at 34
        // inside it.
        var body = RoundRect(cx - 20 * s, cy - 4 * s, cx + 20 * s, cy + 24 * s, 6 * s);
        c.FillOutlined(body, Canvas.Vertical(cy - 4 * s, Palette.Accent.Shade(0.3f), cy + 24 * s, Rgba.Hex("#E3A93B")), outline, 2.5f * s);
        c.Fill(Union(Circle(cx, cy + 7 * s, 4 * s), RoundRect(cx - 1.8f * s, cy + 7 * s, cx + 1.8f * s, cy + 16 * s, 1 * s)), outline);
        c.Fill(RoundRect(cx - 16 * s, cy - 1 * s, cx + 4 * s, cy + 2 * s, 1.5f * s), Rgba.White, 0.5f);
    }

    private static void Coin(Canvas c)
    {
        var outline = Rgba.Hex("#6B4A00");
        c.FillOutlined(Circle(32, 32, 26), Canvas.Vertical(6, Rgba.Hex("#FFE9A6"), 58, Rgba.Hex("#E3A93B")), outline, 3);
        c.Fill(Ring(Circle(32, 32, 20), 1.5f), outline, 0.5f);
        c.Fill(Star(32, 33, 12, 5.5f, 5), Rgba.Hex("#FFF6D6"));
        c.Fill(Ring(Star(32, 33, 12, 5.5f, 5), 0.8f), outline, 0.4f);
    }

    private static void Energy(Canvas c)
    {
        // The points go round the bolt's outline in order; swapping two would make the edges
        // cross.
        var bolt = Polygon(new Vector2(36, 4), new Vector2(14, 36), new Vector2(30, 36), new Vector2(24, 60), new Vector2(50, 24), new Vector2(34, 24), new Vector2(42, 4));
        c.FillOutlined(Round(bolt, 1.5f), Canvas.Vertical(4, Rgba.Hex("#FFF1B0"), 60, Palette.Accent.Shade(-0.1f)), Rgba.Hex("#6B4A00"), 3);
    }

    private static void Gear(Canvas c)
    {
        // Eight copies of one upright tooth, turned in 45° steps about the centre. Each reaches in
        // to 14 px from the centre, inside the disc's radius of 20, so it joins without a gap.
        var teeth = new List<Sdf>();
        for (int i = 0; i < 8; i++)
            teeth.Add(Rotate(RoundRect(27, 4, 37, 18, 3), 32, 32, i * MathF.PI / 4));
        // The hole is subtracted after the union, so it cuts through everything and gets an
        // outline of its own.
        var gear = Subtract(Union(Circle(32, 32, 20), Union([.. teeth])), Circle(32, 32, 8));
        c.FillOutlined(gear, Canvas.Vertical(4, Palette.Text, 60, Palette.Muted), Palette.Ink, 3);
    }

    private static void Check(Canvas c)
    {
        c.FillOutlined(Circle(32, 32, 27), Canvas.Vertical(5, Palette.Heal.Shade(0.2f), 59, Palette.Heal.Shade(-0.2f)), Palette.Heal.Shade(-0.6f), 3);
        c.Fill(Polyline(4.5f, new Vector2(19, 33), new Vector2(28, 42), new Vector2(45, 23)), Rgba.White);
    }

    private static void CarouselArrow(Canvas c, bool left)
    {
        // Mirrors the chevron about x = 32: to the right the ends are at x = 24 and the tip at 42,
        // to the left 40 and 22.
        float dir = left ? -1 : 1;
        var chevron = Polyline(6, new Vector2(32 - 8 * dir, 14), new Vector2(32 + 10 * dir, 32), new Vector2(32 - 8 * dir, 50));
        c.FillOutlined(chevron, Palette.Accent, Palette.AccentText, 3);
    }
}
