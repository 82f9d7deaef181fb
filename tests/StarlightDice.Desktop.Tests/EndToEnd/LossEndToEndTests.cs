using System.Diagnostics;
using StarlightDice.Desktop.Tests.Window;

namespace StarlightDice.Desktop.Tests.EndToEnd;

/// <summary>
/// A battle lost from the lobby on, by real input: the fall, the game-over popup, the revive through the rewarded
/// advert, the second fall straight back to the lobby; energy spent (and saved) once at the play, and nothing saved
/// for the loss.
/// </summary>
public sealed class LossEndToEndTests
{
    [WindowFact]
    public void A_fall_revived_by_the_advert_then_a_second_fall_goes_back_to_the_lobby_with_the_energy_spent_once()
    {
        var shots = WindowPlayer.ShotFolder("e2e-loss");
        var dataDir = ShowcaseProcess.NewDataDir();
        SaveFolder.Write(dataDir, SaveFolder.Veteran(coins: 250));
        var seeded = SaveFolder.RecordText(dataDir);

        // The hero rests every turn (scripted dice), so the slimes win; the advert can be closed after two seconds.
        using var player = WindowPlayer.Start(shots, dataDir,
            "--set", "battle.script=1,1,1", "--set", "ads.failRate=0", "--set", "ads.rewardSeconds=2", "--set", "game.timeScale=3");
        var ready = player.TouchToLobby();
        Assert.Contains("chapter 1 centred, energy 20", ready, StringComparison.Ordinal);
        Assert.Contains("coins '250', energy '20/20', chapter 1 'Best 1/4'", player.LobbyShows(1), StringComparison.Ordinal);
        var lobby = player.Shot("lobby");

        player.Click(WindowPlayer.Point(ready, "play"));
        Assert.Contains("energy now 16", player.WaitFor("Lobby: chapter 1 played", 10), StringComparison.Ordinal);
        var spent = Stopwatch.StartNew();
        Assert.Contains("chapter 1, STAGE 1/4", player.WaitFor("Game scene ready", 40), StringComparison.Ordinal);
        player.WaitFor("Game: shown.", 20);
        player.Shot("battle");

        // The first fall: a second later the game-over popup offers the revive.
        player.WaitFor("Stage 1 of chapter 1 lost.", 120);
        var revive = WindowPlayer.Point(player.WaitFor("Game over popup open: revive button", 10), "revive button");
        var gameOver = player.Shot("game-over");
        Assert.True(Brightness(gameOver) < 0.7 * Brightness(lobby), "the battle behind the game-over popup is not dimmed");

        player.Click(revive);
        player.WaitFor("rewarded advert on screen", 10);
        player.Shot("revive-advert");
        var close = WindowPlayer.Point(player.WaitFor("countdown over, close button", 15), "close button");
        player.Shot("advert-countdown-over");
        // The reward comes with the end of the countdown, not before; the click closes the advert.
        player.WaitFor("Revive granted.", 10);
        var lines = player.Game.Lines.ToList();
        Assert.True(lines.FindIndex(l => l.Contains("Revive granted.", StringComparison.Ordinal)) > lines.FindIndex(l => l.Contains("countdown over", StringComparison.Ordinal)), "the revive came before the advert was watched");
        player.Click(close);
        player.WaitFor("rewarded advert closed.", 10);
        player.WaitFor("The hero is back up.", 10);
        lines = player.Game.Lines.ToList();
        Assert.True(lines.FindIndex(l => l.Contains("The hero is back up.", StringComparison.Ordinal)) > lines.FindIndex(l => l.Contains("rewarded advert closed.", StringComparison.Ordinal)), "the hero got up behind the advert");

        // The advert's light card fades away over the battle.
        player.ShotWhen("revived", shot => shot.Count(40, 200, 80, 560, p => p.R > 240 && p.G > 240 && p.B > 240) < 500);

        // The second fall of the battle: no popup, straight back to the lobby.
        player.WaitFor("The hero fell again: back to the lobby.", 120);
        var back = player.WaitFor("Lobby ready", 40, occurrence: 2);
        player.WaitFor("Lobby: shown.", 20, occurrence: 2);
        var shows = player.LobbyShows(2);
        var again = player.Shot("lobby-after-the-loss");
        Assert.Equal(1, player.Count("Game over popup open"));
        Assert.Equal(1, player.Count("Popup PopupGameOver open."));
        Assert.True(Brightness(again) > 0.85 * Brightness(lobby), "the lobby came back dimmed, as if under a popup");

        // Energy: spent once at the play (a point comes back every two minutes below the cap).
        var quick = spent.Elapsed.TotalSeconds < 110;
        if (quick)
        {
            Assert.Contains("energy 16", back, StringComparison.Ordinal);
            Assert.Contains("energy '16/20'", shows, StringComparison.Ordinal);
        }

        Assert.Contains("chapter 1 'Best 1/4'", shows, StringComparison.Ordinal);

        // Nothing is saved for a loss; the spend was saved at the play, before the battle.
        Assert.NotEqual(seeded, SaveFolder.RecordText(dataDir));
        Assert.Equal("coins 250, energy 16, stages [101], chapters [], best {1:1}", SaveFolder.Progress(SaveFolder.Read(dataDir)));

        // Quitting saves the record: the spent energy, the progress as it was.
        X11.RequestClose(player.Window);
        player.Game.WaitForExit(15);
        Assert.Equal(0, player.Game.ExitCode);
        var saved = SaveFolder.Read(dataDir);
        Assert.Contains(saved.commonData.energy, quick ? [16] : new[] { 16, 17 });
        Assert.Equal($"coins 250, energy {saved.commonData.energy}, stages [101], chapters [], best {{1:1}}", SaveFolder.Progress(saved));
        Assert.True(saved.commonData.EnergyRecoverStartTime.Year > 2000, "the energy recovery did not start when the energy was spent");
        player.AssertNoErrors();
    }

    /// <summary>Mean brightness of the top bar, above every popup's panel.</summary>
    private static double Brightness(Png shot) => shot.MeanBrightness(20, 10, 440, 140, step: 2);
}
