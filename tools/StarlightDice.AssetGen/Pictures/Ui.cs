using StarlightDice.AssetGen.Imaging;
using static StarlightDice.AssetGen.Imaging.Shapes;

namespace StarlightDice.AssetGen.Pictures;

/// <summary>
/// Buttons and panels, drawn so that they stretch as nine-slices: every corner stays inside the 32-pixel border
/// (24 for the panel) and the middle rows and columns are uniform.
/// </summary>
public static class Ui
{
    public static IEnumerable<Picture> All()
    {
        yield return new Picture("UI/button_primary", null, 96, 96, c => Button(c, Palette.Accent), Border: 32);
        yield return new Picture("UI/button_secondary", null, 96, 96, c => Button(c, Palette.Secondary), Border: 32);
        yield return new Picture("UI/button_white", null, 96, 96, c => Button(c, Rgba.White), Border: 32);
        yield return new Picture("UI/button_round", null, 96, 96, RoundButton);
        yield return new Picture("UI/panel", null, 64, 64, Panel, Border: 24);
        yield return new Picture("UI/rounded_white", null, 64, 64, c => c.Fill(RoundRect(0, 0, 64, 64, 16), Rgba.White), Border: 16);
        yield return new Picture("UI/focus_ring", null, 64, 64, FocusRing, Border: 24);
        yield return new Picture("UI/dim", null, 8, 8, c => c.Clear(Canvas.Solid(Rgba.Black.WithAlpha(0.6f))));
    }

    private static void Button(Canvas c, Rgba color)
    {
        // a lip under the face gives the press depth; the face is flat through the middle so it stretches cleanly
        c.Fill(RoundRect(2, 6, 94, 94, 24), color.Shade(-0.35f));
        c.Fill(RoundRect(2, 2, 94, 88, 24), color);
        c.Fill(Intersect(RoundRect(8, 6, 88, 30, 16), Above(30)), Rgba.White, 0.25f);
    }

    private static void RoundButton(Canvas c)
    {
        c.Fill(Circle(48, 51, 44), Palette.Panel.Shade(-0.35f));
        c.Fill(Circle(48, 47, 44), Canvas.Vertical(3, Palette.Panel.Shade(0.2f), 91, Palette.Panel));
        c.Fill(Ring(Circle(48, 47, 41), 1.5f), Palette.Muted, 0.6f);
    }

    // Starlight between a dark inner line and a pale outer one, so it reads on the gold buttons and the night alike.
    private static void FocusRing(Canvas c)
    {
        var box = RoundRect(2, 2, 62, 62, 20);
        c.Fill(Ring(Round(box, -1.25f), 1.25f), Palette.Text, 0.9f);
        c.Fill(Ring(Round(box, -6.5f), 4f), Palette.Accent);
        c.Fill(Ring(Round(box, -11.5f), 1.25f), Palette.NightTop, 0.9f);
    }

    private static void Panel(Canvas c)
    {
        var box = RoundRect(0, 0, 64, 64, 16);
        c.Fill(box, Palette.Panel, 0.9f);
        c.Fill(Ring(Round(box, -2.5f), 1.2f), Palette.Muted, 0.45f);
    }
}
