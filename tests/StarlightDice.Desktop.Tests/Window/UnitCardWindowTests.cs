using System.Globalization;

namespace StarlightDice.Desktop.Tests.Window;

/// <summary>The unit card in the window: by resting the mouse on a slime, and by the keys' focus on the hero; and the window's title in the game's language.</summary>
public sealed class UnitCardWindowTests
{
    private static readonly string ShotFolder = WindowShot.Folder("card-shots");

    // Window points of the 450 × 800 window at seed 7, chapter 1: the green slime's cell, and the dice band where the card stands.
    private static readonly (int X, int Y) GreenSlime = (225, 228);
    private static readonly (int X0, int Y0, int X1, int Y1) Band = (20, 500, 430, 650);

    private static GameProcess StartBattle(string dataDir, string language) =>
        GameProcess.Start(dataDir, null, ["--scene", "game", "--chapter", "1", "--seed", "7", "--no-audio", "--size", "450x800", "--lang", language,
            "--set", "tutorial.firstGame=false"]);

    // The card's starlight edge: gold pixels along the band's left side, where the dice tray has none.
    private static int GoldEdge(Png shot) => shot.Count(Band.X0 - 14, Band.Y0, Band.X0 - 6, Band.Y1, p => p.R > 200 && p.G > 170 && p.B < 140);

    [WindowFact]
    public void Resting_the_mouse_on_a_slime_shows_its_card_in_the_dice_band_and_leaving_hides_it()
    {
        Directory.CreateDirectory(ShotFolder);
        using var game = StartBattle(ShowcaseProcess.NewDataDir(), "en");
        game.WaitForLine("Game scene ready", 20);
        var window = game.FindWindow();
        X11.Focus(window);
        Thread.Sleep(800);
        var before = WindowShot.Grab(window, Path.Combine(ShotFolder, "card-before.png"));

        ShowcaseProcess.Xdotool("mousemove", "--window", window.ToString(CultureInfo.InvariantCulture), GreenSlime.X.ToString(CultureInfo.InvariantCulture), GreenSlime.Y.ToString(CultureInfo.InvariantCulture));
        game.WaitForLine("Unit card: Green Slime, hp 1/1, atk 1, shields 0.", 10);
        Thread.Sleep(200);
        var shown = WindowShot.Grab(window, Path.Combine(ShotFolder, "card-hover.png"));
        Assert.True(GoldEdge(shown) > 40 && GoldEdge(before) < 10, $"no card edge in the dice band: {GoldEdge(before)} -> {GoldEdge(shown)}");
        // The board above the band is as it was: the card covers no unit.
        var board = Math.Abs(shown.MeanBrightness(80, 140, 370, 440, 2) - before.MeanBrightness(80, 140, 370, 440, 2));
        Assert.True(board < 6, $"the board changed under the card: {board:F1}");

        ShowcaseProcess.Xdotool("mousemove", "--window", window.ToString(CultureInfo.InvariantCulture), "40", "120");
        Thread.Sleep(600);
        var gone = WindowShot.Grab(window, Path.Combine(ShotFolder, "card-gone.png"));
        Assert.True(GoldEdge(gone) < 10, "the card stayed after the mouse left the slime");
        Assert.DoesNotContain(game.Lines, l => l.Contains("[Error]", StringComparison.Ordinal));
    }

    [WindowFact]
    public void Tab_reaches_the_units_and_the_heros_card_names_it_with_its_boosters_in_japanese()
    {
        Directory.CreateDirectory(ShotFolder);
        using var game = StartBattle(ShowcaseProcess.NewDataDir(), "ja");
        game.WaitForLine("Game scene ready", 20);
        var window = game.FindWindow();
        X11.Focus(window);
        Thread.Sleep(800);
        Assert.Equal("星明かりダイス", WindowName(window));

        // The ring starts on ROLL; Tab walks the screen in reading order and reaches the slimes and the hero.
        for (var i = 0; i < 8 && game.CountLines("Unit card: ルミ") == 0; i++)
        {
            ShowcaseProcess.PressKey("Tab");
            Thread.Sleep(250);
        }

        game.WaitForLine("Unit card: ルミ, hp 6/6, atk 1, shields 0.", 5);
        Assert.True(game.CountLines("Unit card: みどりスライム") + game.CountLines("Unit card: あおスライム") > 0, "Tab passed no slime on its way");
        Thread.Sleep(200);
        var shot = WindowShot.Grab(window, Path.Combine(ShotFolder, "card-focus-ja.png"));
        Assert.True(GoldEdge(shot) > 40, "no card in the dice band for the focused hero");
        Assert.DoesNotContain(game.Lines, l => l.Contains("[Error]", StringComparison.Ordinal));
    }

    private static string WindowName(ulong window) =>
        ShowcaseProcess.Run("xdotool", "getwindowname", window.ToString(CultureInfo.InvariantCulture)).Output.Trim();
}
