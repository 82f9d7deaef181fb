using System.Globalization;
using System.Text.RegularExpressions;

namespace StarlightDice.Desktop.Tests.Window;

/// <summary>The simulated adverts in the real window: the test banner, and a rewarded video watched to its end and closed by a real click.</summary>
public sealed class AdvertWindowTests
{
    private const int Height = 800;

    /// <summary>The window as it is now, through ImageMagick's grab of the X window (8-bit RGB PNG).</summary>
    private static Png Grab(ulong window, string path)
    {
        var (code, output) = ShowcaseProcess.Run("import", "-window", window.ToString(CultureInfo.InvariantCulture), "PNG24:" + path);
        Assert.True(code == 0, $"import failed ({code}): {output}");
        return Png.Read(path);
    }

    private static (int X, int Y) ScreenPoint(string line, string label)
    {
        var at = Regex.Match(line, label + @" at screen (\d+),(\d+)");
        Assert.True(at.Success, line);
        // Screen pixels from the bottom-left of the game area; the 450 × 800 window has no bars.
        return (int.Parse(at.Groups[1].Value, CultureInfo.InvariantCulture), Height - int.Parse(at.Groups[2].Value, CultureInfo.InvariantCulture));
    }

    /// <summary>How many pixels of a window area are close to a colour.</summary>
    private static int Count(Png shot, int x0, int y0, int x1, int y1, (int R, int G, int B) colour, int tolerance = 24)
    {
        var count = 0;
        for (var y = y0; y < y1; y++)
        {
            for (var x = x0; x < x1; x++)
            {
                var p = shot[x, y];
                if (Math.Abs(p.R - colour.R) <= tolerance && Math.Abs(p.G - colour.G) <= tolerance && Math.Abs(p.B - colour.B) <= tolerance)
                {
                    count++;
                }
            }
        }

        return count;
    }

    /// <summary>Light card pixels in the card's left margin, beside its picture and texts.</summary>
    private static int CardPixels(Png shot) => Count(shot, 40, 200, 80, 560, (0xFA, 0xFA, 0xFC), 12);

    [WindowFact]
    public void A_rewarded_video_watched_to_its_end_and_closed_by_a_click_grants_one_reward_over_the_test_banner()
    {
        using var game = ShowcaseProcess.Start("--set", "showcase.ads=on", "--set", "ads.failRate=0", "--set", "ads.rewardSeconds=3");
        var window = game.FindWindow();
        var button = ScreenPoint(game.WaitForLine("Showcase: watch-ad button"), "button");
        game.WaitForLine("Simulated adverts: banner shown", 10);
        game.WaitForLine("/1000000003 loaded.", 10);

        // The banner: a light 50 dp strip across the bottom (62 px on a 450-pixel-wide window) with its teal badge.
        var showcase = Grab(window, Path.Combine(game.DataDir, "banner.png"));
        Assert.True(Count(showcase, 0, Height - 55, 450, Height - 5, (0xED, 0xEF, 0xF5)) > 10_000, "No light banner strip at the bottom.");
        Assert.True(Count(showcase, 0, Height - 62, 120, Height, (0x14, 0xA3, 0x8B)) > 1_500, "No teal TEST AD badge on the banner.");
        // Beside the list (whose light text would count), nothing of the strip shows above its 62 pixels.
        Assert.True(Count(showcase, 0, Height - 140, 30, Height - 66, (0xED, 0xEF, 0xF5)) < 30, "The strip is taller than the banner.");

        ShowcaseProcess.Click(window, button.X, button.Y);
        game.WaitForLine("Showcase: rewarded advert shown");
        game.WaitForLine("rewarded advert on screen");
        Thread.Sleep(300);
        var card = Grab(window, Path.Combine(game.DataDir, "card.png"));
        // The light card covers the middle of the window; the game behind it is dimmed.
        Assert.True(CardPixels(card) > 12_000, "No full-screen test card.");
        Assert.DoesNotContain(game.Lines, l => l.Contains("reward 1 granted", StringComparison.Ordinal));

        var close = ScreenPoint(game.WaitForLine("countdown over, close button", 10), "close button");
        game.WaitForLine("Showcase: reward 1 granted", 5);
        var done = Grab(window, Path.Combine(game.DataDir, "earned.png"));
        Assert.True(CardPixels(done) > 12_000, "The card went before it was closed.");

        ShowcaseProcess.Click(window, close.X, close.Y);
        game.WaitForLine("rewarded advert closed.");
        Thread.Sleep(400);
        var after = Grab(window, Path.Combine(game.DataDir, "after.png"));
        Assert.True(CardPixels(after) < 500, "The card is still on screen after its close button was clicked.");
        Assert.Equal(1, game.Lines.Count(l => l.Contains("Showcase: reward", StringComparison.Ordinal) && l.Contains("granted", StringComparison.Ordinal)));

        // The next video loads after the close; a second press shows it.
        game.WaitForLine("/1000000003 loaded.", 10, occurrence: 2);
        X11.RequestClose(window);
        game.WaitForExit();
        Assert.Equal(0, game.ExitCode);
    }
}
