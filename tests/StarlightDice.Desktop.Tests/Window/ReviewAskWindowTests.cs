/*
 * Drives the rating popup from outside the game: log lines tell the test when to act and where to
 * click, and a fake xdg-open leaves a file that shows whether a page was opened. Start puts that
 * opener ahead of the real one, PressRate triggers the ask, and Point turns logged positions into
 * clicks. The runs share one opener folder, so its file adds up over the whole test and the order
 * of the runs matters.
 */
using System.Globalization;
using System.Text.RegularExpressions;

namespace StarlightDice.Desktop.Tests.Window;

/// <summary>The desktop's own rating ask in the real window, from the showcase's Rate button: no page set, no ask; the answers by real clicks.</summary>
public sealed class ReviewAskWindowTests
{
    /// <summary>
    /// Used both for the window size and for flipping y in Point, so the two stay in step.
    /// </summary>
    private const int Height = 800;
    private const string RatePage = "http://127.0.0.1:9/starlight-dice";

    private static readonly string ShotFolder = WindowShot.Folder("review-ask-shots");

    /// <summary>
    /// The log counts y from the bottom and clicks count it from the top: a logged 225,300 becomes
    /// (225, 500). The label goes into the pattern unescaped, so it must hold no regex signs.
    /// </summary>
    private static (int X, int Y) Point(string line, string label)
    {
        var at = Regex.Match(line, label + @" at screen (\d+),(\d+)");
        Assert.True(at.Success, line);
        return (int.Parse(at.Groups[1].Value, CultureInfo.InvariantCulture), Height - int.Parse(at.Groups[2].Value, CultureInfo.InvariantCulture));
    }

    /// <summary>A folder with an <c>xdg-open</c> that only notes the address it was given.</summary>
    [System.Runtime.Versioning.SupportedOSPlatform("linux")]
    private static string QuietOpener()
    {
        var bin = Path.Combine(Path.GetTempPath(), "starlightdice-opener-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(bin);
        var opener = Path.Combine(bin, "xdg-open");
        // Appends one line per call, so a page opened twice would show as two lines.
        File.WriteAllText(opener, "#!/bin/sh\necho \"$1\" >> \"$(dirname \"$0\")/opened.txt\"\nexit 0\n");
        // Without the execute bit the script would not be run as a command from the path.
        File.SetUnixFileMode(opener, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        return bin;
    }

    /// <summary>The showcase with its services corner, on a data folder, with the quiet opener first on the path.</summary>
    private static ShowcaseProcess Start(string dataDir, string bin, string lang, bool page)
    {
        var path = bin + Path.PathSeparator + Environment.GetEnvironmentVariable("PATH");
        return ShowcaseProcess.StartIn(dataDir, new Dictionary<string, string> { ["PATH"] = path },
            ["--no-audio", "--lang", lang, "--size", $"450x{Height}", "--set", "showcase.ads=on", "--set", $"store.desktopUrl={(page ? RatePage : "")}"]);
    }

    private static void PressRate(ShowcaseProcess game, ulong window)
    {
        var rate = Point(game.WaitForLine("Showcase: watch-ad button", 20), "rate button");
        Thread.Sleep(300);
        ShowcaseProcess.Click(window, rate.X, rate.Y);
        game.WaitForLine("Showcase: store review asked", 5);
    }

    [WindowFact]
    [System.Runtime.Versioning.SupportedOSPlatform("linux")]
    public void The_ask_shows_only_with_a_page_set_opens_it_only_on_rate_and_comes_once_per_version()
    {
        Directory.CreateDirectory(ShotFolder);
        var bin = QuietOpener();
        var opened = Path.Combine(bin, "opened.txt");
        try
        {
            // No page for the desktop: no ask, and no browser.
            using (var game = Start(ShowcaseProcess.NewDataDir(), bin, "en", page: false))
            {
                PressRate(game, game.FindWindow());
                game.WaitForLine("Store review: not asked (no page to rate the game on", 5);
                // No log line can prove that a popup stays away, so the test gives it time to
                // appear before counting.
                Thread.Sleep(2500);
                Assert.Equal(0, game.CountLines("Popup PopupReviewAsk opening."));
            }

            Assert.False(File.Exists(opened), "a page opened with none set for the desktop");

            // With one: the ask in each language, answered by a click.
            string? laterFolder = null;
            // The rate answer must come last: the file it creates would fail the check for an
            // unopened page in any later pass.
            foreach (var (lang, answer) in new[] { ("ko", "later"), ("en", "never"), ("ja", "rate") })
            {
                var folder = ShowcaseProcess.NewDataDir();
                // Holds on to the first folder, the one answered with later, for the restart at
                // the end.
                laterFolder ??= folder;
                using var game = Start(folder, bin, lang, page: true);
                game.KeepDataDir = ReferenceEquals(folder, laterFolder);
                var window = game.FindWindow();
                PressRate(game, window);
                var button = Point(game.WaitForLine($"Review ask open: {answer} button", 10), $"{answer} button");
                game.WaitForLine("Popup PopupReviewAsk open.", 5);
                Thread.Sleep(200);
                var shot = WindowShot.Grab(window, Path.Combine(ShotFolder, $"review-ask-{lang}.png"));
                Assert.False(File.Exists(opened), "a page opened before the player said Rate");
                // Below the caption, inside the button.
                var (r, g, b, _) = shot[button.X, button.Y + 14];
                // Rate is told by a gold pixel, the other two by blue exceeding red by more than
                // 40.
                Assert.True(answer == "rate" ? r > 220 && g > 180 && b < 150 : b > r + 40, $"the {answer} button is not where it was logged ({r},{g},{b})");

                ShowcaseProcess.Click(window, button.X, button.Y);
                game.WaitForLine($"Store review: the player answered {answer}.", 5);
                game.WaitForLine("Popup PopupReviewAsk closed.", 5);
            }

            // The opener is a process of its own, so its file can appear after the game has logged
            // the answer.
            var until = DateTime.UtcNow.AddSeconds(5);
            while (!File.Exists(opened) && DateTime.UtcNow < until)
            {
                Thread.Sleep(50);
            }

            // Exactly one line proves that later and never opened nothing and that rate opened the
            // page once.
            Assert.Equal([RatePage], File.ReadAllLines(opened));

            // Later, and the game started again in the same version: not asked again.
            using (var again = Start(laterFolder!, bin, "ko", page: true))
            {
                PressRate(again, again.FindWindow());
                again.WaitForLine("Store review: not asked (asked already in version", 5);
            }
        }
        finally
        {
            Directory.Delete(bin, recursive: true);
        }
    }
}
