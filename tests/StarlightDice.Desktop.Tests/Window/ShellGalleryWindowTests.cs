using System.Globalization;
using System.Text.RegularExpressions;

namespace StarlightDice.Desktop.Tests.Window;

/// <summary>
/// The shell gallery in a window: every transition look screenshotted half way (the looks stretched four times so
/// that a screenshot lands inside them), the loading overlay, a question over a notice, a click on the back block
/// closing only the question, and the back key (Escape, the mouse's back button) closing the top popup, then asking
/// to quit. Screenshots go to the test output's window-shots/shots/ to be looked at.
/// </summary>
public sealed class ShellGalleryWindowTests
{
    private const int WindowHeight = 800;

    private static readonly string ShotDir = WindowShot.Folder("shots");

    [WindowFact]
    public void Every_look_covers_and_reveals_and_the_back_key_and_back_blocks_close_only_the_top_popup()
    {
        using var game = ShowcaseProcess.Start("--showcase=shell", "--set", "shell.transitionScale=4");
        var ready = game.WaitForLine("Shell gallery ready on page 1");
        var window = game.FindWindow();
        var fade = Find(ready, "Fade");
        var dissolve = Find(ready, "Dissolve");
        var comet = Find(ready, "Comet");
        var loading = Find(ready, "Loading");
        var popups = Find(ready, "Popups");
        Thread.Sleep(300);
        var page1 = Shoot(window, "shell-0-page-1.png");

        // Fade: part way through its 1.8 s cover the page is dimmed by the night, not gone.
        ShowcaseProcess.Click(window, fade.X, fade.Y);
        game.WaitForLine("switch from page 1 with Fade_Default");
        var bright = Brightness(page1, fade.X, fade.Y);
        ShootWhile(window, "shell-1-fade-half.png", 3, shot =>
        {
            var dimmed = Brightness(shot, fade.X, fade.Y);
            return dimmed < bright - 30 && dimmed > 40;
        });
        game.WaitForLine("page 2 complete");
        Thread.Sleep(300);
        var page2 = Shoot(window, "shell-2-page-2.png");

        // Dissolve: the still of page 2 burns away over page 1 in patches.
        ShowcaseProcess.Click(window, dissolve.X, dissolve.Y);
        game.WaitForLine("switch from page 2 with Dissolve");
        ShootWhile(window, "shell-3-dissolve-half.png", 6, shot =>
        {
            var (like1, like2) = Likeness(shot, page1, page2);
            return like1 > 0.15 && like2 > 0.15;
        });
        game.WaitForLine("page 1 complete");

        // Comet: the tail comes in from the lower left; part way the upper right is still the page.
        ShowcaseProcess.Click(window, comet.X, comet.Y);
        game.WaitForLine("switch from page 1 with Bat");
        ShootWhile(window, "shell-4-comet-half.png", 4, shot =>
            Changed(shot, page1, 0, WindowHeight / 2, 225, WindowHeight) > Changed(shot, page1, 225, 0, 450, WindowHeight / 2) + 0.2);
        game.WaitForLine("page 2 complete", occurrence: 2);

        // The loading overlay dims the page while it waits.
        ShowcaseProcess.Click(window, loading.X, loading.Y);
        game.WaitForLine("loading overlay shown");
        Thread.Sleep(600);
        var loadingShot = Shoot(window, "shell-5-loading.png");
        Assert.True(Brightness(loadingShot, fade.X, fade.Y) < Brightness(page2, fade.X, fade.Y) - 40, "the loading overlay dims the page");
        game.WaitForLine("loading overlay hiding");
        Thread.Sleep(600);

        // A question over a notice: a tap on the question's back block closes only the question.
        ShowcaseProcess.Click(window, popups.X, popups.Y);
        game.WaitForLine("top popup PopupAsk, 2 open");
        Thread.Sleep(500);
        var both = Shoot(window, "shell-6-ask-over-notice.png");
        Assert.True(Brightness(both, 225, 400) > Brightness(both, 30, 770) + 40, "the panels are brighter than the dimmed page around them");
        ShowcaseProcess.Click(window, 30, 770);
        game.WaitForLine("top popup PopupNotice, 1 open");
        game.WaitForLine("question closed");
        Thread.Sleep(500);
        Shoot(window, "shell-7-notice-left.png");

        // Escape closes the notice; the mouse's back button closes the question over a new pair.
        X11.Focus(window);
        ShowcaseProcess.PressKey("Escape");
        game.WaitForLine("top popup Null, 0 open");
        Assert.Equal(1, game.CountLines("notice closed"));
        ShowcaseProcess.Click(window, popups.X, popups.Y);
        game.WaitForLine("top popup PopupAsk, 2 open", occurrence: 2);
        ShowcaseProcess.Xdotool("mousemove", "--window", Id(window), "225", "700", "mousedown", "8", "sleep", "0.15", "mouseup", "8");
        game.WaitForLine("top popup PopupNotice, 1 open", occurrence: 2);
        Assert.Equal(1, game.CountLines("notice closed"));

        // With nothing open the back key asks whether to quit, as the lobby does.
        ShowcaseProcess.PressKey("Escape");
        game.WaitForLine("top popup Null, 0 open", occurrence: 2);
        ShowcaseProcess.PressKey("Escape");
        game.WaitForLine("back with no popup, asking to quit");
        game.WaitForLine("top popup PopupAsk, 1 open");
        Thread.Sleep(500);
        Shoot(window, "shell-8-quit-question.png");

        X11.RequestClose(window);
        game.WaitForExit();
        Assert.Equal(0, game.ExitCode);
        Assert.DoesNotContain(game.Lines, l => l.StartsWith("[Error]", StringComparison.Ordinal));
    }

    private static (int X, int Y) Find(string ready, string what)
    {
        var m = Regex.Match(ready, what + @" at screen (-?\d+),(-?\d+)");
        Assert.True(m.Success, ready);
        return (int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture), WindowHeight - int.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture));
    }

    /// <summary>Screenshots until one shows what is looked for (kept under <paramref name="name"/>); fails after a while.</summary>
    private static void ShootWhile(ulong window, string name, double seconds, Func<Png, bool> found)
    {
        var until = DateTime.UtcNow.AddSeconds(seconds);
        for (var i = 0; DateTime.UtcNow < until; i++)
        {
            if (found(Shoot(window, name)))
            {
                return;
            }

            Thread.Sleep(150);
        }

        Assert.Fail($"No screenshot within {seconds} s showed what {name} should (the last one is kept).");
    }

    private static Png Shoot(ulong window, string name)
    {
        Directory.CreateDirectory(ShotDir);
        var path = Path.Combine(ShotDir, name);
        return WindowShot.Grab(window, path);
    }

    /// <summary>Mean brightness (0–255) of a 40-pixel square around a point.</summary>
    private static double Brightness(Png shot, int x, int y)
    {
        double sum = 0;
        var n = 0;
        for (var j = y - 20; j < y + 20; j++)
        {
            for (var i = x - 20; i < x + 20; i++)
            {
                var p = shot[i, j];
                sum += (p.R + p.G + p.B) / 3.0;
                n++;
            }
        }

        return sum / n;
    }

    /// <summary>Of the pixels where two pages differ, the share the shot has from each.</summary>
    private static (double Like1, double Like2) Likeness(Png shot, Png page1, Png page2)
    {
        int differ = 0, like1 = 0, like2 = 0;
        for (var y = 0; y < shot.Height; y += 4)
        {
            for (var x = 0; x < shot.Width; x += 4)
            {
                var a = page1[x, y];
                var b = page2[x, y];
                if (Distance(a, b) < 60)
                {
                    continue;
                }

                differ++;
                var s = shot[x, y];
                if (Distance(s, a) < 30)
                {
                    like1++;
                }
                else if (Distance(s, b) < 30)
                {
                    like2++;
                }
            }
        }

        return differ == 0 ? (0, 0) : (like1 / (double)differ, like2 / (double)differ);
    }

    /// <summary>The share of pixels in a window rectangle that differ from the reference.</summary>
    private static double Changed(Png shot, Png reference, int x0, int y0, int x1, int y1)
    {
        int all = 0, changed = 0;
        for (var y = y0; y < y1; y += 4)
        {
            for (var x = x0; x < x1; x += 4)
            {
                all++;
                if (Distance(shot[x, y], reference[x, y]) > 40)
                {
                    changed++;
                }
            }
        }

        return changed / (double)all;
    }

    private static int Distance((byte R, byte G, byte B, byte A) a, (byte R, byte G, byte B, byte A) b)
        => Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B);

    private static string Id(ulong window) => window.ToString(CultureInfo.InvariantCulture);
}
