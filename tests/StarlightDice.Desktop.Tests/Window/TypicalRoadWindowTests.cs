using System.Globalization;
using System.Text.RegularExpressions;

namespace StarlightDice.Desktop.Tests.Window;

/// <summary>
/// The game as a player starts it, by real input alone: the title screen, a touch, the lobby, play chapter 1 (its
/// prologue first, skipped with Escape), the battle, and back to the lobby through the battle's option popup. The save
/// says the first stage was cleared once, so the first game's tutorial (which holds the option popup back) is behind.
/// </summary>
public sealed class TypicalRoadWindowTests
{
    private static readonly string ShotFolder = WindowShot.Folder("road-shots");

    [WindowFact]
    public void Title_touch_lobby_play_chapter_1_battle_and_back_to_the_lobby()
    {
        Directory.CreateDirectory(ShotFolder);
        var dataDir = ShowcaseProcess.NewDataDir();
        const string record = """{"stageData":{"clearStageList":[101],"highScore":{"keys":[1],"values":[1]}}}""";
        File.WriteAllText(Path.Combine(dataDir, "prefs.json"), System.Text.Json.JsonSerializer.Serialize(new Dictionary<string, string> { ["UserData"] = record }));
        using var game = GameProcess.Start(dataDir, null, "--no-audio", "--lang", "en", "--size", "450x800");
        game.WaitForLine("Boot: touch to start", 30);
        var window = game.FindWindow();
        X11.Focus(window);
        // The prompt pulses and the logo settles in: grab until both show (or give up after a few seconds).
        var title = Capture(window, "1-title.png");
        for (var deadline = DateTime.UtcNow.AddSeconds(8); DateTime.UtcNow < deadline; title = Capture(window, "1-title.png"))
        {
            if (Count(title, 40, 120, 410, 340, IsAccent) > 3000 && Count(title, 60, 610, 390, 665, IsAccent) > 300)
            {
                break;
            }

            Thread.Sleep(100);
        }

        // Our logo in the upper third (its starlight letters), the prompt in the lower third.
        Assert.True(Count(title, 40, 120, 410, 340, IsAccent) > 3000, "no logo on the title screen");
        Assert.True(Count(title, 60, 610, 390, 665, IsAccent) > 300, "no touch prompt on the title screen");

        ShowcaseProcess.Click(window, 225, 500);
        var ready = game.WaitForLine("Lobby ready", 30);
        game.WaitForLine("Lobby: shown.", 30);
        Assert.Contains("chapter 1 centred, energy 20", ready, StringComparison.Ordinal);
        Thread.Sleep(900);
        var lobby = Capture(window, "2-lobby.png");
        var play = Point(ready, "play");
        // The play button in starlight, the chapter card's picture above it.
        Assert.True(Count(lobby, play.X - 100, play.Y - 25, play.X + 100, play.Y + 25, IsAccent) > 3000, "no play button where the log says");
        Assert.True(Count(lobby, 60, 100, 390, 330, p => p.G > p.R + 20) > 2000, "no chapter picture in the carousel");

        ShowcaseProcess.Click(window, play.X, play.Y);
        game.WaitForLine("Dialog 11: line 1/", 10);
        Thread.Sleep(500);
        Capture(window, "3-prologue.png");
        ShowcaseProcess.PressKey("Escape");
        Thread.Sleep(500);
        ShowcaseProcess.Click(window, 306, 481);
        Assert.Contains("energy now 16", game.WaitForLine("Lobby: chapter 1 played", 10), StringComparison.Ordinal);

        var battle = game.WaitForLine("Game scene ready", 30);
        Assert.Contains("chapter 1, STAGE 1/4", battle, StringComparison.Ordinal);
        game.WaitForLine("Slot turn 1", 20);
        Thread.Sleep(600);
        var board = Capture(window, "4-battle.png");
        Assert.True(Count(board, 0, 100, 450, 450, p => Math.Abs(p.R - 0x4B) + Math.Abs(p.G - 0x47) + Math.Abs(p.B - 0x85) < 40) > 20000, "no board in the battle");

        var option = Point(battle, "option");
        ShowcaseProcess.Click(window, option.X, option.Y);
        game.WaitForLine("top popup PopupIngameOption", 10);
        Thread.Sleep(600);
        Capture(window, "5-battle-option.png");
        // The option popup's "to lobby" button, bottom left of the panel.
        ShowcaseProcess.Click(window, 141, 690);
        var back = game.WaitForLine("Lobby ready", 30, occurrence: 2);
        game.WaitForLine("Lobby: shown.", 30, occurrence: 2);
        Assert.Contains("energy 16", back, StringComparison.Ordinal);
        Thread.Sleep(900);
        var again = Capture(window, "6-lobby-again.png");
        Assert.True(Count(again, play.X - 100, play.Y - 25, play.X + 100, play.Y + 25, IsAccent) > 3000, "the lobby did not come back");
        Assert.False(game.HasExited);
        Assert.DoesNotContain(game.Lines, l => l.Contains("[Error]", StringComparison.Ordinal));
    }

    /// <summary>A point of the log's "NAME at screen X,Y" (from the bottom-left) as a window point (from the top-left).</summary>
    private static (int X, int Y) Point(string line, string name)
    {
        var at = Regex.Match(line, name + @" at screen (\d+),(\d+)");
        Assert.True(at.Success, line);
        return (int.Parse(at.Groups[1].Value, CultureInfo.InvariantCulture), 800 - int.Parse(at.Groups[2].Value, CultureInfo.InvariantCulture));
    }

    private static bool IsAccent((byte R, byte G, byte B, byte A) p) => p.R > 200 && p.G > 160 && p.B < 150;

    private static Png Capture(ulong window, string name)
    {
        var path = Path.Combine(ShotFolder, name);
        return WindowShot.Grab(window, path);
    }

    private static int Count(Png shot, int x0, int y0, int x1, int y1, Func<(byte R, byte G, byte B, byte A), bool> test)
        => shot.Count(x0, y0, x1, y1, test);
}
