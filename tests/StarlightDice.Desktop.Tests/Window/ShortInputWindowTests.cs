using System.Globalization;
using System.Text.RegularExpressions;

namespace StarlightDice.Desktop.Tests.Window;

/// <summary>Clicks and key presses shorter than a frame, as xdotool makes them by default (12 ms), all reach the game.</summary>
public sealed class ShortInputWindowTests
{
    [WindowFact]
    public void Ten_quick_clicks_count_ten_with_their_press_times_and_ten_quick_escapes_are_ten_back_keys()
    {
        using var game = ShowcaseProcess.Start();
        var ready = game.WaitForLine("Showcase ready.");
        var window = game.FindWindow();
        var at = Regex.Match(ready, @"Button at screen (\d+),(\d+)");
        var x = at.Groups[1].Value;
        var y = (800 - int.Parse(at.Groups[2].Value, CultureInfo.InvariantCulture)).ToString(CultureInfo.InvariantCulture);
        var w = window.ToString(CultureInfo.InvariantCulture);

        ShowcaseProcess.Xdotool("mousemove", "--window", w, x, y);
        for (var i = 0; i < 10; i++)
        {
            // Not held: press and release sent back to back, inside one frame.
            ShowcaseProcess.Xdotool("click", "1");
        }

        game.WaitForLine("Showcase: clicked 10");
        foreach (var line in game.Lines.Where(l => l.Contains("Showcase: clicked", StringComparison.Ordinal)))
        {
            Assert.InRange(HeldMs(line), 0, 16);
        }

        // A press held 80 ms measures 80 ms, not a whole number of frames.
        ShowcaseProcess.Xdotool("mousedown", "1", "sleep", "0.08", "mouseup", "1");
        Assert.InRange(HeldMs(game.WaitForLine("Showcase: clicked 11")), 72, 100);

        X11.Focus(window);
        for (var i = 0; i < 10; i++)
        {
            ShowcaseProcess.Xdotool("key", "Escape");
        }

        game.WaitForLine("Showcase: back key", occurrence: 10);
        Thread.Sleep(300);
        Assert.Equal(10, game.Lines.Count(l => l.Contains("Showcase: back key", StringComparison.Ordinal)));
        Assert.Equal(11, game.Lines.Count(l => l.Contains("Showcase: clicked", StringComparison.Ordinal)));

        X11.RequestClose(window);
        game.WaitForExit();
        Assert.Equal(0, game.ExitCode);
    }

    private static double HeldMs(string line)
        => double.Parse(Regex.Match(line, @"held (\d+) ms").Groups[1].Value, CultureInfo.InvariantCulture);
}
