using System.Globalization;
using System.Text.RegularExpressions;

namespace StarlightDice.Desktop.Tests.Window;

/// <summary>The simulated adverts in the real window: the test banner, and a rewarded video watched to its end and closed by a real click.</summary>
public sealed class AdvertWindowTests
{
    private const int Height = 800;

    /// <summary>The page to rate the game on, on loopback (no browser ever reaches it here).</summary>
    private const string RatePage = "http://127.0.0.1:9/starlight-dice";

    /// <summary>The window as it is now, through ImageMagick's grab of the X window (8-bit RGB PNG).</summary>
    private static Png Grab(ulong window, string path)
    {
        return WindowShot.Grab(window, path);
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

    /// <summary>The middle of the pixels of an area close to a colour.</summary>
    private static (int X, int Y) Centroid(Png shot, int x0, int y0, int x1, int y1, (int R, int G, int B) colour)
    {
        long sx = 0, sy = 0, n = 0;
        for (var y = y0; y < y1; y++)
        {
            for (var x = x0; x < x1; x++)
            {
                var p = shot[x, y];
                if (Math.Abs(p.R - colour.R) <= 24 && Math.Abs(p.G - colour.G) <= 24 && Math.Abs(p.B - colour.B) <= 24)
                {
                    (sx, sy, n) = (sx + x, sy + y, n + 1);
                }
            }
        }

        Assert.True(n > 200, $"Nothing of colour {colour} in the area.");
        return ((int)(sx / n), (int)(sy / n));
    }

    /// <summary>Light card pixels in the card's left margin, beside its picture and texts.</summary>
    private static int CardPixels(Png shot) => Count(shot, 40, 200, 80, 560, (0xFA, 0xFA, 0xFC), 12);

    [WindowFact]
    public void A_rewarded_video_watched_to_its_end_and_closed_by_a_click_grants_one_reward_over_the_test_banner()
    {
        using var game = ShowcaseProcess.Start("--set", "showcase.ads=on", "--set", "ads.failRate=0", "--set", "ads.rewardSeconds=3");
        var window = game.FindWindow();
        var button = ScreenPoint(game.WaitForLine("Showcase: watch-ad button"), "watch-ad button");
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

    [WindowFact]
    [System.Runtime.Versioning.SupportedOSPlatform("linux")]
    public void With_no_video_and_no_working_browser_the_player_reads_why_and_gets_the_store_address()
    {
        // An opener that fails as xdg-open does without a browser, found first on the PATH.
        var bin = Path.Combine(Path.GetTempPath(), "starlightdice-opener-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(bin);
        var opener = Path.Combine(bin, "xdg-open");
        File.WriteAllText(opener, "#!/bin/sh\necho 'xdg-open: no method available for opening' >&2\nexit 3\n");
        File.SetUnixFileMode(opener, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        var path = bin + Path.PathSeparator + Environment.GetEnvironmentVariable("PATH");
        try
        {
            using var game = ShowcaseProcess.StartIn(ShowcaseProcess.NewDataDir(), new Dictionary<string, string> { ["PATH"] = path },
                "--no-audio", "--lang", "ko", "--set", "showcase.ads=on", "--set", "ads.failRate=1", "--set", $"store.desktopUrl={RatePage}");
            var window = game.FindWindow();
            var line = game.WaitForLine("Showcase: watch-ad button");
            var watch = ScreenPoint(line, "watch-ad button");
            var rate = ScreenPoint(line, "rate button");
            game.WaitForLine("/1000000003 failed", 10);

            ShowcaseProcess.Click(window, watch.X, watch.Y);
            game.WaitForLine("Showcase: no rewarded advert to show");
            game.WaitForLine("Notice to the player: 지금은 볼 수 있는 광고가 없어요.");
            Thread.Sleep(500);
            var noAdvert = Grab(window, Path.Combine(game.DataDir, "no-advert.png"));
            // The notice popup: its yellow OK button where the showcase has no yellow.
            Assert.True(Count(noAdvert, 140, 440, 310, 500, (0xFF, 0xD6, 0x6B)) > 3_000, "No notice popup.");

            // Its yellow OK button closes it.
            var ok = Centroid(noAdvert, 60, 330, 390, 520, (0xFF, 0xD6, 0x6B));
            ShowcaseProcess.Click(window, ok.X, ok.Y);
            Thread.Sleep(600);
            Assert.True(Count(Grab(window, Path.Combine(game.DataDir, "closed.png")), 140, 440, 310, 500, (0xFF, 0xD6, 0x6B)) < 500, "The notice stayed open.");
            ShowcaseProcess.Click(window, rate.X, rate.Y);
            game.WaitForLine("Showcase: store review asked");

            // The desktop asks first; its Rate hands the page to the browser that is not there.
            var rateInAsk = ScreenPoint(game.WaitForLine("Review ask open: rate button", 10), "rate button");
            game.WaitForLine("Popup PopupReviewAsk open.", 5);
            ShowcaseProcess.Click(window, rateInAsk.X, rateInAsk.Y);
            var failed = game.WaitForLine($"Could not open {RatePage}", 10);
            Assert.Contains("no method available", failed, StringComparison.Ordinal);
            game.WaitForLine($"Notice to the player: 브라우저를 열 수 없어요. / 아래 주소로 들어가 주세요. / {RatePage}");
            Thread.Sleep(500);
            Grab(window, Path.Combine(game.DataDir, "no-browser.png"));

            X11.RequestClose(window);
            game.WaitForExit();
            Assert.Equal(0, game.ExitCode);
        }
        finally
        {
            Directory.Delete(bin, recursive: true);
        }
    }
}
