using System.Numerics;
using StarlightDice.AssetGen.Imaging;
using static StarlightDice.AssetGen.Imaging.Shapes;

namespace StarlightDice.AssetGen.Pictures;

/// <summary>How a unit's eyes look in a frame.</summary>
public enum Face
{
    Open,

    /// <summary>Shut tight, as when hit: &gt; &lt;.</summary>
    Squint,

    /// <summary>Crossed out, knocked down.</summary>
    Dizzy,

    /// <summary>Upturned arcs, cheering.</summary>
    Happy,

    /// <summary>Calm closed lids (asleep).</summary>
    Closed,
}

public enum Mouth
{
    Smile,
    Open,
    Wobble,
}

/// <summary>The hero's frame: the face and where the sword is (turned about the hand, the hand moved by HandX/HandY pixels).</summary>
public sealed record HeroPose(Face Face = Face.Open, float SwordTurn = 0f, float HandX = 0f, float HandY = 0f)
{
    public static readonly HeroPose Idle = new();

    /// <summary>Sword thrust out level in front.</summary>
    public static readonly HeroPose Attack = new(Face.Open, 1.05f, 10, -6);

    public static readonly HeroPose Hurt = new(Face.Squint, -0.35f, -6, 4);

    public static readonly HeroPose Down = new(Face.Dizzy, 0.9f, -4, 10);

    /// <summary>Sword held straight up.</summary>
    public static readonly HeroPose Cheer = new(Face.Happy, -0.5f, -2, -18);
}

/// <summary>A slime's frame.</summary>
/// <param name="Crown">A big slime wears the crown and the stern brows unless this is false.</param>
public sealed record SlimePose(Face Face = Face.Open, Mouth Mouth = Mouth.Smile, bool LookRight = false, bool Angry = false, bool Crown = true)
{
    public static readonly SlimePose Idle = new();
}

/// <summary>Eyes shared by the hero and the slimes.</summary>
public static class Faces
{
    /// <summary>One eye centred at (x, y) with half-sizes rx, ry.</summary>
    public static void Eye(Canvas c, Face face, float x, float y, float rx, float ry, Rgba ink, bool lookRight)
    {
        float stroke = MathF.Max(1.2f, rx * 0.38f);
        float d = lookRight ? 1 : -1;
        switch (face)
        {
            case Face.Open:
                c.Fill(Ellipse(x, y, rx, ry), ink);
                c.Fill(Circle(x + d * rx * 0.3125f, y - ry / 3f, rx * 0.40625f), Rgba.White);
                break;
            case Face.Squint:
                // the point of the chevron toward lookRight's side
                c.Fill(Polyline(stroke, new Vector2(x - d * rx, y - ry * 0.8f), new Vector2(x + d * rx, y), new Vector2(x - d * rx, y + ry * 0.8f)), ink);
                break;
            case Face.Dizzy:
                c.Fill(Segment(x - rx, y - ry * 0.8f, x + rx, y + ry * 0.8f, stroke), ink);
                c.Fill(Segment(x - rx, y + ry * 0.8f, x + rx, y - ry * 0.8f, stroke), ink);
                break;
            case Face.Happy:
                c.Fill(Polyline(stroke, new Vector2(x - rx, y + ry * 0.4f), new Vector2(x, y - ry * 0.5f), new Vector2(x + rx, y + ry * 0.4f)), ink);
                break;
            case Face.Closed:
                c.Fill(Intersect(Ring(Circle(x, y - ry * 0.6f, rx * 1.1f), stroke * 0.8f), Below(y - ry * 0.1f)), ink);
                break;
        }
    }
}

/// <summary>What the hero holds in front: the warrior's long sword, the scout's short blade, the guardian's round shield.</summary>
public enum HeroWeapon
{
    Sword,
    Dagger,
    Shield,
}

/// <summary>
/// One hero's colours and gear over the same small figure, so the three read apart on the board at a glance:
/// cape, armour, helmet or hood, and the weapon.
/// </summary>
public sealed record HeroLook(string CapeTop, string CapeBottom, string ArmourLight, string ArmourDark, HeroWeapon Weapon, bool Hood, string Gear)
{
    /// <summary>Lumi: red cape, silver armour, plumed helmet, sword.</summary>
    public static readonly HeroLook Warrior = new("#FF5C6C", "#C23A58", "#DDE3F5", "#8E98C2", HeroWeapon.Sword, false, "#FFD66B");

    /// <summary>Bomi: sky-blue cape, golden armour, round shield with a star.</summary>
    public static readonly HeroLook Guardian = new("#6BB8FF", "#3A6FC2", "#FFE9B0", "#C9A05A", HeroWeapon.Shield, false, "#6BD3FF");

    /// <summary>Haru: leaf-green hooded cloak, leather vest, short blade.</summary>
    public static readonly HeroLook Scout = new("#7CE08A", "#3C9A5A", "#E8C79A", "#A2774E", HeroWeapon.Dagger, true, "#7CE08A");
}
