using System.Globalization;
using System.Text.RegularExpressions;

namespace StarlightDice.Desktop.Tests.Window;

/// <summary>
/// The game driven without the mouse: by a gamepad alone (through the game's gamepad feed file, this machine having
/// no virtual input device), from the title through a whole battle to its result popup and back to the lobby; and the
/// lobby by keys alone (Tab, arrows, Enter, Escape). The screenshots show the focus ring where the game says the focus is.
/// </summary>
public sealed class FocusWindowTests
{
    private static readonly string ShotFolder = WindowShot.Folder("focus-shots");

    private const int Width = 450;
    private const int Height = 800;

    /// <summary>A data folder whose player has won a stage of chapter 1, so the first game's tutorial stays away.</summary>
    private static string VeteranDataDir()
    {
        var dir = ShowcaseProcess.NewDataDir();
        var record = new StarlightDice.Player.UserData();
        record.stageData.highScore[1] = 1;
        record.stageData.clearStageList.Add(101);
        var prefs = new Dictionary<string, string> { [StarlightDice.Player.PlayerDataManager.SaveKey] = StarlightDice.Engine.Storage.JsonRecords.ToJson(record) };
        File.WriteAllText(Path.Combine(dir, StarlightDice.Engine.Storage.PreferencesStore.FileName), System.Text.Json.JsonSerializer.Serialize(prefs));
        return dir;
    }

    private sealed record Focus(string Name, int X, int Y, int W, int H);

    /// <summary>The focus a "Focus: NAME at screen X,Y size WxH." line names, in window points (top-left origin).</summary>
    private static Focus ParseFocus(string line)
    {
        var m = Regex.Match(line, @"Focus: (.+) at screen (-?\d+),(-?\d+) size (\d+)x(\d+)\.");
        Assert.True(m.Success, line);
        int I(int g) => int.Parse(m.Groups[g].Value, CultureInfo.InvariantCulture);
        return new Focus(m.Groups[1].Value, I(2), Height - I(3), I(4), I(5));
    }

    private static Focus LastFocus(GameProcess game) => ParseFocus(game.Lines.Last(l => l.Contains("Focus: ", StringComparison.Ordinal)));

    private static Focus WaitForFocus(GameProcess game, string name, double seconds = 8)
    {
        var until = DateTime.UtcNow.AddSeconds(seconds);
        while (DateTime.UtcNow < until)
        {
            if (game.Lines.LastOrDefault(l => l.Contains("Focus: ", StringComparison.Ordinal)) is { } line && ParseFocus(line).Name == name)
            {
                return ParseFocus(line);
            }

            Thread.Sleep(50);
        }

        throw new Xunit.Sdk.XunitException($"the focus never reached {name}; last: {game.Lines.LastOrDefault(l => l.Contains("Focus: ", StringComparison.Ordinal))}");
    }

    /// <summary>Starlight pixels in the band just outside the focused rectangle, where the ring is drawn.</summary>
    private static int RingPixels(Png shot, Focus f)
    {
        var (x0, y0, x1, y1) = (f.X - (f.W / 2), f.Y - (f.H / 2), f.X + (f.W / 2), f.Y + (f.H / 2));
        var n = 0;
        for (var y = Math.Max(0, y0 - 12); y < Math.Min(Height, y1 + 12); y++)
        {
            for (var x = Math.Max(0, x0 - 12); x < Math.Min(Width, x1 + 12); x++)
            {
                var outside = x < x0 - 1 || x > x1 + 1 || y < y0 - 1 || y > y1 + 1;
                var p = shot[x, y];
                if (outside && p.R > 200 && p.G > 160 && p.B < 150)
                {
                    n++;
                }
            }
        }

        return n;
    }

    private static void AssertRing(Png shot, Focus f) =>
        Assert.True(RingPixels(shot, f) > (f.W + f.H) / 2, $"no focus ring around {f.Name} ({RingPixels(shot, f)} starlight pixels around it)");

    private static Png Capture(ulong window, string name)
    {
        Directory.CreateDirectory(ShotFolder);
        return WindowShot.Grab(window, Path.Combine(ShotFolder, name));
    }

    private sealed class Pad(string path)
    {
        public void Tap(string button)
        {
            File.AppendAllText(path, $"tap {button}\n");
            Thread.Sleep(250);
        }
    }

    [WindowFact]
    public void A_whole_battle_by_gamepad_alone_from_the_title_to_the_result_popup_and_back_to_the_lobby()
    {
        var dataDir = VeteranDataDir();
        var feed = Path.Combine(dataDir, "pad.txt");
        File.WriteAllText(feed, "");
        var pad = new Pad(feed);
        using var game = GameProcess.Start(dataDir, null, "--no-audio", "--lang", "en", "--size", $"{Width}x{Height}",
            "--set", $"input.gamepadFeed={feed}", "--set", "battle.stage=4", "--set", "game.timeScale=2", "--set", "tutorial.firstGame=false");
        game.WaitForLine("Boot: touch to start", 30);
        var window = game.FindWindow();
        Thread.Sleep(400);

        // A leaves the title; in the lobby the first press brings the ring up on Play, a second moves it up.
        pad.Tap("A");
        game.WaitForLine("Lobby: shown.", 30);
        Thread.Sleep(600);
        pad.Tap("DPadUp");
        var play = WaitForFocus(game, "Play");
        Thread.Sleep(300);
        AssertRing(Capture(window, "1-lobby-play.png"), play);
        pad.Tap("DPadUp");
        var booster = LastFocus(game);
        Assert.EndsWith("Booster", booster.Name);
        Thread.Sleep(300);
        AssertRing(Capture(window, "2-lobby-booster.png"), booster);
        pad.Tap("DPadDown");
        WaitForFocus(game, "Play");
        pad.Tap("A");

        // The prologue: B asks whether to skip it; the question starts on No, right moves to Yes.
        game.WaitForLine("Dialog 11: line 1/", 10);
        Thread.Sleep(500);
        pad.Tap("B");
        var no = WaitForFocus(game, "No");
        Thread.Sleep(400);
        pad.Tap("DPadRight");
        var yes = WaitForFocus(game, "Yes");
        Thread.Sleep(200);
        AssertRing(Capture(window, "3-skip-question.png"), yes);
        Assert.True(no.X < yes.X);
        pad.Tap("A");
        game.WaitForLine("Lobby: chapter 1 played", 10);

        // The battle starts on the roll button; the stage's dialog, when one plays first, is skipped with B.
        var dialogs = game.CountLines(": line 1/");
        var closed = game.CountLines("Popup PopupCharacterDialog closed.");
        game.WaitForLine("Game scene ready", 30);
        game.WaitForLine("Slot turn 1", 20);
        Thread.Sleep(800);
        if (game.CountLines(": line 1/") > dialogs)
        {
            pad.Tap("B");
            game.WaitForLine("Popup PopupCharacterDialog closed.", 10, occurrence: closed + 1);
        }

        Thread.Sleep(600);
        var roll = WaitForFocus(game, "Start");
        AssertRing(Capture(window, "4-battle-roll.png"), roll);

        // Up to the middle die; LB locks the die in focus.
        pad.Tap("DPadUp");
        var die = WaitForFocus(game, "Die focus 1");
        pad.Tap("LeftShoulder");
        Thread.Sleep(300);
        AssertRing(Capture(window, "5-battle-die-locked.png"), die);

        for (var turn = 1; turn <= 40 && game.CountLines("Chapter 1 cleared.") == 0 && game.CountLines("of chapter 1 lost.") == 0; turn++)
        {
            game.WaitForLine($"Slot turn {turn}", 40);
            var rolled = game.CountLines("Dice rolled:");
            for (var attempt = 0; attempt < 6 && game.CountLines("Dice rolled:") == rolled; attempt++)
            {
                pad.Tap("X");
                var until = DateTime.UtcNow.AddSeconds(2);
                while (game.CountLines("Dice rolled:") == rolled && DateTime.UtcNow < until)
                {
                    Thread.Sleep(50);
                }
            }

            var deadline = DateTime.UtcNow.AddSeconds(30);
            while (game.CountLines($"Slot turn {turn + 1}") == 0 && game.CountLines("Chapter 1 cleared.") == 0
                && game.CountLines("of chapter 1 lost.") == 0 && DateTime.UtcNow < deadline)
            {
                Thread.Sleep(100);
            }
        }

        // Won or lost, a result popup comes with the ring on its first button; the pad takes it back to the lobby.
        var won = game.CountLines("Chapter 1 cleared.") > 0;
        Assert.True(won || game.CountLines("of chapter 1 lost.") > 0, "the battle did not end within 40 turns");
        game.WaitForLine(won ? "Chapter clear popup open" : "Game over popup open", 15);
        Thread.Sleep(400);
        var first = LastFocus(game);
        Assert.Equal(won ? "ToLobby" : "Revive", first.Name);
        AssertRing(Capture(window, won ? "6-chapter-clear.png" : "6-game-over.png"), first);
        if (!won)
        {
            pad.Tap("DPadDown");
            WaitForFocus(game, "ToLobby");
        }

        pad.Tap("A");
        game.WaitForLine("Lobby: shown.", 30, occurrence: 2);
        Thread.Sleep(600);
        Capture(window, "7-lobby-again.png");
        Assert.False(game.HasExited);
        Assert.DoesNotContain(game.Lines, l => l.Contains("[Error]", StringComparison.Ordinal));
        Assert.DoesNotContain(game.Lines, l => l.Contains("Gamepad feed: '", StringComparison.Ordinal));
    }

    [WindowFact]
    public void The_lobby_by_keys_alone_tab_and_arrows_move_the_ring_enter_opens_escape_closes()
    {
        using var game = GameProcess.Start(VeteranDataDir(), null, "--no-audio", "--lang", "en", "--size", $"{Width}x{Height}");
        game.WaitForLine("Boot: touch to start", 30);
        var window = game.FindWindow();
        X11.Focus(window);
        Thread.Sleep(400);
        ShowcaseProcess.PressKey("Return");
        game.WaitForLine("Lobby: shown.", 30);
        Thread.Sleep(700);

        ShowcaseProcess.PressKey("Tab");
        var play = WaitForFocus(game, "Play");
        Thread.Sleep(300);
        AssertRing(Capture(window, "k1-lobby-play.png"), play);

        ShowcaseProcess.PressKey("Up");
        Thread.Sleep(200);
        var booster = LastFocus(game);
        Assert.EndsWith("Booster", booster.Name);
        ShowcaseProcess.PressKey("Right");
        Thread.Sleep(200);
        var other = LastFocus(game);
        Assert.EndsWith("Booster", other.Name);
        Assert.True(other.X > booster.X, "right did not move the focus right");

        // Tab runs through the lobby in reading order and comes round to the gear.
        for (var i = 0; i < 12 && LastFocus(game).Name != "Option"; i++)
        {
            ShowcaseProcess.PressKey("Tab");
            Thread.Sleep(100);
        }

        var option = WaitForFocus(game, "Option", 2);
        Thread.Sleep(300);
        AssertRing(Capture(window, "k2-lobby-option.png"), option);
        ShowcaseProcess.PressKey("Return");
        Thread.Sleep(700);
        var inside = LastFocus(game);
        Assert.NotEqual("Option", inside.Name);
        ShowcaseProcess.PressKey("Tab");
        Thread.Sleep(300);
        var next = LastFocus(game);
        AssertRing(Capture(window, "k3-options.png"), next);

        // Shift+Tab goes back; Escape closes the popup and the focus is back on the gear.
        ShowcaseProcess.Xdotool("key", "shift+Tab");
        Thread.Sleep(300);
        Assert.Equal(inside.Name, LastFocus(game).Name);
        ShowcaseProcess.PressKey("Escape");
        WaitForFocus(game, "Option", 3);
        Thread.Sleep(500);
        AssertRing(Capture(window, "k4-lobby-back.png"), LastFocus(game));
        Assert.DoesNotContain(game.Lines, l => l.Contains("[Error]", StringComparison.Ordinal));
    }
}
