/*
 * Opens the lobby headless and judges its looks by numbers: contrast and saturation from the
 * widgets' colours, and screen rectangles for what covers what. See-through colours go through
 * Contrast.Over first, because Ratio takes no account of opacity. Both test classes open their own
 * LobbyFixture and step it after a change, so that the widgets are read in their new state.
 */
using StarlightDice.Engine;
using StarlightDice.Engine.Rendering;
using StarlightDice.Engine.UI;
using StarlightDice.Screens.Lobby;
using StarlightDice.Tests.Data;

namespace StarlightDice.Tests.Screens;

/// <summary>What the lobby's player reads: the energy count over its gauge, and a play button that says when it cannot play.</summary>
[Collection(DataStatics.Collection)]
public sealed class LobbyLooksTests : IDisposable
{
    // The top bar's panel, under the gauge's see-through back.
    private static readonly Color TopBarPanel = Color.FromHex("#3A3570");

    private readonly LobbyFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Theory]
    [InlineData(0)]
    [InlineData(7)]
    [InlineData(20)]
    public void The_energy_count_reads_at_least_4_5_to_1_over_the_filled_and_the_empty_gauge(int energy)
    {
        _f.Open();
        // Relies on a new record holding 20 energy: for 7 it spends 13, and the label must then
        // read 7/20.
        _f.Player.UseEnergy(20 - energy);
        _f.Host.Step();
        var gauge = SceneManager.FindFirst<GuageEnergy>()!;
        var text = gauge.textEnergy!.Color;
        var back = gauge.Node.GetComponent<Image>()!.Color;

        var overFill = Contrast.Ratio(text, Contrast.Over(gauge.barEnergy!.Color, TopBarPanel));
        var overEmpty = Contrast.Ratio(text, Contrast.Over(back, TopBarPanel));
        Assert.True(overFill >= 4.5, $"over the filled gauge {overFill:F2} : 1");
        Assert.True(overEmpty >= 4.5, $"over the empty gauge {overEmpty:F2} : 1");
        Assert.Equal($"{energy}/20", gauge.textEnergy.Text);
    }

    [Fact]
    public void The_play_button_greys_while_a_locked_chapter_is_centred_and_lights_again_on_an_open_one()
    {
        _f.Open();
        var look = SceneManager.FindFirst<PlayButtonLook>()!;
        // Kept from the open chapter, to prove at the end that the exact colour comes back.
        var background = look.background!.Color;
        Assert.False(look.LooksLocked);

        // Chapter 2 is locked because nothing has been cleared in this record. The 0.6 s lets the
        // carousel settle before the button is read.
        _f.Click(_f.Named("Next"));
        _f.Host.RunFor(0.6f);
        Assert.Equal(2, _f.Carousel.GetSelectedChapter());
        Assert.True(look.LooksLocked);
        Assert.Equal(PlayButtonLook.LockedTint, look.background.Color);
        Assert.Equal("button_white", look.background.Picture?.Name);
        Assert.All(look.captions, c => Assert.True(c.Color.A < 0.6f, "a caption kept its full strength"));
        // Grey enough to read as off: far less saturated than the starlight it replaces.
        Assert.True(Contrast.Saturation(look.background.Color) < 0.5f * Contrast.Saturation(Color.FromHex("#FFD66B")));

        _f.Click(_f.Named("Previous"));
        _f.Host.RunFor(0.6f);
        Assert.False(look.LooksLocked);
        Assert.Equal(background, look.background.Color);
        Assert.Equal("button_primary", look.background.Picture?.Name);
        Assert.All(look.captions, c => Assert.Equal(1f, c.Color.A));
    }
}

/// <summary>The warning of a second copy of the game, over the lobby.</summary>
[Collection(DataStatics.Collection)]
public sealed class SecondCopyNoticeTests : IDisposable
{
    private readonly LobbyFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Fact]
    public void The_second_copy_band_leaves_the_coins_and_the_energy_bar_uncovered()
    {
        _f.Open();
        var notice = StarlightDice.Content.SecondInstanceNotice.Install();
        var band = notice.Node.Find("Banner")!;
        // Switched on by hand, so the test needs no second copy running.
        band.SetActive(true);
        _f.Host.Step();
        var shown = ScreenRect(band);
        // A band without area would prove nothing about what it covers.
        Assert.True(shown.Width > 0 && shown.Height > 0);
        // Named throws when no active node has the name, so a renamed widget fails the test
        // instead of going unchecked.
        foreach (var name in new[] { "Top Bar", "Coins", "Energy Bar", "More Energy", "Option" })
        {
            var widget = ScreenRect(_f.Named(name));
            // Rectangles overlap only when they cross on both axes. The comparisons are strict, so
            // a band ending at 100 may touch a widget starting at 100.
            Assert.False(shown.XMin < widget.XMax && widget.XMin < shown.XMax && shown.YMin < widget.YMax && widget.YMin < shown.YMax,
                $"the notice {shown} covers {name} {widget}");
        }
    }

    /// <summary>
    /// Goes through the node's own canvas, so widgets on different canvases can be compared in
    /// screen units. The corners are sorted again because the conversion may turn an axis round.
    /// </summary>
    private static RectF ScreenRect(Node node)
    {
        var canvas = node.GetComponentInParent<Canvas>()!;
        var world = RectTransform.Of(node).GetWorldRect();
        var a = canvas.WorldToScreen(new System.Numerics.Vector3(world.XMin, world.YMin, 0));
        var b = canvas.WorldToScreen(new System.Numerics.Vector3(world.XMax, world.YMax, 0));
        return RectF.FromMinMax(System.Numerics.Vector2.Min(a, b), System.Numerics.Vector2.Max(a, b));
    }
}

/// <summary>Text contrast as the web's accessibility guidelines measure it.</summary>
internal static class Contrast
{
    /// <summary>
    /// The order of the colours does not matter. Black and white give 1.05 / 0.05 = 21, and equal
    /// colours give 1.
    /// </summary>
    public static double Ratio(Color a, Color b)
    {
        var (la, lb) = (Luminance(a), Luminance(b));
        return (Math.Max(la, lb) + 0.05) / (Math.Min(la, lb) + 0.05);
    }

    /// <summary><paramref name="top"/> drawn at its opacity over an opaque <paramref name="under"/>.</summary>
    public static Color Over(Color top, Color under) => new(
        (top.R * top.A) + (under.R * (1 - top.A)), (top.G * top.A) + (under.G * (1 - top.A)), (top.B * top.A) + (under.B * (1 - top.A)));

    /// <summary>
    /// The spread of the channels relative to the largest; black returns 0 to avoid dividing by
    /// zero. #FFD66B gives (255 - 107) / 255, about 0.58, so the locked button must stay below
    /// about 0.29.
    /// </summary>
    public static float Saturation(Color c)
    {
        var max = Math.Max(c.R, Math.Max(c.G, c.B));
        var min = Math.Min(c.R, Math.Min(c.G, c.B));
        return max <= 0 ? 0 : (max - min) / max;
    }

    /// <summary>
    /// The weights add up to 1, so white gives 1 and black 0. Opacity is ignored.
    /// </summary>
    private static double Luminance(Color c) => (0.2126 * Channel(c.R)) + (0.7152 * Channel(c.G)) + (0.0722 * Channel(c.B));

    /// <summary>
    /// Undoes the sRGB curve, as light adds up only in linear values: 0.5 becomes about 0.214. Very
    /// dark values take the straight part of the curve.
    /// </summary>
    private static double Channel(float v) => v <= 0.03928 ? v / 12.92 : Math.Pow((v + 0.055) / 1.055, 2.4);
}
