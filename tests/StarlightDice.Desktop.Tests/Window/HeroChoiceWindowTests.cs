/*
 * Drives the hero choice in a running game from outside: real clicks and keys go in, and log lines
 * and screenshots come back. Each test first writes a save with chapter 1 cleared into a data
 * folder, then starts the game on it and clicks through the title to the lobby. Nearly every step
 * waits for a log line before the next input, since input sent too early could miss its target.
 * Several of those lines also carry screen positions, which Point turns into the window points
 * that are clicked.
 */
using System.Globalization;
using System.Text.RegularExpressions;

namespace StarlightDice.Desktop.Tests.Window;

/// <summary>The lobby's hero choice in the window, by real clicks: a hero opened by chapter 1's clear is chosen, kept and wins a stage.</summary>
public sealed class HeroChoiceWindowTests
{
    private static readonly string ShotFolder = WindowShot.Folder("hero-shots");

    /// <summary>A player who has cleared chapter 1 (its prologue and epilogue seen): hero 2 is open, hero 3 still locked.</summary>
    private static string ChapterOneClearedDataDir()
    {
        var dir = ShowcaseProcess.NewDataDir();
        var record = new StarlightDice.Player.UserData();
        record.stageData.highScore[1] = 4;
        record.stageData.clearStageList = [101, 102, 103, 104];
        record.stageData.clearChapterList = [1];
        record.stageData.showedPrologueChapterList = [1];
        record.stageData.showedEpilogueChapterList = [1];
        // The record is serialised twice: first to a JSON string of its own, then as one string
        // value in the dictionary, so the file holds the record as escaped text under SaveKey. It
        // must be written before the game starts on this folder.
        var prefs = new Dictionary<string, string> { [StarlightDice.Player.PlayerDataManager.SaveKey] = StarlightDice.Engine.Storage.JsonRecords.ToJson(record) };
        File.WriteAllText(Path.Combine(dir, StarlightDice.Engine.Storage.PreferencesStore.FileName), System.Text.Json.JsonSerializer.Serialize(prefs));
        return dir;
    }

    [WindowFact]
    public void Hero_2_chosen_after_chapter_1_is_cleared_is_kept_and_wins_a_stage_of_chapter_1()
    {
        Directory.CreateDirectory(ShotFolder);
        const int height = 800;
        using var game = GameProcess.Start(ChapterOneClearedDataDir(), null, "--no-audio", "--lang", "en", "--size", "450x800", "--seed", "3",
            "--set", "game.timeScale=2");
        game.WaitForLine("Boot: touch to start", 30);
        var window = game.FindWindow();
        X11.Focus(window);
        ShowcaseProcess.Click(window, 225, 500);
        // Kept for later: this one line gives the centred chapter and the positions of the
        // previous and play buttons, which are used after the hero has been chosen.
        var ready = game.WaitForLine("Lobby ready", 30);
        var heroButton = Point(game.WaitForLine("Lobby: hero button at screen", 30), "hero button", height);
        Assert.Contains(game.Lines, l => l.Contains("hero 1 chosen.", StringComparison.Ordinal));
        game.WaitForLine("Lobby: shown.", 30);

        ShowcaseProcess.Click(window, heroButton.X, heroButton.Y);
        var rows = game.WaitForLine("Hero choice:", 10);
        Assert.Contains("hero 1 open", rows, StringComparison.Ordinal);
        Assert.Contains("hero 2 open", rows, StringComparison.Ordinal);
        Assert.Contains("hero 3 locked", rows, StringComparison.Ordinal);
        WindowShot.Grab(window, Path.Combine(ShotFolder, "1-choice.png"));

        // The locked hero's row changes nothing; hero 2's first choice plays its story, which Escape skips.
        var lockedRow = Point(rows, "hero 3 locked", height);
        ShowcaseProcess.Click(window, lockedRow.X, lockedRow.Y);
        // A line that should not appear cannot be waited for, so a fixed pause gives the game time
        // to log a wrong choice before the count is read.
        Thread.Sleep(400);
        Assert.Equal(0, game.CountLines("Lobby: hero 3 chosen."));
        var guardian = Point(rows, "hero 2 open", height);
        ShowcaseProcess.Click(window, guardian.X, guardian.Y);
        game.WaitForLine("Lobby: hero 2 chosen.", 10);
        game.WaitForLine("Popup PopupCharacterDialog open.", 10);
        WindowShot.Grab(window, Path.Combine(ShotFolder, "2-story.png"));
        ShowcaseProcess.PressKey("Escape");
        game.WaitForLine("Popup PopupCharacterDialog closed.", 10);
        Thread.Sleep(300);
        WindowShot.Grab(window, Path.Combine(ShotFolder, "3-lobby-hero-2.png"));

        // Chapter 2 comes centred after chapter 1's clear; the previous arrow brings chapter 1 back.
        if (!ready.Contains("chapter 1 centred", StringComparison.Ordinal))
        {
            var previous = Point(ready, "previous", height);
            ShowcaseProcess.Click(window, previous.X, previous.Y);
            // No log line is awaited for the chapter change, so this pause lets it finish before
            // play is clicked.
            Thread.Sleep(900);
        }

        var play = Point(ready, "play", height);
        ShowcaseProcess.Click(window, play.X, play.Y);
        game.WaitForLine("Lobby: chapter 1 played", 10);
        game.WaitForLine("Battle: hero 2 with hp 6 and attack 1.", 30);
        var machine = game.WaitForLine("Dice machine:", 30);
        var roll = Point(machine, "start", height);

        // The slimes come to the hero: once the middle die (three of hero 2's six faces attack) shows the attack, key 2
        // locks it, and the hero strikes every turn after.
        var locked = false;
        // Each pass handles one turn, and the turn numbers must rise by one from 1 to match the
        // log. The win line ends the loop early.
        for (var turn = 1; turn <= 60 && game.CountLines("Stage 1 of chapter 1 won.") == 0; turn++)
        {
            game.WaitForLine($"Slot turn {turn}", 40);
            Assert.Equal(0, game.CountLines("of chapter 1 lost."));
            // Taken before any click, so a higher count later shows that this turn's roll was
            // logged.
            var rolled = game.CountLines("Dice rolled:");
            // The last roll logged is the previous turn's. The rolled check comes first because
            // Last throws when nothing matches, as on turn 1. The comma on each side of the name
            // rules out the first and last dice: "A, Normal_Attack, B" matches, "Normal_Attack, A,
            // B" does not.
            if (!locked && rolled > 0 && game.Lines.Last(l => l.Contains("Dice rolled:", StringComparison.Ordinal)).Contains(", Normal_Attack, ", StringComparison.Ordinal))
            {
                ShowcaseProcess.PressKey("2");
                locked = true;
            }

            // A click may come before the button takes input, so it is tried up to five times,
            // each with a 250 ms pause and up to 3 s of polling, about 16 s in all.
            for (var attempt = 0; attempt < 5 && game.CountLines("Dice rolled:") == rolled; attempt++)
            {
                Thread.Sleep(250);
                ShowcaseProcess.Click(window, roll.X, roll.Y);
                var until = DateTime.UtcNow.AddSeconds(3);
                while (game.CountLines("Dice rolled:") == rolled && DateTime.UtcNow < until)
                {
                    Thread.Sleep(50);
                }
            }

            // A win or a loss brings no further turn, so either ends this wait as well as the next
            // turn's line.
            var deadline = DateTime.UtcNow.AddSeconds(30);
            while (game.CountLines($"Slot turn {turn + 1}") == 0 && game.CountLines("Stage 1 of chapter 1 won.") == 0 && game.CountLines("of chapter 1 lost.") == 0 && DateTime.UtcNow < deadline)
            {
                Thread.Sleep(100);
            }
        }

        // The loop can also run out after 60 turns, so the win is still asked for here.
        game.WaitForLine("Stage 1 of chapter 1 won.", 10);
        WindowShot.Grab(window, Path.Combine(ShotFolder, "4-stage-won.png"));
        Assert.DoesNotContain(game.Lines, l => l.Contains("[Error]", StringComparison.Ordinal));
    }

    /// <summary>The hero choice for the note: both sizes, the three languages, as a player with chapter 1 cleared sees it.</summary>
    [WindowTheory]
    [InlineData("ko", 450, 800)]
    [InlineData("en", 450, 800)]
    [InlineData("ja", 450, 800)]
    [InlineData("ko", 720, 1280)]
    [InlineData("en", 720, 1280)]
    [InlineData("ja", 720, 1280)]
    public void The_hero_choice_opens_in_each_language_and_size_with_the_locked_hero_named(string lang, int width, int height)
    {
        Directory.CreateDirectory(ShotFolder);
        using var game = GameProcess.Start(ChapterOneClearedDataDir(), null, "--no-audio", "--lang", lang, "--size", $"{width}x{height}");
        game.WaitForLine("Boot: touch to start", 30);
        var window = game.FindWindow();
        X11.Focus(window);
        // The same relative spot at both sizes: 225,500 at 450x800 and 360,800 at 720x1280.
        ShowcaseProcess.Click(window, width / 2, height * 5 / 8);
        var heroButton = Point(game.WaitForLine("Lobby: hero button at screen", 30), "hero button", height);
        game.WaitForLine("Lobby: shown.", 30);
        Thread.Sleep(500);
        WindowShot.Grab(window, Path.Combine(ShotFolder, $"lobby-{lang}-{width}x{height}.png"));
        ShowcaseProcess.Click(window, heroButton.X, heroButton.Y);
        Assert.Contains("hero 3 locked", game.WaitForLine("Hero choice:", 10), StringComparison.Ordinal);
        var shot = WindowShot.Grab(window, Path.Combine(ShotFolder, $"choice-{lang}-{width}x{height}.png"));
        Assert.True(shot.MeanBrightness(0, 0, width, height, step: 4) > 0.02, "the hero choice drew nothing");
        Assert.DoesNotContain(game.Lines, l => l.Contains("[Error]", StringComparison.Ordinal));
    }

    /// <summary>
    /// The log counts y from the bottom and clicks count it from the top, so y is flipped: "play at
    /// screen 225,200" at height 800 gives (225, 600). The height must be that of the window the
    /// line came from.
    /// </summary>
    private static (int X, int Y) Point(string line, string name, int height)
    {
        var at = Regex.Match(line, Regex.Escape(name) + @" at screen (\d+),(\d+)");
        Assert.True(at.Success, line);
        return (int.Parse(at.Groups[1].Value, CultureInfo.InvariantCulture), height - int.Parse(at.Groups[2].Value, CultureInfo.InvariantCulture));
    }
}
