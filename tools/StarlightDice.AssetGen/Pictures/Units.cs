/*
 * Paints the hero, the slimes, the thorn trap and the board cell from simple shapes, and lists one
 * standing picture of each in Units.All. UnitFrames calls the same Hero, Slime and ThornTrap
 * methods with poses, looks and reach to make the animation frames, so a change here shows in both
 * sets. Each method paints from back to front, and the order of the fills decides what covers
 * what. Hero and Slime work in 128-pixel design coordinates, which small local functions map to
 * the canvas by scale and offset.
 */
using System.Numerics;
using StarlightDice.AssetGen.Imaging;
using static StarlightDice.AssetGen.Imaging.Shapes;

namespace StarlightDice.AssetGen.Pictures;

/// <summary>The things on the board: hero, slimes, the thorn trap and the cell.</summary>
public static class Units
{
    /// <summary>
    /// The callbacks pass no pose or look, so the defaults apply: an idle warrior, and smiling
    /// slimes that look left. The slime colours are repeated in the UnitFrames.Slimes table, so a
    /// recolour has to be made in both places.
    /// </summary>
    public static IEnumerable<Picture> All()
    {
        yield return new Picture("Units/hero_warrior", null, 128, 128, c => Hero(c, 1f, 0, 0));
        yield return new Picture("Units/slime_green", null, 128, 128, c => Slime(c, Rgba.Hex("#6FDC7A"), 1f, boss: false));
        yield return new Picture("Units/slime_blue", null, 128, 128, c => Slime(c, Rgba.Hex("#5FB4FF"), 1f, boss: false));
        yield return new Picture("Units/slime_pink", null, 128, 128, c => Slime(c, Rgba.Hex("#FF8FC0"), 1f, boss: false));
        yield return new Picture("Units/slime_boss", null, 128, 128, c => Slime(c, Rgba.Hex("#A274F0"), 1f, boss: true));
        yield return new Picture("Obstacles/thorn_trap", null, 128, 128, c => ThornTrap(c));
        yield return new Picture("Board/cell", null, 128, 128, Cell);
    }

    /// <summary>The caped hero facing right, in <paramref name="look"/>'s gear (the warrior's by default). <paramref name="s"/> scales it about the 128-pixel design, offset by (ox, oy).</summary>
    public static void Hero(Canvas c, float s, float ox, float oy, HeroPose? pose = null, HeroLook? look = null)
    {
        // A record instance cannot be a default parameter value, so null stands for the idle pose
        // and the warrior's look.
        pose ??= HeroPose.Idle;
        look ??= HeroLook.Warrior;
        // Positions go through X and Y, while lengths such as radii and strokes are only
        // multiplied by s. With s = 0.5 and ox = 10, the design's x 64 lands at 42, and a radius
        // of 24 becomes 12. A new shape that skips either step is right only at scale 1 without an
        // offset.
        float X(float v) => ox + v * s;
        float Y(float v) => oy + v * s;
        Vector2 P(float x, float y) => new(X(x), Y(y));
        var outline = Rgba.Hex("#231C3A");
        float w = 2.6f * s;
        var gear = Rgba.Hex(look.Gear);

        // The ground shadow is painted first so that the cape and boots cover it.
        c.Soft(Ellipse(X(64), Y(114), 34 * s, 7 * s), Rgba.Black, 6 * s, 0.35f);

        // cape, behind everything, flowing back to the left
        var cape = Polygon(P(52, 62), P(74, 62), P(70, 92), P(50, 108), P(30, 104), P(36, 84));
        c.FillOutlined(Round(cape, 2 * s), Canvas.Vertical(Y(60), Rgba.Hex(look.CapeTop), Y(108), Rgba.Hex(look.CapeBottom)), outline, w);

        // legs and boots
        c.FillOutlined(RoundRect(X(54), Y(92), X(63), Y(111), 3.5f * s), Rgba.Hex("#5B4A7A"), outline, w);
        c.FillOutlined(RoundRect(X(67), Y(92), X(76), Y(111), 3.5f * s), Rgba.Hex("#5B4A7A"), outline, w);
        // The boots start at y 104, above the legs' ends at 111, and are painted after them to
        // hide those ends.
        c.FillOutlined(RoundRect(X(53), Y(104), X(66), Y(112), 3.5f * s), Rgba.Hex("#8A5A3C"), outline, w);
        c.FillOutlined(RoundRect(X(66), Y(104), X(80), Y(112), 3.5f * s), Rgba.Hex("#8A5A3C"), outline, w);

        // body: a rounded breastplate (the scout's a leather vest) with a belt
        var body = RoundRect(X(50), Y(62), X(80), Y(98), 10 * s);
        c.FillOutlined(body, Canvas.Linear(X(50), Y(62), X(80), Y(98), Rgba.Hex(look.ArmourLight), Rgba.Hex(look.ArmourDark)), outline, w);
        c.Fill(RoundRect(X(50), Y(86), X(80), Y(91), 1.5f * s), Rgba.Hex("#7A4E32"));
        c.Fill(RoundRect(X(62), Y(85), X(68), Y(92), 1.5f * s), Palette.Accent);
        c.Fill(Star(X(65), Y(74), 5 * s, 2.2f * s, 5), look.Weapon == HeroWeapon.Shield ? Rgba.Hex("#3A6FC2") : Palette.Accent);

        // the weapon in front, the hand holding it; a pose turns it about the hand and moves the hand
        float hx = 86 + pose.HandX, hy = 84 + pose.HandY;
        // Moves a shape drawn for the resting hand at (86, 84) along with the hand, then turns it
        // about the hand's new place. Turning about the old place would swing the grip out of the
        // fist. A positive turn is clockwise on screen: the sword rests about 62 degrees above
        // level, so the attack pose's 1.05 radians (60 degrees) bring it nearly flat, and the
        // cheer pose's -0.5 stands it upright.
        Sdf Held(Sdf shape) => Rotate(Translate(shape, pose.HandX * s, pose.HandY * s), X(hx), Y(hy), pose.SwordTurn);
        switch (look.Weapon)
        {
            // The shield follows the hand but does not pass through Held, so SwordTurn has no
            // effect on it. Its disc, ring and star each need the same shift to stay together.
            case HeroWeapon.Shield:
                // a round shield on the forearm; it turns a little less than a sword would
                var shield = Translate(Circle(X(94), Y(76), 17 * s), pose.HandX * s, pose.HandY * s);
                c.FillOutlined(shield, Canvas.Linear(X(78), Y(60), X(110), Y(92), Rgba.Hex("#9FD8FF"), Rgba.Hex("#3A6FC2")), outline, w);
                c.Fill(Translate(Ring(Circle(X(94), Y(76), 12 * s), 1.6f * s), pose.HandX * s, pose.HandY * s), Rgba.Hex("#E6F4FF"), 0.8f);
                c.Fill(Translate(Star(X(94), Y(76), 7 * s, 3 * s, 5), pose.HandX * s, pose.HandY * s), Palette.Accent);
                break;
            case HeroWeapon.Dagger:
                // The knife's tip is 27 pixels above the resting hand (84 - 57), against 46 for
                // the sword (84 - 38).
                var knife = Held(Polygon(P(87, 82), P(91, 82), P(102, 62), P(101, 57), P(97, 60)));
                // The gradient's ends are measured from hx and hy, so the shading moves with the
                // hand, but it is not turned with the blade.
                c.FillOutlined(knife, Canvas.Linear(X(hx + 2), Y(hy - 4), X(hx + 14), Y(hy - 26), Rgba.Hex("#C8F0D0"), Rgba.White), outline, w);
                c.FillOutlined(Held(Segment(X(82), Y(80), X(94), Y(86), 2.4f * s)), gear, outline, w);
                c.FillOutlined(Held(Segment(X(86), Y(85), X(83), Y(92), 2.4f * s)), Rgba.Hex("#7A4E32"), outline, w);
                break;
            default:
                var blade = Held(Polygon(P(86, 82), P(91, 82), P(112, 44), P(110, 38), P(104, 42)));
                c.FillOutlined(blade, Canvas.Linear(X(hx + 2), Y(hy - 4), X(hx + 24), Y(hy - 44), Rgba.Hex("#BFC8E6"), Rgba.White), outline, w);
                c.FillOutlined(Held(Segment(X(80), Y(79), X(96), Y(87), 2.6f * s)), Palette.Accent, outline, w);
                c.FillOutlined(Held(Segment(X(86), Y(85), X(83), Y(92), 2.4f * s)), Rgba.Hex("#7A4E32"), outline, w);
                break;
        }

        // The hand is painted after the weapon so that the fist closes over the grip. The head
        // comes later still and covers whatever part of a raised weapon passes behind it.
        c.FillOutlined(Circle(X(hx), Y(hy), 5.5f * s), Rgba.Hex("#FFD9B8"), outline, w);

        // head with helmet, or with a hood whose point falls back to the left
        var head = Circle(X(64), Y(42), 24 * s);
        c.FillOutlined(head, Rgba.Hex("#FFD9B8"), outline, w);
        if (look.Hood)
        {
            // A dome kept above y 44, with a rounded window cut from its right side so that the
            // face stays visible, joined to a drooping point on the left. The union is outlined as
            // one shape, so no line shows where the parts meet.
            var hood = Union(
                Subtract(Intersect(Circle(X(63), Y(40), 27 * s), Above(Y(44))), RoundRect(X(66), Y(30), X(98), Y(56), 8 * s)),
                Round(Polygon(P(40, 30), P(26, 44), P(44, 52)), 2 * s));
            c.FillOutlined(hood, Canvas.Vertical(Y(14), Rgba.Hex(look.CapeTop), Y(52), Rgba.Hex(look.CapeBottom)), outline, w);
            // The two brown circles are cut off at y 28, just above the window's top edge at 30,
            // so they hang over the brow without climbing up the hood.
            c.FillOutlined(Intersect(Union(Circle(X(74), Y(31), 5 * s), Circle(X(82), Y(33), 4.5f * s)), Below(Y(28))), Rgba.Hex("#8A5A3C"), outline, 1.6f * s);
            c.Fill(Star(X(52), Y(24), 4 * s, 1.8f * s, 5), Palette.Accent);
        }
        else
        {
            // Built like the hood: a dome kept above y 41, with a window cut on the right for the
            // face. The radius of 26 is larger than the head's 24, so the skin does not show
            // around the rim.
            var helmet = Subtract(Intersect(Circle(X(64), Y(40), 26 * s), Above(Y(41))), RoundRect(X(68), Y(32), X(96), Y(50), 5 * s));
            c.FillOutlined(helmet, Canvas.Linear(X(40), Y(16), X(86), Y(42), Rgba.Hex("#E9EDFA"), Rgba.Hex(look.ArmourDark)), outline, w);
            c.Fill(Intersect(Ring(Circle(X(64), Y(40), 26 * s), 2 * s), Intersect(Above(Y(42)), Below(Y(36)))), Rgba.Hex("#6F79A8"));
            if (look.Weapon == HeroWeapon.Shield)
            {
                // the guardian's helmet has a crest instead of a plume
                c.FillOutlined(Round(Polygon(P(50, 20), P(62, 10), P(74, 12), P(64, 20)), 1.5f * s), gear, outline, w);
            }
            else
            {
                c.FillOutlined(Polygon(P(52, 16), P(60, 6), P(72, 4), P(66, 14), P(60, 20)), Palette.Accent, outline, w);
            }
        }

        // face: eye looking right, a blush
        Faces.Eye(c, pose.Face, X(78), Y(44), 3.2f * s, 4.5f * s, outline, lookRight: true);
        c.Fill(Ellipse(X(80), Y(53), 4.5f * s, 2.5f * s), Palette.Heart, 0.45f);
        // HeroPose carries no mouth, so the mouth follows the face: a round one for Squint and
        // Dizzy, the lower half of a disc for Happy, and a short slanted line for Open and Closed.
        if (pose.Face is Face.Squint or Face.Dizzy)
            c.Fill(Ellipse(X(86), Y(55.5f), 2.2f * s, 2.6f * s), outline);
        else if (pose.Face == Face.Happy)
            c.Fill(Intersect(Circle(X(85), Y(53), 3.4f * s), Below(Y(53))), outline);
        else
            c.Fill(Segment(X(84), Y(55), X(88), Y(54), 1.1f * s), outline);
    }

    /// <summary>A round glossy slime whose eyes look left, toward the hero on its left (or right, with a pose that says so).</summary>
    public static void Slime(Canvas c, Rgba color, float s, bool boss, float ox = 0, float oy = 0, SlimePose? pose = null)
    {
        pose ??= SlimePose.Idle;
        // This sign is subtracted from the eye's x below, so -1 moves the pupils right. For the
        // eye at 50 the pupil lands at 52.5 when looking right and at 47.5 when looking left.
        // Faces.Eye uses the opposite sign.
        float look = pose.LookRight ? -1 : 1;
        float X(float v) => ox + v * s;
        float Y(float v) => oy + v * s;
        var outline = color.Shade(-0.6f);
        float w = 2.6f * s;
        // The height of the body's top and the skirt's half-width. The big slime's skirt reaches
        // from x 10 to 118, which still fits the 128-pixel design. The marks in UnitFrames are
        // placed against these tops.
        float top = boss ? 26 : 34;
        float half = boss ? 54 : 46;

        c.Soft(Ellipse(X(64), Y(113), half * s * 0.85f, 7 * s), Rgba.Black, 6 * s, 0.35f);
        // Centre and radius share one term, so the dome's highest point stays exactly at top. For
        // a small slime the radius is (108 - 34) * 0.52 = 38.5 and the centre is at y 72.5, which
        // puts the bottom at about 111, just past the cut at 110.
        var dome = Circle(X(64), Y(top + (108 - top) * 0.52f), (108 - top) * 0.52f * s);
        var skirt = Ellipse(X(64), Y(98), half * s, 12 * s);
        // The blend flares the dome into the skirt, and the cut at y 110 gives the slime a flat
        // base to stand on.
        var body = Intersect(SmoothUnion(dome, skirt, 14 * s), Above(Y(110)));
        c.FillOutlined(body, Canvas.Vertical(Y(top), color.Shade(0.35f), Y(110), color.Shade(-0.25f)), outline, w);
        // inner rim light and gloss
        c.Fill(Intersect(Ring(Round(body, -4 * s), 1.6f * s), Below(Y(92))), color.Shade(-0.35f), 0.4f);
        // Gloss and highlight are measured from top, so they keep their place on the dome at both
        // body sizes.
        c.Fill(Ellipse(X(44), Y(top + 18), 10 * s, 6.5f * s), Rgba.White, 0.7f);
        c.Fill(Circle(X(58), Y(top + 10), 3.2f * s), Rgba.White, 0.8f);

        // eyes, pupils toward the hero's side
        float ey = boss ? 66 : 70;
        foreach (float ex in new[] { 50f, 76f })
        {
            // Open eyes get a white ball and a separate pupil, so they are painted here; the other
            // faces go to Faces.Eye.
            if (pose.Face == Face.Open)
            {
                c.Fill(Ellipse(X(ex), Y(ey), 8 * s, 10 * s), Rgba.White);
                c.Fill(Ellipse(X(ex - 2.5f * look), Y(ey + 1), 5 * s, 7 * s), Palette.Ink);
                c.Fill(Circle(X(ex - 4 * look), Y(ey - 2.5f), 1.8f * s), Rgba.White);
            }
            else
            {
                // squinting eyes point at each other: > <
                Faces.Eye(c, pose.Face, X(ex), Y(ey), 6 * s, 7 * s, Palette.Ink, lookRight: pose.Face == Face.Squint ? ex < 64 : pose.LookRight);
            }
        }
        // Both conditions are needed: a small slime is never crowned, though its pose says Crown
        // by default, and a boss can give the crown up. Such a boss shows brows only when its pose
        // is angry.
        bool crowned = boss && pose.Crown;
        if (crowned || pose.Angry)
        {
            // stern brows
            c.Fill(Segment(X(40), Y(52), X(58), Y(57), 2.6f * s), outline);
            // The brows, eyes and cheeks mirror about x 63, halfway between the eyes at 50 and 76,
            // while the body and crown are centred on 64.
            c.Fill(Segment(X(86), Y(52), X(68), Y(57), 2.6f * s), outline);
        }
        if (crowned)
        {
            // a crown
            var crown = Polygon(new(X(44), Y(30)), new(X(46), Y(10)), new(X(54), Y(20)), new(X(64), Y(4)), new(X(74), Y(20)),
                new(X(82), Y(10)), new(X(84), Y(30)));
            // The crown's points are fixed for the big body: its base at y 30 lies 4 pixels inside
            // a dome that starts at 26.
            c.FillOutlined(Round(crown, 1.2f * s), Canvas.Vertical(Y(4), Rgba.Hex("#FFE9A6"), Y(30), Rgba.Hex("#E8AE3C")), Rgba.Hex("#6B4A00"), w);
            c.Fill(Circle(X(64), Y(22), 3.2f * s), Palette.Heart);
        }
        // cheeks and mouth
        c.Fill(Ellipse(X(40), Y(ey + 13), 5 * s, 3 * s), Palette.Heart, 0.45f);
        c.Fill(Ellipse(X(86), Y(ey + 13), 5 * s, 3 * s), Palette.Heart, 0.45f);
        // The mouth shifts three pixels toward the side the slime looks to.
        float mx = pose.LookRight ? 66 : 63;
        switch (pose.Mouth)
        {
            case Mouth.Open:
                // The ellipse loses everything above ey + 9, which gives a flat upper lip. On a
                // small slime, with ey at 70, the mouth runs from y 79 to 89.
                c.Fill(Intersect(Ellipse(X(mx), Y(ey + 12), 8 * s, 7 * s), Below(Y(ey + 9))), Palette.Ink);
                // The tongue would reach ey + 20, one pixel past the mouth, so it is clipped to
                // the mouth's own ellipse.
                c.Fill(Intersect(Ellipse(X(mx), Y(ey + 17), 5 * s, 3 * s), Ellipse(X(mx), Y(ey + 12), 8 * s, 7 * s)), Palette.Heart);
                break;
            case Mouth.Wobble:
                c.Fill(Polyline(1.3f * s, new(X(mx - 7), Y(ey + 13)), new(X(mx - 3.5f), Y(ey + 10)), new(X(mx), Y(ey + 13)),
                    new(X(mx + 3.5f), Y(ey + 10)), new(X(mx + 7), Y(ey + 13))), Palette.Ink);
                break;
            default:
                // The smile is the bottom of a thin ring: only the arc below ey + 11 is kept.
                c.Fill(Intersect(Ring(Circle(X(mx), Y(ey + 9), 5 * s), 1.3f * s), Below(Y(ey + 11))), Palette.Ink);
                break;
        }
    }

    /// <summary>The trap plate; <paramref name="reach"/> lengthens the spikes (1 flush, more when it strikes).</summary>
    public static void ThornTrap(Canvas c, float reach = 1f)
    {
        // The trap has no scale or offset, so its numbers are canvas pixels and need a 128-pixel
        // picture.
        var plate = RoundRect(8, 8, 120, 120, 16);
        c.Fill(plate, Canvas.Vertical(8, Rgba.Hex("#4A3F66"), 120, Rgba.Hex("#2D2545")));
        c.Fill(Ring(Round(plate, -5), 1.5f), Rgba.Hex("#6A5E92"), 0.7f);
        c.Glow(RoundRect(24, 24, 104, 104, 20), Palette.Warning, 18, 0.22f);
        var outline = Rgba.Hex("#1E1830");
        // Rows run from top to bottom so that nearer spikes cover those behind. This shows at
        // reach 1.45, where the middle row's tips rise to y 45 (74 - 29), past the bottom of the
        // top row's spikes at 46.
        for (int row = 0; row < 3; row++)
        for (int col = 0; col < 3; col++)
        {
            // The spike's base stays put and only the tip moves. In the top row the tip is at y 22
            // for reach 1 and at 13 for 1.45, still inside the plate, which starts at 8.
            float cx = 32 + col * 32, by = 42 + row * 32, tip = by - 20 * reach;
            c.Fill(Ellipse(cx, by + 4, 12, 4), Rgba.Black, 0.35f);
            var spike = Polygon(new Vector2(cx - 10, by + 4), new Vector2(cx + 10, by + 4), new Vector2(cx, tip));
            c.FillOutlined(Round(spike, 1), Canvas.Linear(cx - 10, by, cx + 10, by, Rgba.Hex("#F2F4FF"), Rgba.Hex("#8C93B8")), outline, 2);
            // The coloured point grows with reach as well, so it keeps about the same share of a
            // longer spike.
            c.Fill(Polygon(new Vector2(cx - 3.5f, tip + 7 * reach), new Vector2(cx + 3.5f, tip + 7 * reach), new Vector2(cx, tip)), Palette.Warning);
        }
    }

    /// <summary>A light rounded square that the game tints (idle or warning colour).</summary>
    private static void Cell(Canvas c)
    {
        var sq = RoundRect(3, 3, 125, 125, 18);
        // The fill stays close to white so that a tint laid over it keeps its own hue.
        c.Fill(sq, Canvas.Vertical(3, Rgba.White, 125, Rgba.Hex("#D9D9E6")));
        c.Fill(Ring(Round(sq, -3), 1.5f), Rgba.White, 0.6f);
        // Only the part of the rim below y 100 is darkened, which gives the cell a shaded lower
        // edge.
        c.Fill(Intersect(Ring(sq, 1.2f), Below(100)), Rgba.Hex("#B8B8CC"), 0.8f);
    }
}
