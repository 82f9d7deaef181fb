using System.Diagnostics;
using System.Globalization;
using StarlightDice.Desktop.Tests.Window;

namespace StarlightDice.Desktop.Tests.EndToEnd;

/// <summary>
/// The game killed outright in the middle of a battle (SIGKILL: no quit, no save on the way out) and started again
/// on the same data folder: the save written by the stage won before is whole, and the lobby shows what it holds.
/// </summary>
public sealed class RestartEndToEndTests
{
    /// <summary>A seed whose rolls win chapter 1's first stage when start is pressed every turn (the rolls replay from it).</summary>
    private const int FirstStageSeed = 19;

    /// <summary>The coin counter at the top left of the lobby (icon and number), in the 450 × 800 window.</summary>
    private static readonly (int X0, int Y0, int X1, int Y1) CoinCounter = (10, 15, 200, 65);

    [WindowFact]
    public void A_game_killed_mid_battle_starts_again_with_its_save_whole_and_the_same_coins_energy_and_cleared_stages()
    {
        var shots = WindowPlayer.ShotFolder("e2e-restart");
        var dataDir = ShowcaseProcess.NewDataDir();
        SaveFolder.Write(dataDir, SaveFolder.Veteran(coins: 1234, firstStageWon: false));
        Stopwatch spent;
        Png before;
        string saved;
        using (var first = WindowPlayer.Start(shots, dataDir,
                   "--seed", FirstStageSeed.ToString(CultureInfo.InvariantCulture), "--set", "game.timeScale=3", "--set", "tutorial.firstGame=false"))
        {
            var ready = first.TouchToLobby("first-title");
            Assert.Contains("coins '1,234', energy '20/20', chapter 1 'Best 0/4'", first.LobbyShows(1), StringComparison.Ordinal);
            before = first.Shot("first-lobby");

            first.Click(WindowPlayer.Point(ready, "play"));
            Assert.Contains("energy now 16", first.WaitFor("Lobby: chapter 1 played", 10), StringComparison.Ordinal);
            spent = Stopwatch.StartNew();
            first.WaitFor("Game: shown.", 40);
            var start = WindowPlayer.Point(first.WaitFor("Dice machine:", 10), "start");
            first.Shot("battle");
            first.PlayUntil(start, "Stage 1 of chapter 1 won.");

            // The stage is won and saved; the dice upgrade is waved away and the next stage begins.
            var turns = first.Count("Slot turn");
            first.WaitUntilOpen("PopupDiceUpgrade");
            first.Shot("dice-upgrade");
            first.Key("Escape");
            first.WaitFor("Stage 2 of chapter 1 begins", 15);
            first.WaitForNext("Slot turn", turns, 20);
            first.WaitFor("Popup PopupDiceUpgrade closed.", 5);
            first.Shot("stage-2");
            saved = SaveFolder.RecordText(dataDir)!;
            // The won stage paid its first-win coins, saved with it.
            Assert.Equal($"coins {1234 + Player.CoinPrices.FirstStageClear}, energy 16, stages [101], chapters [], best {{1:1}}", SaveFolder.Progress(SaveFolder.Read(dataDir)));

            // A roll, and while the hero acts on it the process is killed.
            first.Roll(start);
            first.Shot("killed-mid-battle");
            using (var process = Process.GetProcessById(first.Game.Id))
            {
                process.Kill();
                Assert.True(process.WaitForExit(10_000), "the killed game did not go");
            }
        }

        // The save is the one the won stage wrote, whole, and reads as a record; no damaged copy was put aside.
        Assert.Equal(saved, SaveFolder.RecordText(dataDir));
        Assert.Empty(Directory.GetFiles(dataDir, "*unreadable*"));

        using var second = WindowPlayer.Start(shots, dataDir, "--set", "tutorial.firstGame=false");
        second.TouchToLobby("second-title");
        var shows = second.LobbyShows(1);
        var after = second.Shot("second-lobby");
        var energy = spent.Elapsed.TotalSeconds < 110 ? "16/20" : null;
        Assert.Matches(energy is null ? "energy '1[67]/20'" : $"energy '{energy}'", shows);
        Assert.Contains(string.Create(CultureInfo.InvariantCulture, $"coins '{1234 + Player.CoinPrices.FirstStageClear:N0}'"), shows, StringComparison.Ordinal);
        Assert.Contains("chapter 1 'Best 1/4'", shows, StringComparison.Ordinal);

        // The coin counter is drawn anew with the saved amount, which the won stage raised.
        var (x0, y0, x1, y1) = CoinCounter;
        var differing = 0;
        for (var y = y0; y < y1; y++)
        {
            for (var x = x0; x < x1; x++)
            {
                differing += before[x, y] == after[x, y] ? 0 : 1;
            }
        }

        Assert.True(differing > 0, "the coin counter looks as before the battle, though the won stage paid coins");
        Assert.Equal(saved, SaveFolder.RecordText(dataDir));
        second.AssertNoErrors();
    }
}
