using System.Globalization;
using System.Text.RegularExpressions;
using StarlightDice.Desktop.Tests.Window;

namespace StarlightDice.Desktop.Tests.EndToEnd;

/// <summary>
/// A new player's first run, by real input alone, from an empty data folder: the title, the lobby, chapter 1's
/// prologue, the first game's tutorial, every stage of chapter 1 won, the chapter-clear popup, the epilogue back in the
/// lobby, and chapter 2 picked in the carousel and started.
/// </summary>
public sealed class FirstRunEndToEndTests
{
    [WindowFact]
    public void A_new_player_plays_the_tutorial_wins_chapter_1_and_starts_chapter_2()
    {
        var shots = WindowPlayer.ShotFolder("e2e-first-run");
        // The rolls follow the seed; one that wins the whole chapter by pressing start is found headless first.
        var seed = HeadlessChapter.FirstWinningSeed(1, 120);
        var dataDir = ShowcaseProcess.NewDataDir();
        Assert.Empty(Directory.EnumerateFileSystemEntries(dataDir));
        using var player = WindowPlayer.Start(shots, dataDir,
            "--seed", seed.ToString(CultureInfo.InvariantCulture), "--set", "game.timeScale=3", "--set", "ads.failRate=0");

        var ready = player.TouchToLobby();
        Assert.Contains("chapter 1 centred, energy 20", ready, StringComparison.Ordinal);
        Assert.Contains("coins '0', energy '20/20', chapter 1 'Best 0/4'.", player.LobbyShows(1), StringComparison.Ordinal);
        player.Shot("lobby");

        // Play: chapter 1's prologue first, read to its end with Enter (a press completes a line's typing, the next moves on).
        player.Click(WindowPlayer.Point(ready, "play"));
        ReadDialog(player, 11);
        var lobbyDialogs = player.Count("Popup PopupCharacterDialog opening.");
        Assert.Contains("energy now 16", player.WaitFor("Lobby: chapter 1 played", 10), StringComparison.Ordinal);
        Assert.Contains("chapter 1, STAGE 1/4", player.WaitFor("Game scene ready", 40), StringComparison.Ordinal);
        player.WaitFor("Game: shown.", 20);
        var dice = Dice(player.WaitFor("Dice machine:", 10));
        var start = WindowPlayer.Point(player.WaitFor("Dice machine:", 10), "start");
        player.WaitFor("Tutorial playing: yes.", 10);

        PlayChapter(player, dice, start, lobbyDialogs);

        // The chapter-clear popup, then the lobby: chapter 1's epilogue plays once, and chapter 2 is open.
        var lobbyButton = WindowPlayer.Point(player.WaitFor("Chapter clear popup open: lobby button", 20), "lobby button");
        player.Shot("chapter-clear");
        // With no desktop store page set, a chapter clear neither asks for a rating nor opens a browser.
        Assert.False(File.Exists(player.OpenedFile) && File.ReadAllText(player.OpenedFile).Length > 0, "a page was opened unasked at the chapter clear");
        player.Click(lobbyButton);
        player.WaitFor("Lobby: shown.", 40, occurrence: 2);
        var back = player.WaitFor("Lobby ready", 10, occurrence: 2);
        player.Shot("lobby-epilogue");
        SkipDialogShot(player, "epilogue");
        Assert.Contains("chapter 2 centred, energy 16", back, StringComparison.Ordinal);
        Assert.Contains("chapter 2 'Best 0/4'", player.LobbyShows(2), StringComparison.Ordinal);

        // Chapter 1 again, cleared with its four stars; then chapter 2 picked back with the carousel's arrows.
        player.Click(WindowPlayer.Point(back, "previous"));
        player.WaitFor("Lobby carousel: chapter 1 selected.", 10, occurrence: 2);
        player.SettledShot("lobby-chapter-1-cleared", Card);
        player.Click(WindowPlayer.Point(back, "next"));
        player.WaitFor("Lobby carousel: chapter 2 selected.", 10, occurrence: 2);
        player.SettledShot("lobby-chapter-2", Card);

        // Play: chapter 2's prologue (skipped), then the battle. A click the carousel's slide swallowed is given again.
        var play = WindowPlayer.Point(back, "play");
        var dialogs = player.Count("Popup PopupCharacterDialog opening.");
        var until = DateTime.UtcNow.AddSeconds(40);
        var clicked = DateTime.MinValue;
        var prologue = false;
        while (player.Count("Lobby: chapter 2 played") == 0)
        {
            Assert.True(DateTime.UtcNow < until, "chapter 2 did not start: " + player.Game.Output);
            Assert.True(player.Count("Lobby: chapter 1 played") == 1, "play started chapter 1 again: " + player.Game.Output);
            if (player.Count("Popup PopupCharacterDialog opening.") > dialogs)
            {
                SkipDialogShot(player, "chapter-2-prologue");
                dialogs++;
                prologue = true;
            }
            else if (!prologue && DateTime.UtcNow - clicked > TimeSpan.FromSeconds(4))
            {
                player.Click(play);
                clicked = DateTime.UtcNow;
            }

            Thread.Sleep(30);
        }

        // 16 left after chapter 1, less chapter 2's 4; the point that comes back every two minutes may have come back
        // while chapter 1 was played on a slow machine.
        var played = player.WaitFor("Lobby: chapter 2 played", 5);
        Assert.True(played.Contains("energy now 12", StringComparison.Ordinal) || played.Contains("energy now 13", StringComparison.Ordinal), played);
        Assert.Contains("chapter 2, STAGE 1/", player.WaitFor("Game scene ready", 40, occurrence: 2), StringComparison.Ordinal);
        player.WaitFor("Game: shown.", 20, occurrence: 2);
        player.Shot("chapter-2-battle");

        // The save: chapter 1 cleared with its four stages, the stories seen.
        var saved = SaveFolder.Read(dataDir);
        Assert.Equal([1], saved.stageData.clearChapterList);
        Assert.Equal(4, saved.stageData.clearStageList.Count);
        Assert.Equal(4, saved.stageData.highScore[1]);
        player.AssertNoErrors();
    }

    /// <summary>The chapter card in the middle of the lobby, in the 450 × 800 window.</summary>
    private static readonly (int X0, int Y0, int X1, int Y1) Card = (60, 150, 390, 500);

    /// <summary>
    /// The battle to the chapter's end: the tutorial's dialogs and highlights (clicked, or the left die dragged onto the
    /// middle one where a tap does nothing), then start at every slot turn, stage dialogs skipped, dice upgrades waved away.
    /// </summary>
    private static void PlayChapter(WindowPlayer player, (int X, int Y)[] dice, (int X, int Y) start, int dialogs)
    {
        var (highlights, upgrades, rolledAt) = (0, 0, 0);
        var stage = 1;
        var deadline = DateTime.UtcNow.AddMinutes(6);
        bool Open(string popup) => player.Count($"Popup {popup} opening.") > player.Count($"Popup {popup} closed.");
        while (player.Count("Chapter 1 cleared.") == 0)
        {
            Assert.True(DateTime.UtcNow < deadline, "chapter 1 took too long: " + player.Game.Output);
            Assert.True(player.Count("of chapter 1 lost.") == 0, "the stage was lost in the window though its seed won headless: " + player.Game.Output);
            if (player.Count("Popup PopupCharacterDialog opening.") > dialogs)
            {
                dialogs++;
                player.WaitUntilOpen("PopupCharacterDialog");
                player.Shot($"stage-{stage}-dialog");
                player.SkipDialog();
                continue;
            }

            if (player.Count("Highlight: frame at screen") > highlights)
            {
                highlights++;
                var line = player.WaitFor("Highlight: frame at screen", 5, highlights);
                player.WaitUntilOpen("PopupHighlight");
                player.Shot($"tutorial-highlight-{highlights}");
                if (line.Contains("tap none", StringComparison.Ordinal))
                {
                    Drag(player, dice[0], dice[1]);
                }
                else
                {
                    player.Click(WindowPlayer.Point(line, "frame"));
                }

                player.WaitFor("Popup PopupHighlight closed.", 10, highlights);

                // The tutorial rolls through its highlights: this slot turn is taken.
                rolledAt = player.Count("Slot turn");
                continue;
            }

            if (player.Count("Popup PopupDiceUpgrade opening.") > upgrades)
            {
                upgrades++;
                player.WaitUntilOpen("PopupDiceUpgrade");
                player.Shot($"stage-{stage}-won-dice-upgrade");
                player.Key("Escape");
                player.WaitFor("Popup PopupDiceUpgrade closed.", 10, upgrades);
                stage++;
                player.WaitFor($"Stage {stage} of chapter 1 begins", 15);
                continue;
            }

            var turns = player.Count("Slot turn");
            if (turns > rolledAt && player.Count("Tutorial playing: no.") > 0
                && !Open("PopupCharacterDialog") && !Open("PopupHighlight") && !Open("PopupDiceUpgrade"))
            {
                rolledAt = turns;
                if (turns % 5 == 0)
                {
                    player.Shot($"stage-{stage}-slot-turn-{turns}");
                }

                player.Roll(start);
                continue;
            }

            Thread.Sleep(30);
        }

        player.WaitFor("Stage 4 of chapter 1 won.", 5);
    }

    /// <summary>Reads a story dialog with Enter until it closes (a press completes a line's typing, the next moves on).</summary>
    private static void ReadDialog(WindowPlayer player, int group)
    {
        player.WaitFor($"Dialog {group}: line 1/", 20);
        player.WaitUntilOpen("PopupCharacterDialog");
        for (var press = 1; player.Count("Popup PopupCharacterDialog closed.") == 0; press++)
        {
            Assert.True(press < 40, "the dialog did not end: " + player.Game.Output);
            var lines = player.Count($"Dialog {group}: line ");
            player.Key("Return");
            if (press == 1)
            {
                player.Shot("prologue");
            }

            var until = DateTime.UtcNow.AddSeconds(1);
            while (player.Count($"Dialog {group}: line ") == lines && player.Count("Popup PopupCharacterDialog closed.") == 0 && DateTime.UtcNow < until)
            {
                Thread.Sleep(30);
            }
        }
    }

    private static void SkipDialogShot(WindowPlayer player, string name)
    {
        player.WaitUntilOpen("PopupCharacterDialog");
        player.Shot(name);
        player.SkipDialog();
    }

    private static (int X, int Y)[] Dice(string line)
    {
        var m = Regex.Match(line, @"dice at screen (\d+),(\d+) (\d+),(\d+) (\d+),(\d+)");
        Assert.True(m.Success, line);
        int At(int group) => int.Parse(m.Groups[group].Value, CultureInfo.InvariantCulture);
        return [(At(1), WindowPlayer.Height - At(2)), (At(3), WindowPlayer.Height - At(4)), (At(5), WindowPlayer.Height - At(6))];
    }

    private static void Drag(WindowPlayer player, (int X, int Y) from, (int X, int Y) to)
    {
        var w = player.Window.ToString(CultureInfo.InvariantCulture);
        string S(int v) => v.ToString(CultureInfo.InvariantCulture);
        var args = new List<string> { "mousemove", "--window", w, S(from.X), S(from.Y), "sleep", "0.15", "mousedown", "1", "sleep", "0.2" };
        for (var i = 1; i <= 12; i++)
        {
            args.AddRange(["mousemove", "--window", w, S(from.X + ((to.X - from.X) * i / 12)), S(from.Y + ((to.Y - from.Y) * i / 12)), "sleep", "0.05"]);
        }

        args.AddRange(["sleep", "0.3", "mouseup", "1"]);
        ShowcaseProcess.Xdotool([.. args]);
    }
}
