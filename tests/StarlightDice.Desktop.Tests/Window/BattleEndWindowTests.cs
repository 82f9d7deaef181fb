using System.Globalization;
using System.Text.RegularExpressions;

namespace StarlightDice.Desktop.Tests.Window;

/// <summary>The end of a battle in the window: a chapter's last stage won by real clicks, and a fall revived through the simulated rewarded advert.</summary>
public sealed class BattleEndWindowTests
{
    /// <summary>Where the screenshots are kept for looking at them after a run.</summary>
    private static readonly string ShotFolder = WindowShot.Folder("battle-end-shots");

    private const int Width = 450;
    private const int Height = 800;

    /// <summary>A seed whose rolls win chapter 1's last stage when start is pressed every turn (found headless; the rolls replay from it).</summary>
    private const int LastStageSeed = 8;

    private static string S(int v) => v.ToString(CultureInfo.InvariantCulture);

    /// <summary>A point a line logs as "… at screen X,Y", in window points (top-left origin).</summary>
    private static (int X, int Y) ScreenPoint(string line)
    {
        var at = Regex.Match(line, @"at screen (\d+),(\d+)");
        Assert.True(at.Success, line);
        return (int.Parse(at.Groups[1].Value, CultureInfo.InvariantCulture), Height - int.Parse(at.Groups[2].Value, CultureInfo.InvariantCulture));
    }

    private static Png Capture(ulong window, string name)
    {
        Directory.CreateDirectory(ShotFolder);
        var file = Path.Combine(ShotFolder, name);
        return WindowShot.Grab(window, file);
    }

    private static int Count(Png shot, int x0, int y0, int x1, int y1, Func<(byte R, byte G, byte B), bool> match)
    {
        var n = 0;
        for (var y = y0; y < y1; y++)
        {
            for (var x = x0; x < x1; x++)
            {
                var p = shot[x, y];
                if (match((p.R, p.G, p.B)))
                {
                    n++;
                }
            }
        }

        return n;
    }

    private static bool Near((byte R, byte G, byte B) p, int r, int g, int b, int tolerance) =>
        Math.Abs(p.R - r) <= tolerance && Math.Abs(p.G - g) <= tolerance && Math.Abs(p.B - b) <= tolerance;

    /// <summary>Full hearts in the top bar: the heart pink at the top left.</summary>
    private static int HeartPixels(Png shot) => Count(shot, 0, 0, 190, 70, p => Near(p, 0xFF, 0x6B, 0x8B, 60));

    /// <summary>
    /// A data folder whose player has won a stage of chapter 1 before, so the first game's tutorial (which would hold
    /// the dice) stays away; the stages' own dialogs still play.
    /// </summary>
    private static string VeteranDataDir()
    {
        var dir = ShowcaseProcess.NewDataDir();
        var record = new StarlightDice.Player.UserData();
        record.stageData.highScore[1] = 1;
        var prefs = new Dictionary<string, string> { [StarlightDice.Player.PlayerDataManager.SaveKey] = StarlightDice.Engine.Storage.JsonRecords.ToJson(record) };
        File.WriteAllText(Path.Combine(dir, StarlightDice.Engine.Storage.PreferencesStore.FileName), System.Text.Json.JsonSerializer.Serialize(prefs));
        return dir;
    }

    /// <summary>A folder with an <c>xdg-open</c> that only notes the address, so the store page the review falls back to opens no browser.</summary>
    [System.Runtime.Versioning.SupportedOSPlatform("linux")]
    private static string QuietOpener()
    {
        var bin = Path.Combine(Path.GetTempPath(), "starlightdice-opener-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(bin);
        var opener = Path.Combine(bin, "xdg-open");
        File.WriteAllText(opener, "#!/bin/sh\necho \"$1\" >> \"$(dirname \"$0\")/opened.txt\"\nexit 0\n");
        File.SetUnixFileMode(opener, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        return bin;
    }

    /// <summary>A page to rate the game on, on loopback: the quiet opener only notes it.</summary>
    private const string RatePage = "http://127.0.0.1:9/starlight-dice";

    [WindowFact]
    [System.Runtime.Versioning.SupportedOSPlatform("linux")]
    public void Winning_the_last_stage_of_a_chapter_by_clicks_opens_the_chapter_clear_popup_and_our_own_rating_ask()
    {
        var bin = QuietOpener();
        try
        {
            var path = bin + Path.PathSeparator + Environment.GetEnvironmentVariable("PATH");
            using var game = GameProcess.Start(VeteranDataDir(), new Dictionary<string, string> { ["PATH"] = path },
                "--scene", "game", "--chapter", "1", "--seed", S(LastStageSeed), "--no-audio", "--lang", "en", "--size", $"{Width}x{Height}",
                "--set", "battle.stage=4", "--set", "game.timeScale=2", "--set", "tutorial.firstGame=false", "--set", $"store.desktopUrl={RatePage}");
            var machine = game.WaitForLine("Dice machine:", 30);
            var start = Regex.Match(machine, @"start at screen (\d+),(\d+)");
            Assert.True(start.Success, machine);
            var button = (X: int.Parse(start.Groups[1].Value, CultureInfo.InvariantCulture), Y: Height - int.Parse(start.Groups[2].Value, CultureInfo.InvariantCulture));
            Assert.Contains(game.Lines, l => l.Contains("STAGE 4/4", StringComparison.Ordinal));
            var window = game.FindWindow();

            // The stage's start dialog comes first; Escape skips it.
            Thread.Sleep(800);
            X11.Focus(window);
            ShowcaseProcess.PressKey("Escape");
            Thread.Sleep(600);

            for (var turn = 1; turn <= 30 && game.CountLines("Chapter 1 cleared.") == 0; turn++)
            {
                game.WaitForLine($"Slot turn {turn}", 40);
                Assert.Equal(0, game.CountLines("of chapter 1 lost."));
                var rolled = game.CountLines("Dice rolled:");

                // A click the dialog's closing swallowed is given again.
                for (var attempt = 0; attempt < 5 && game.CountLines("Dice rolled:") == rolled; attempt++)
                {
                    Thread.Sleep(250);
                    ShowcaseProcess.Click(window, button.X, button.Y);
                    var until = DateTime.UtcNow.AddSeconds(3);
                    while (game.CountLines("Dice rolled:") == rolled && DateTime.UtcNow < until)
                    {
                        Thread.Sleep(50);
                    }
                }

                var deadline = DateTime.UtcNow.AddSeconds(30);
                while (game.CountLines($"Slot turn {turn + 1}") == 0 && game.CountLines("Chapter 1 cleared.") == 0 && game.CountLines("of chapter 1 lost.") == 0 && DateTime.UtcNow < deadline)
                {
                    Thread.Sleep(100);
                }
            }

            game.WaitForLine("Stage 4 of chapter 1 won.", 10);
            game.WaitForLine("Chapter 1 cleared.", 5);
            var lobby = ScreenPoint(game.WaitForLine("Chapter clear popup open: lobby button", 10));
            Thread.Sleep(300);
            var shot = Capture(window, "chapter-clear.png");

            // The panel in the middle, dimmed battle around it; the lobby button lavender below the texts; the title and
            // the chapter name light on the panel.
            Assert.True(Count(shot, 0, 0, Width, 150, p => p.R + p.G + p.B < 200) > Width * 100, "the battle behind the popup is not dimmed");
            Assert.True(Count(shot, lobby.X - 60, lobby.Y - 15, lobby.X + 60, lobby.Y + 15, p => p.B > p.R + 10 && p.B > 150) > 800, "no lobby button where it was logged");
            Assert.True(Count(shot, 80, 230, 370, 280, p => Near(p, 0xFF, 0xD6, 0x6B, 40)) > 300, "no starlight title on the panel");

            // A moment later our own ask comes over it; no page has opened unasked.
            var rate = ScreenPoint(game.WaitForLine("Review ask open: rate button", 10));
            game.WaitForLine("Popup PopupReviewAsk open.", 5);
            Thread.Sleep(200);
            var ask = Capture(window, "review-ask.png");
            var opened = Path.Combine(bin, "opened.txt");
            Assert.False(File.Exists(opened), "a page opened before the player said Rate");
            Assert.True(Count(ask, rate.X - 80, rate.Y - 15, rate.X + 80, rate.Y + 15, p => Near(p, 0xFF, 0xD6, 0x6B, 40)) > 1500, "no starlight Rate button where it was logged");

            // Rate opens the desktop's page, and only that.
            ShowcaseProcess.Click(window, rate.X, rate.Y);
            game.WaitForLine("Store review: the player answered rate.", 5);
            var handed = DateTime.UtcNow.AddSeconds(5);
            while (!File.Exists(opened) && DateTime.UtcNow < handed)
            {
                Thread.Sleep(50);
            }

            Assert.True(File.Exists(opened), "the rating page was not handed to the opener");
            Assert.Equal([RatePage], File.ReadAllLines(opened));
            Assert.DoesNotContain(game.Lines, l => l.Contains("Store review: the in-app", StringComparison.Ordinal));
            Assert.DoesNotContain(game.Lines, l => l.Contains("[Error]", StringComparison.Ordinal));
        }
        finally
        {
            Directory.Delete(bin, recursive: true);
        }
    }

    [WindowFact]
    public void A_fall_is_revived_through_the_rewarded_advert_closed_by_a_click_after_its_countdown()
    {
        using var game = GameProcess.Start(VeteranDataDir(), null,
            "--scene", "game", "--chapter", "1", "--seed", "7", "--no-audio", "--lang", "en", "--size", $"{Width}x{Height}",
            "--set", "battle.script=1,1,1", "--set", "ads.failRate=0", "--set", "ads.rewardSeconds=3", "--set", "tutorial.firstGame=false");
        game.WaitForLine("Game scene ready", 30);
        var window = game.FindWindow();
        Thread.Sleep(300);
        var before = HeartPixels(Capture(window, "revive-before.png"));

        // Resting every turn, the hero falls to the slimes; a second later the popup offers the revive.
        game.WaitForLine("Stage 1 of chapter 1 lost.", 90);
        var revive = ScreenPoint(game.WaitForLine("Game over popup open: revive button", 10));
        Thread.Sleep(300);
        var popup = Capture(window, "game-over.png");
        Assert.True(HeartPixels(popup) < before / 4, $"hearts still full at the fall: {HeartPixels(popup)} of {before}");
        Assert.True(Count(popup, revive.X - 80, revive.Y - 15, revive.X + 80, revive.Y + 15, p => Near(p, 0xFF, 0xD6, 0x6B, 50)) > 1500, "no starlight revive button where it was logged");

        ShowcaseProcess.Click(window, revive.X, revive.Y);
        game.WaitForLine("rewarded advert on screen", 10);
        Thread.Sleep(300);
        Capture(window, "revive-advert.png");
        var close = ScreenPoint(game.WaitForLine("countdown over, close button", 15));
        Assert.Equal(0, game.CountLines("Revive granted."));
        ShowcaseProcess.Click(window, close.X, close.Y);
        game.WaitForLine("rewarded advert closed.", 10);
        game.WaitForLine("Revive granted.", 5);

        // Half a second later the hero gets up with every heart; taken at once, before the slimes strike again.
        game.WaitForLine("The hero is back up.", 10);
        Thread.Sleep(100);
        var after = Capture(window, "revived.png");
        Assert.True(HeartPixels(after) > before * 0.8, $"the hearts did not come back: {HeartPixels(after)} of {before}");
        Assert.Equal(1, game.CountLines("Revive granted."));

        // The stage goes on: the next slot turn comes.
        var turns = game.CountLines("Slot turn");
        game.WaitForLine("Slot turn", 20, occurrence: turns + 1);
        Assert.DoesNotContain(game.Lines, l => l.Contains("[Error]", StringComparison.Ordinal));
    }
}
