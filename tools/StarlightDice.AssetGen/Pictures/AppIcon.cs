using StarlightDice.AssetGen.Imaging;
using static StarlightDice.AssetGen.Imaging.Shapes;

namespace StarlightDice.AssetGen.Pictures;

/// <summary>
/// The game's own icon: a glowing cream die with a gold star for its middle pip, on a rounded square of night sky.
/// Drawn in a 1024-unit square and scaled to any size, so every size is the same picture.
/// </summary>
public static class AppIcon
{
    /// <summary>The sizes the window is given (the window manager picks among them).</summary>
    public static readonly int[] WindowSizes = [32, 64, 256];

    /// <summary>The sizes the packages carry: menu icons, the Windows .ico and the macOS .icns.</summary>
    public static readonly int[] PackageSizes = [16, 24, 32, 48, 64, 128, 256, 512, 1024];

    public static IEnumerable<Picture> All() =>
        WindowSizes.Select(size => new Picture($"App/icon_{size}", null, size, size, Draw));

    public static Canvas Render(int size)
    {
        var c = new Canvas(size, size);
        Draw(c);
        return c;
    }

    public static void Draw(Canvas c)
    {
        float s = c.Width / 1024f;
        Sdf S(Sdf unit) => (x, y) => unit(x / s, y / s) * s;

        // The tile: night gradient, a soft rim of starlight inside its edge.
        var tile = RoundRect(40, 40, 984, 984, 210);
        c.Fill(S(tile), Canvas.Vertical(40 * s, Palette.NightTop, 984 * s, Palette.NightBottom));
        c.Fill(S(Ring(RoundRect(58, 58, 966, 966, 192), 5)), Palette.Secondary, 0.35f);

        // A few fixed stars in the sky; small sizes keep only the bright ones.
        var rng = new Prng(0x5D1CE);
        for (int i = 0; i < 26; i++)
        {
            float x = rng.Range(110f, 914f), y = rng.Range(100f, 930f), r = rng.Range(3f, 9f);
            bool nearDie = x is > 170 and < 860 && y is > 200 and < 890;
            if (nearDie || r * s < 0.6f)
                continue;
            c.Dot(x * s, y * s, r * s, Palette.Text.WithAlpha(rng.Range(0.45f, 0.9f)));
        }
        c.Fill(S(Star(835, 178, 62, 24, 4)), Palette.Accent, 0.95f);
        c.Fill(S(Star(178, 840, 40, 15, 4)), Palette.Text, 0.8f);

        // The die, turned a little, with a halo of starlight.
        const float cx = 512, cy = 548, half = 262, turn = -0.2f;
        var die = Rotate(RoundRect(cx - half, cy - half, cx + half, cy + half, 96), cx, cy, turn);
        c.Glow(S(die), Palette.Accent, 90 * s, 0.35f);
        c.Soft(S(Translate(die, 0, 26)), Rgba.Black, 40 * s, 0.45f);
        c.Fill(S(Round(die, 14)), Palette.Accent.Shade(-0.2f));
        c.Fill(S(die), Canvas.Vertical((cy - half) * s, Palette.Cream, (cy + half) * s, Palette.CreamShade));
        c.Fill(S(Intersect(Ring(Rotate(RoundRect(cx - half + 30, cy - half + 30, cx + half - 30, cy + half - 30, 70), cx, cy, turn), 6), Above(cy - 40))),
            Rgba.White, 0.7f);

        // Five pips: four ink dots and a gold star in the middle.
        float d = 150;
        (float X, float Y)[] corners = [(-d, -d), (d, -d), (-d, d), (d, d)];
        float cos = MathF.Cos(turn), sin = MathF.Sin(turn);
        foreach (var (px, py) in corners)
        {
            float x = cx + px * cos - py * sin, y = cy + px * sin + py * cos;
            c.Fill(S(Circle(x, y, 58)), Canvas.Vertical((y - 58) * s, Palette.Ink.Shade(0.15f), (y + 58) * s, Palette.Ink));
        }
        var star = Star(cx, cy, 132, 58, 5, turn);
        c.FillOutlined(S(Round(star, 8)), Canvas.Vertical((cy - 132) * s, Palette.Accent.Shade(0.3f), (cy + 132) * s, Palette.Accent),
            Palette.AccentText.Shade(0.25f), 12 * s);
    }
}
