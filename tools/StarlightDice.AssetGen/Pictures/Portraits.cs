using System.Numerics;
using StarlightDice.AssetGen.Imaging;
using static StarlightDice.AssetGen.Imaging.Shapes;

namespace StarlightDice.AssetGen.Pictures;

/// <summary>
/// Dialog portraits as busts on a transparent ground, 256 px: the heroes Lumi, Bomi and Haru (facing right, toward the box on the right),
/// the lost cat Nabi, and the slimes of the story (looking left, toward the hero), one accessory each.
/// </summary>
public static class Portraits
{
    public const int Size = 256;

    public static IEnumerable<Picture> All()
    {
        yield return Portrait("hero", c => Hero(c, HeroLook.Warrior));
        yield return Portrait("hero_guardian", c => Hero(c, HeroLook.Guardian));
        yield return Portrait("hero_scout", c => Hero(c, HeroLook.Scout));
        yield return Portrait("cat", Cat);
        yield return Portrait("slime", PortraitSlimes.Mallang);
        yield return Portrait("slime_moss", PortraitSlimes.Mossy);
        yield return Portrait("slime_moon", PortraitSlimes.Luna);
        yield return Portrait("slime_grandma", PortraitSlimes.GrannyMoon);
        yield return Portrait("slime_king", PortraitSlimes.StarKing);
    }

    private static Picture Portrait(string name, Action<Canvas> draw) =>
        new("DialogCharacter/" + name, "DialogCharacter/" + name, Size, Size, draw);

    private static readonly Rgba Skin = Rgba.Hex("#FFD9B8");
    private static readonly Rgba HeroOutline = Rgba.Hex("#231C3A");

    /// <summary>
    /// A hero: a round face turned three-quarters to the right, a cape clasped with a star, in the look's colours:
    /// Lumi's plumed helmet, Bomi's crested one with her shield's rim at the shoulder, Haru's hood.
    /// </summary>
    private static void Hero(Canvas c, HeroLook look)
    {
        var outline = HeroOutline;
        const float w = 4.5f;

        // cape over the shoulders, falling behind
        var cape = Round(Polygon(new Vector2(40, 256), new Vector2(58, 190), new Vector2(128, 170), new Vector2(200, 190), new Vector2(218, 256)), 6);
        c.FillOutlined(cape, Canvas.Vertical(170, Rgba.Hex(look.CapeTop), 256, look == HeroLook.Warrior ? Rgba.Hex("#B8324F") : Rgba.Hex(look.CapeBottom)), outline, w);

        // breastplate and shoulder guards
        var chest = RoundRect(74, 196, 184, 280, 30);
        c.FillOutlined(chest, Canvas.Linear(74, 196, 184, 270, look == HeroLook.Warrior ? Rgba.Hex("#E6EAF8") : Rgba.Hex(look.ArmourLight), Rgba.Hex(look.ArmourDark)), outline, w);
        foreach (var x in new[] { 76f, 180f })
            c.FillOutlined(Ellipse(x, 210, 26, 18), Canvas.Vertical(192, Rgba.Hex("#F2F4FF"), 228, Rgba.Hex("#9AA3CC")), outline, w);
        c.Fill(Star(130, 236, 12, 5, 5), Palette.Accent);
        c.Fill(Ring(Star(130, 236, 12, 5, 5), 1.2f), Rgba.Hex("#B07A10"), 0.8f);

        // the cape's clasp at the throat
        c.FillOutlined(Circle(128, 194, 10), Palette.Accent, outline, 3);
        c.Fill(Star(128, 194, 6, 2.6f, 5), Rgba.Hex("#FFF3C4"));

        // head
        var head = Circle(132, 124, 64);
        c.FillOutlined(head, Skin, outline, w);
        // ear on the far side, cheeks
        c.FillOutlined(Ellipse(76, 134, 12, 16), Skin.Shade(-0.05f), outline, w);
        c.Fill(Ellipse(186, 150, 14, 8), Palette.Heart, 0.45f);
        c.Fill(Ellipse(124, 154, 11, 7), Palette.Heart, 0.35f);

        if (look.Hood)
        {
            // fringe, then the hood down to the brow with its point falling back
            var bangs = Union(Circle(150, 100, 12), Circle(170, 98, 10), Circle(130, 102, 11), Circle(188, 104, 9));
            c.FillOutlined(Intersect(bangs, Below(90)), Rgba.Hex("#8A5A3C"), outline, 3);
            var hood = Union(
                Subtract(Intersect(Circle(128, 124, 76), Above(96)), Circle(150, 132, 50)),
                Round(Polygon(new Vector2(70, 70), new Vector2(24, 112), new Vector2(66, 132)), 8),
                RoundRect(56, 90, 98, 168, 20));
            c.FillOutlined(hood, Canvas.Vertical(40, Rgba.Hex(look.CapeTop), 170, Rgba.Hex(look.CapeBottom)), outline, w);
            c.Fill(Ellipse(98, 64, 18, 10), Rgba.White, 0.35f);
            c.Fill(Star(112, 62, 9, 3.8f, 5), Palette.Accent);
        }
        else
        {
            // fringe peeking out under the helmet
            var fringe = Union(Circle(150, 100, 12), Circle(170, 98, 10), Circle(130, 102, 11));
            c.FillOutlined(Intersect(fringe, Below(92)), Rgba.Hex("#8A5A3C"), outline, 3);

            // helmet: a dome down to the brow, a rim, a cheek guard on the far side
            var helmet = Union(Intersect(Circle(130, 118, 70), Above(98)), RoundRect(62, 90, 104, 150, 18));
            c.FillOutlined(helmet, Canvas.Linear(60, 40, 190, 110, Rgba.Hex("#F2F4FF"), Rgba.Hex(look.ArmourDark)), outline, w);
            c.FillOutlined(RoundRect(58, 88, 204, 104, 8), Canvas.Vertical(88, Rgba.Hex("#D9DEF2"), 104, Rgba.Hex("#8E98C2")), outline, 3.5f);
            c.Fill(Ellipse(96, 68, 18, 10), Rgba.White, 0.6f);
            c.Fill(Star(164, 70, 9, 3.8f, 5), Palette.Accent);
            if (look.Weapon == HeroWeapon.Shield)
            {
                // a crest instead of a plume, and the shield's rim over the far shoulder
                var crest = Round(Polygon(new Vector2(100, 52), new Vector2(118, 22), new Vector2(150, 14), new Vector2(136, 36), new Vector2(126, 54)), 3);
                c.FillOutlined(crest, Canvas.Vertical(14, Rgba.Hex("#CFF0FF"), 54, Rgba.Hex(look.Gear)), outline, w);
                var rim = Intersect(Circle(214, 238, 50), Below(196));
                c.FillOutlined(rim, Canvas.Linear(170, 190, 256, 256, Rgba.Hex("#9FD8FF"), Rgba.Hex("#3A6FC2")), outline, w);
                c.Fill(Star(212, 236, 14, 6, 5), Palette.Accent);
            }
            else
            {
                // plume
                var plume = Round(Polygon(new Vector2(108, 54), new Vector2(114, 30), new Vector2(136, 14), new Vector2(164, 14), new Vector2(144, 30), new Vector2(132, 54)), 3);
                c.FillOutlined(plume, Canvas.Vertical(14, Rgba.Hex("#FFE9A6"), 54, Rgba.Hex("#F2B33D")), outline, w);
                c.Fill(Segment(122, 48, 144, 22, 2), Rgba.Hex("#FFF6D6"), 0.7f);
            }
        }

        // eyes looking right, bright with starlight
        foreach (var (x, rx) in new[] { (156f, 9f), (196f, 8f) })
        {
            c.Fill(Ellipse(x, 128, rx, 13), outline);
            c.Fill(Circle(x + 3, 122, 3.6f), Rgba.White);
            c.Fill(Circle(x - 2, 134, 1.8f), Rgba.White, 0.8f);
        }
        // a small open smile
        var mouth = Intersect(Circle(178, 152, 10), Below(152));
        c.FillOutlined(mouth, Rgba.Hex("#E0607A"), outline, 2.5f);
    }

    /// <summary>Nabi: an orange tabby with big starry eyes and the little bell that gives her away.</summary>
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
            c.Fill(Star(ex + 4, 105, 6.5f, 2.6f, 4), Rgba.White);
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
        // a bell on a collar, catching the light
        c.Fill(Intersect(Ring(Ellipse(128, 168, 52, 14), 4), Below(166)), Palette.Heart);
        c.Glow(Circle(128, 184, 9), Palette.Accent, 14, 0.35f);
        c.FillOutlined(Circle(128, 184, 9), Palette.Accent, outline, 2.5f);
        c.Fill(Segment(124, 186, 132, 186, 1.2f), outline);
        c.Fill(Circle(125, 181, 2.4f), Rgba.White, 0.8f);
    }
}
