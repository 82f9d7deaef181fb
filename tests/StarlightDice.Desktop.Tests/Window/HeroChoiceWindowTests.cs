using System.Globalization;
using System.Text.RegularExpressions;

namespace StarlightDice.Desktop.Tests.Window;

/// <summary>The lobby's hero choice in the window, by real clicks: a hero opened by chapter 1's clear is chosen, kept and wins a stage.</summary>
public sealed class HeroChoiceWindowTests
{
    private static readonly string ShotFolder = WindowShot.Folder("hero-shots");

    /// <summary>A player who has cleared chapter 1 (its prologue and epilogue seen): hero 2 is open, hero 3 still locked.</summary>
    private static string ChapterOneClearedDataDir(int coins = 0, bool introduced = false)
    {
        var dir = ShowcaseProcess.NewDataDir();
        var record = new StarlightDice.Player.UserData();
        record.commonData.coin = coins;
        if (introduced)
        {
            record.heroData.introducedHeroList = [2];
        }

        record.stageData.highScore[1] = 4;
        record.stageData.clearStageList = [101, 102, 103, 104];
        record.stageData.clearChapterList = [1];
        record.stageData.showedPrologueChapterList = [1];
        record.stageData.showedEpilogueChapterList = [1];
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
        for (var turn = 1; turn <= 60 && game.CountLines("Stage 1 of chapter 1 won.") == 0; turn++)
        {
            game.WaitForLine($"Slot turn {turn}", 40);
            Assert.Equal(0, game.CountLines("of chapter 1 lost."));
            var rolled = game.CountLines("Dice rolled:");
            if (!locked && rolled > 0 && game.Lines.Last(l => l.Contains("Dice rolled:", StringComparison.Ordinal)).Contains(", Normal_Attack, ", StringComparison.Ordinal))
            {
                ShowcaseProcess.PressKey("2");
                locked = true;
            }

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

            var deadline = DateTime.UtcNow.AddSeconds(30);
            while (game.CountLines($"Slot turn {turn + 1}") == 0 && game.CountLines("Stage 1 of chapter 1 won.") == 0 && game.CountLines("of chapter 1 lost.") == 0 && DateTime.UtcNow < deadline)
            {
                Thread.Sleep(100);
            }
        }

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
        using var game = GameProcess.Start(ChapterOneClearedDataDir(coins: 450), null, "--no-audio", "--lang", lang, "--size", $"{width}x{height}");
        game.WaitForLine("Boot: touch to start", 30);
        var window = game.FindWindow();
        X11.Focus(window);
        ShowcaseProcess.Click(window, width / 2, height * 5 / 8);
        var heroButton = Point(game.WaitForLine("Lobby: hero button at screen", 30), "hero button", height);
        game.WaitForLine("Lobby: shown.", 30);
        Thread.Sleep(500);
        WindowShot.Grab(window, Path.Combine(ShotFolder, $"lobby-{lang}-{width}x{height}.png"));
        ShowcaseProcess.Click(window, heroButton.X, heroButton.Y);
        Assert.Contains("hero 3 locked", game.WaitForLine("Hero choice:", 10), StringComparison.Ordinal);
        var rows = game.Lines.Last(l => l.Contains("Hero choice:", StringComparison.Ordinal));
        Thread.Sleep(300);
        var shot = WindowShot.Grab(window, Path.Combine(ShotFolder, $"choice-{lang}-{width}x{height}.png"));
        Assert.True(shot.MeanBrightness(0, 0, width, height, step: 4) > 0.02, "the hero choice drew nothing");

        // The locked hero's unlock, bought by a real click with 450 coins: the padlock goes, 50 coins are left.
        var unlock = Point(rows, "hero 3 unlock", height);
        ShowcaseProcess.Click(window, unlock.X, unlock.Y);
        game.WaitForLine("Lobby: hero 3 unlocked for 400 coins.", 10);
        Thread.Sleep(700);
        WindowShot.Grab(window, Path.Combine(ShotFolder, $"unlocked-{lang}-{width}x{height}.png"));
        ShowcaseProcess.PressKey("Escape");
        game.WaitForLine("Popup PopupHeroSelect closed.", 10);
        Assert.DoesNotContain(game.Lines, l => l.Contains("[Error]", StringComparison.Ordinal));
    }

    /// <summary>Short of coins, a click on the unlock shows the notice and leaves the hero locked and the coins as they were, after a restart too.</summary>
    [WindowFact]
    public void A_click_on_the_unlock_short_of_coins_shows_the_notice_and_keeps_the_hero_locked()
    {
        Directory.CreateDirectory(ShotFolder);
        const int height = 800;
        var dataDir = ChapterOneClearedDataDir(coins: 399);
        using (var game = GameProcess.Start(dataDir, null, "--no-audio", "--lang", "en", "--size", "450x800"))
        {
            game.WaitForLine("Boot: touch to start", 30);
            var window = game.FindWindow();
            X11.Focus(window);
            ShowcaseProcess.Click(window, 225, 500);
            var heroButton = Point(game.WaitForLine("Lobby: hero button at screen", 30), "hero button", height);
            game.WaitForLine("Lobby: shown.", 30);
            ShowcaseProcess.Click(window, heroButton.X, heroButton.Y);
            var unlock = Point(game.WaitForLine("Hero choice:", 10), "hero 3 unlock", height);
            ShowcaseProcess.Click(window, unlock.X, unlock.Y);
            game.WaitForLine("Lobby: hero 3 not unlocked, 399 coins of 400.", 10);
            game.WaitForLine("Popup PopupNotice open", 10);
            Thread.Sleep(500);
            WindowShot.Grab(window, Path.Combine(ShotFolder, "short-of-coins-en-450x800.png"));
            Assert.DoesNotContain(game.Lines, l => l.Contains("[Error]", StringComparison.Ordinal));
        }

        using (var again = GameProcess.Start(dataDir, null, "--no-audio", "--lang", "en", "--size", "450x800"))
        {
            again.WaitForLine("Boot: touch to start", 30);
            var window = again.FindWindow();
            X11.Focus(window);
            ShowcaseProcess.Click(window, 225, 500);
            var heroButton = Point(again.WaitForLine("Lobby: hero button at screen", 30), "hero button", height);
            again.WaitForLine("Lobby: shown.", 30);
            ShowcaseProcess.Click(window, heroButton.X, heroButton.Y);
            Assert.Contains("hero 3 locked", again.WaitForLine("Hero choice:", 10), StringComparison.Ordinal);
        }

        var saved = System.Text.Json.JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllText(Path.Combine(dataDir, StarlightDice.Engine.Storage.PreferencesStore.FileName)))!;
        var record = StarlightDice.Engine.Storage.JsonRecords.FromJson<StarlightDice.Player.UserData>(saved[StarlightDice.Player.PlayerDataManager.SaveKey]);
        Assert.Equal(399, record.commonData.coin);
        Assert.Empty(record.heroData.unlockedHeroList);
    }

    /// <summary>The hero choice by the gamepad feed alone: the D-pad reaches the hero button, A opens the choice, the D-pad moves to a row, A chooses it; then the unlock of the locked hero, and B closes.</summary>
    [WindowFact]
    public void The_gamepad_opens_the_hero_choice_moves_to_a_hero_chooses_it_and_unlocks_the_locked_one()
    {
        Directory.CreateDirectory(ShotFolder);
        const int height = 800;
        var dataDir = ChapterOneClearedDataDir(coins: 450, introduced: true);
        var feed = Path.Combine(dataDir, "pad.txt");
        File.WriteAllText(feed, "");
        using var game = GameProcess.Start(dataDir, null, "--no-audio", "--lang", "en", "--size", "450x800", "--set", $"input.gamepadFeed={feed}");
        game.WaitForLine("Boot: touch to start", 30);
        var window = game.FindWindow();
        Thread.Sleep(400);
        Tap(feed, "A");
        var heroButton = Point(game.WaitForLine("Lobby: hero button at screen", 30), "hero button", height);
        game.WaitForLine("Lobby: shown.", 30);
        Thread.Sleep(600);

        MoveFocusTo(game, feed, "Hero", heroButton, height);
        Tap(feed, "A");
        var rows = game.WaitForLine("Hero choice:", 10);
        Thread.Sleep(300);

        MoveFocusTo(game, feed, "Hero Row 2", Point(rows, "hero 2 open", height), height);
        WindowShot.Grab(window, Path.Combine(ShotFolder, "pad-row-2.png"));
        Tap(feed, "A");
        game.WaitForLine("Lobby: hero 2 chosen.", 10);

        MoveFocusTo(game, feed, "Unlock", Point(rows, "hero 3 unlock", height), height);
        Tap(feed, "A");
        game.WaitForLine("Lobby: hero 3 unlocked for 400 coins.", 10);
        Thread.Sleep(300);
        WindowShot.Grab(window, Path.Combine(ShotFolder, "pad-unlocked.png"));
        Tap(feed, "B");
        game.WaitForLine("Popup PopupHeroSelect closed.", 10);
        Assert.Equal(0, game.CountLines("Lobby: hero 3 chosen."));
        Assert.DoesNotContain(game.Lines, l => l.Contains("[Error]", StringComparison.Ordinal));
    }

    private static void Tap(string feed, string button)
    {
        File.AppendAllText(feed, $"tap {button}\n");
        Thread.Sleep(250);
    }

    /// <summary>Taps the D-pad towards <paramref name="target"/> until the focus ring stands on <paramref name="name"/> there.</summary>
    private static void MoveFocusTo(GameProcess game, string feed, string name, (int X, int Y) target, int height)
    {
        for (var tap = 0; tap < 16; tap++)
        {
            var line = game.Lines.LastOrDefault(l => l.Contains("Focus: ", StringComparison.Ordinal));
            var at = line is null ? null : Regex.Match(line, @"Focus: (.+) at screen (-?\d+),(-?\d+) size");
            if (at is { Success: true })
            {
                var (x, y) = (int.Parse(at.Groups[2].Value, CultureInfo.InvariantCulture), height - int.Parse(at.Groups[3].Value, CultureInfo.InvariantCulture));
                if (at.Groups[1].Value == name && Math.Abs(x - target.X) < 30 && Math.Abs(y - target.Y) < 30)
                {
                    return;
                }

                Tap(feed, Math.Abs(y - target.Y) > 30 ? (y > target.Y ? "DPadUp" : "DPadDown") : (x > target.X ? "DPadLeft" : "DPadRight"));
            }
            else
            {
                // The first press only brings the ring up.
                Tap(feed, "DPadUp");
            }

            Thread.Sleep(150);
        }

        throw new Xunit.Sdk.XunitException($"the focus never reached {name} at {target}; last: {game.Lines.LastOrDefault(l => l.Contains("Focus: ", StringComparison.Ordinal))}");
    }

    private static (int X, int Y) Point(string line, string name, int height)
    {
        var at = Regex.Match(line, Regex.Escape(name) + @" at screen (\d+),(\d+)");
        Assert.True(at.Success, line);
        return (int.Parse(at.Groups[1].Value, CultureInfo.InvariantCulture), height - int.Parse(at.Groups[2].Value, CultureInfo.InvariantCulture));
    }
}
