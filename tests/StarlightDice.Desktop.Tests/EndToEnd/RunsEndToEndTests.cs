using System.Diagnostics;
using StarlightDice.Desktop.Tests.Window;
using StarlightDice.Player;

namespace StarlightDice.Desktop.Tests.EndToEnd;

/// <summary>
/// Coins, the records and the daily challenge in the window, by real clicks: a booster bought with coins, the
/// records popup, and a daily played to its end with its one-line result read back from the system clipboard.
/// </summary>
public sealed class RunsEndToEndTests
{
    // Window points of the 450 × 800 window (design points × 0.625, from the top-left).
    private static readonly (int X, int Y) Records = (158, 111);
    private static readonly (int X, int Y) Daily = (297, 111);
    private static readonly (int X, int Y) AttackBooster = (150, 567);
    private static readonly (int X, int Y) BuyWithCoins = (225, 478);
    private static readonly (int X, int Y) RecordsClose = (225, 634);

    [WindowFact]
    public void A_booster_is_bought_with_coins_and_the_records_popup_shows_the_record()
    {
        var shots = WindowPlayer.ShotFolder("e2e-coins-records");
        var dataDir = ShowcaseProcess.NewDataDir();
        var record = SaveFolder.Veteran(coins: 100);
        record.runsData.battles = 3;
        record.runsData.wins = 1;
        record.runsData.losses = 2;
        record.runsData.turns = 57;
        SaveFolder.Write(dataDir, record);

        using var player = WindowPlayer.Start(shots, dataDir);
        player.TouchToLobby();
        Assert.Contains("coins '100'", player.LobbyShows(1), StringComparison.Ordinal);
        player.Shot("lobby");

        player.Click(AttackBooster);
        player.WaitUntilOpen("PopupBuyAttackBooster");
        player.Shot("attack-offer");
        player.Click(BuyWithCoins);
        player.WaitFor("Lobby: PopupBuyAttackBooster bought with coins for the next battle.", 10);
        var bought = player.ShotWhen("attack-bought", shot => shot.Count(205, 525, 240, 560, p => p.G > 150 && p.R < 150) > 50);
        Assert.True(bought.Count(205, 525, 240, 560, p => p.G > 150 && p.R < 150) > 50, "no mark on the bought booster");
        Assert.Equal(100 - CoinPrices.Booster, SaveFolder.Read(dataDir).commonData.coin);

        player.Click(Records);
        player.WaitUntilOpen("PopupRecords");
        var records = player.Shot("records");
        Assert.True(records.MeanBrightness(40, 200, 410, 600, step: 3) > 20, "the records popup drew nothing");
        player.Click(RecordsClose);
        player.WaitFor("Popup PopupRecords closed.", 10);
        player.AssertNoErrors();
    }

    [WindowFact]
    public void The_daily_is_played_free_to_its_end_and_its_result_line_is_on_the_clipboard()
    {
        if (!File.Exists("/usr/bin/xclip"))
        {
            Assert.Fail("xclip is needed to read the clipboard back (.ci/run installs it)");
        }

        var shots = WindowPlayer.ShotFolder("e2e-daily");
        var dataDir = ShowcaseProcess.NewDataDir();
        SaveFolder.Write(dataDir, SaveFolder.Veteran());

        // The hero rests every turn (scripted dice), so the slimes win: the revive, then the second fall ends the run.
        using var player = WindowPlayer.Start(shots, dataDir,
            "--set", "battle.script=1,1,1", "--set", "ads.failRate=0", "--set", "ads.rewardSeconds=2", "--set", "game.timeScale=3");
        player.TouchToLobby();
        player.Shot("lobby");
        player.Click(Daily);
        var started = player.WaitFor("Daily challenge scored attempt: daily ", 10);
        var day = started[(started.IndexOf("daily ", StringComparison.Ordinal) + 6)..][..10];
        player.WaitFor("Game: shown.", 40);
        player.Shot("daily-battle");

        player.WaitFor(" lost.", 120);
        var revive = WindowPlayer.Point(player.WaitFor("Game over popup open: revive button", 10), "revive button");
        player.Click(revive);
        var close = WindowPlayer.Point(player.WaitFor("countdown over, close button", 15), "close button");
        player.Click(close);
        player.WaitFor("The hero is back up.", 10);

        player.WaitFor("The hero fell again: the daily challenge is over.", 120);
        player.WaitUntilOpen("PopupDailyResult", 10);
        var line = player.WaitFor("Daily result: ", 5);
        player.Shot("daily-result");
        var clipboard = ReadClipboard();
        Assert.Matches($"^Starlight Dice daily {day} · 0/3 · \\d+ turns · ♥0$", clipboard);
        Assert.Contains(clipboard, line, StringComparison.Ordinal);

        // The attempt cost no energy, and the day's scored attempt is kept with the streak.
        var saved = SaveFolder.Read(dataDir);
        Assert.Equal(20, saved.commonData.energy);
        Assert.Equal((day, 1, day, 0), (saved.runsData.dailyLastDate, saved.runsData.dailyStreak, saved.runsData.dailyBestDate, saved.runsData.dailyBestStages));
        player.AssertNoErrors();
    }

    // The game's window owns the clipboard; xclip asks it for the text as any other program would.
    private static string ReadClipboard()
    {
        var start = new ProcessStartInfo("xclip", "-o -selection clipboard") { RedirectStandardOutput = true, UseShellExecute = false };
        using var xclip = Process.Start(start)!;
        var text = xclip.StandardOutput.ReadToEnd();
        Assert.True(xclip.WaitForExit(10_000), "xclip did not answer");
        return text;
    }
}
