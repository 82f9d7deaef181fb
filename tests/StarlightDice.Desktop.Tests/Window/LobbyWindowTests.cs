using System.Globalization;
using System.Text.RegularExpressions;

namespace StarlightDice.Desktop.Tests.Window;

/// <summary>The lobby's popups in the window, by real clicks and keys: the options, the quit question, the energy offer and a booster bought with test adverts.</summary>
public sealed class LobbyWindowTests
{
    private static readonly string ShotFolder = WindowShot.Folder("lobby-shots");

    // Window points of the 450 × 800 window (design points × 0.625, from the top-left).
    private static readonly (int X, int Y) MoreEnergy = (409, 42);
    private static readonly (int X, int Y) AttackBooster = (150, 567);
    private static readonly (int X, int Y) OfferBuy = (306, 519);

    // The booster offers are taller (their coin button sits above the two): the advert button lower down.
    private static readonly (int X, int Y) BoosterOfferBuy = (306, 556);
    private static readonly (int X, int Y) AskNo = (144, 481);

    [WindowFact]
    public void Options_quit_question_energy_offer_and_a_booster_open_and_pay_out_by_real_input()
    {
        Directory.CreateDirectory(ShotFolder);
        var dataDir = ShowcaseProcess.NewDataDir();
        using var game = GameProcess.Start(dataDir, null, "--no-audio", "--lang", "en", "--size", "450x800",
            "--set", "ads.failRate=0", "--set", "ads.rewardSeconds=2");
        game.WaitForLine("Boot: touch to start", 30);
        var window = game.FindWindow();
        X11.Focus(window);
        ShowcaseProcess.Click(window, 225, 500);
        var ready = game.WaitForLine("Lobby ready", 30);
        game.WaitForLine("Lobby: shown.", 30);
        game.WaitForLine("/1000000003 loaded.", 15);
        var lobby = Capture(window, "1-lobby.png");

        var option = Point(ready, "option");
        ShowcaseProcess.Click(window, option.X, option.Y);
        Opened(game, "PopupLobbyOption");
        var options = Capture(window, "2-options.png");
        Assert.True(Brightness(options) < 0.8 * Brightness(lobby), "the option popup did not dim the lobby");
        ShowcaseProcess.PressKey("Escape");
        Closed(game, "PopupLobbyOption");

        ShowcaseProcess.PressKey("Escape");
        Opened(game, "PopupAsk");
        var ask = Capture(window, "3-quit-question.png");
        Assert.True(Brightness(ask) < 0.8 * Brightness(lobby), "Escape did not ask whether to quit");
        ShowcaseProcess.Click(window, AskNo.X, AskNo.Y);
        Closed(game, "PopupAsk");
        Assert.False(game.HasExited);

        ShowcaseProcess.Click(window, MoreEnergy.X, MoreEnergy.Y);
        Opened(game, "PopupBuyEnergy");
        Capture(window, "4-energy-offer.png");
        WatchAd(game, window, 1);
        game.WaitForLine("Lobby: energy advert rewarded, energy now 24.", 10);
        Closed(game, "PopupBuyEnergy");
        Capture(window, "5-energy-24.png");

        ShowcaseProcess.Click(window, AttackBooster.X, AttackBooster.Y);
        Opened(game, "PopupBuyAttackBooster");
        Capture(window, "6-attack-offer.png");
        WatchAd(game, window, 2, BoosterOfferBuy);
        game.WaitForLine("Lobby: PopupBuyAttackBooster bought for the next battle.", 10);
        Closed(game, "PopupBuyAttackBooster");
        var bought = Capture(window, "7-attack-bought.png");
        // The booster's check mark (green) at its top-right corner.
        Assert.True(bought.Count(205, 525, 240, 560, p => p.G > 150 && p.R < 150) > 50, "no mark on the bought booster");
        Assert.DoesNotContain(game.Lines, l => l.Contains("[Error]", StringComparison.Ordinal));
    }

    /// <summary>Presses the offer's advert button, waits out the test video and closes it with a click.</summary>
    private static void WatchAd(GameProcess game, ulong window, int occurrence) => WatchAd(game, window, occurrence, OfferBuy);

    private static void WatchAd(GameProcess game, ulong window, int occurrence, (int X, int Y) buy)
    {
        // The next video loads after the last one closed.
        game.WaitForLine("/1000000003 loaded.", 15, occurrence);
        ShowcaseProcess.Click(window, buy.X, buy.Y);
        var close = Point(game.WaitForLine("countdown over, close button", 15, occurrence), "close button");
        ShowcaseProcess.Click(window, close.X, close.Y);
        game.WaitForLine("rewarded advert closed.", 10, occurrence);
    }

    /// <summary>Waits until the last popup of a kind has finished opening (it takes input and is fully drawn).</summary>
    private static void Opened(GameProcess game, string type) => game.WaitForLine($"Popup {type} open.", 10, game.CountLines($"Popup {type} opening."));

    /// <summary>Waits until every popup of a kind opened so far has finished closing.</summary>
    private static void Closed(GameProcess game, string type) => game.WaitForLine($"Popup {type} closed.", 10, game.CountLines($"Popup {type} opening."));

    private static (int X, int Y) Point(string line, string name)
    {
        var at = Regex.Match(line, name + @" at screen (\d+),(\d+)");
        Assert.True(at.Success, line);
        return (int.Parse(at.Groups[1].Value, CultureInfo.InvariantCulture), 800 - int.Parse(at.Groups[2].Value, CultureInfo.InvariantCulture));
    }

    // The top bar and the option button: above every popup's panel.
    private static double Brightness(Png shot) => shot.MeanBrightness(20, 10, 440, 140, step: 2);

    private static Png Capture(ulong window, string name) => WindowShot.Grab(window, Path.Combine(ShotFolder, name));
}
