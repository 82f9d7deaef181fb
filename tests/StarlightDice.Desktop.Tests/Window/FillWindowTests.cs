using System.Globalization;
using System.Text.RegularExpressions;

namespace StarlightDice.Desktop.Tests.Window;

/// <summary>"Fill the window": the game's screen is the whole window, the 9:16 area its safe area.</summary>
public sealed class FillWindowTests
{
    [WindowFact]
    public void A_wide_window_is_filled_to_its_edges_the_ui_keeps_to_the_safe_area_and_clicks_land()
    {
        using var game = ShowcaseProcess.Start("--size", "700x800", "--set", "window.mode=fill");
        game.WaitForLine("Filling the window. Safe area 125,0 450x800 (screen pixels from the bottom-left).");
        var ready = game.WaitForLine("Showcase ready.");
        var window = game.FindWindow();

        // The UI is laid out in the safe area: the button sits in the middle of the 700-pixel screen.
        var at = Regex.Match(ready, @"Button at screen (\d+),(\d+)");
        var x = int.Parse(at.Groups[1].Value, CultureInfo.InvariantCulture);
        var y = 800 - int.Parse(at.Groups[2].Value, CultureInfo.InvariantCulture);
        Assert.Equal(350, x);
        ShowcaseProcess.Click(window, x, y);
        game.WaitForLine("Showcase: clicked 1");

        // A wider window keeps the safe area in its middle.
        ShowcaseProcess.Xdotool("windowsize", window.ToString(CultureInfo.InvariantCulture), "900", "800");
        game.WaitForLine("Game area 900x800 at 0,0 in a 900x800 window. (Window pixels from the top-left.) Safe area 225,0 450x800");
        X11.RequestClose(window);
        game.WaitForExit();
        Assert.Equal(0, game.ExitCode);
    }

    [WindowFact]
    public void The_sky_reaches_the_sides_that_letterboxing_leaves_black()
    {
        using var fill = ShowcaseProcess.Start("--size", "700x800", "--set", "window.mode=fill", "--frames", "30", "--screenshot", "fill.png");
        fill.WaitForExit();
        Assert.Equal(0, fill.ExitCode);
        var shot = Png.Read(Path.Combine(fill.DataDir, "fill.png"));
        Assert.Equal((700, 800), (shot.Width, shot.Height));

        // Both side margins are sky (dark blue, not black), with stars in them.
        foreach (var (x0, x1) in new[] { (0, 124), (576, 700) })
        {
            var sky = 0;
            var bright = 0;
            for (var py = 0; py < 800; py += 2)
            {
                for (var px = x0; px < x1; px += 2)
                {
                    var p = shot[px, py];
                    sky += p.B > 40 && p.B > p.R ? 1 : 0;
                    bright += p.R + p.G + p.B > 500 ? 1 : 0;
                }
            }

            Assert.True(sky > (x1 - x0) * 400 / 4 * 9 / 10, $"Margin {x0}..{x1}: only {sky} sky pixels.");
            Assert.True(bright > 0, $"Margin {x0}..{x1}: no star.");
        }
    }
}
