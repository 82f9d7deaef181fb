using System.Text.Json;

namespace StarlightDice.Desktop.Tests.Window;

/// <summary>
/// The roll odds panel in the battle window (720 × 1280) in the three languages: the O key shows it, a lock changes
/// its numbers, O hides it, and the battle option popup's switch brings it back and is saved. Screenshots go to the
/// test output's window-shots/roll-odds/ to be looked at.
/// </summary>
public sealed class RollOddsWindowTests
{
    private static readonly string ShotFolder = WindowShot.Folder("roll-odds");

    // The panel in the dice band, over the dice's face strips, and the option popup's switch of the panel (design
    // pixels = window pixels here).
    private static readonly (int X0, int Y0, int X1, int Y1) PanelArea = (40, 946, 680, 1038);
    private const int SwitchX = 520;
    private const int SwitchY = 1006;

    [WindowTheory]
    [InlineData("ko")]
    [InlineData("en")]
    [InlineData("ja")]
    public void The_O_key_and_the_option_switch_show_the_panel_and_a_lock_changes_its_numbers(string lang)
    {
        Directory.CreateDirectory(ShotFolder);
        var dataDir = ShowcaseProcess.NewDataDir();
        using var game = GameProcess.Start(dataDir, null, "--scene", "game", "--chapter", "1", "--seed", "7", "--no-audio", "--size", "720x1280",
            "--lang", lang, "--set", "tutorial.firstGame=false");
        var window = game.FindWindow(20);
        game.WaitForLine("Slot turn 1", 40);
        Thread.Sleep(500);
        var before = WindowShot.Grab(window, Path.Combine(ShotFolder, $"odds-{lang}-off.png"));

        X11.Focus(window);
        ShowcaseProcess.PressKey("o");
        game.WaitForLine("Roll odds panel shown.");
        var first = game.WaitForLine("Roll odds:");
        Assert.Contains("Normal_Attack 67%", first, StringComparison.Ordinal);
        Thread.Sleep(300);
        var shown = WindowShot.Grab(window, Path.Combine(ShotFolder, $"odds-{lang}-shown.png"));
        Assert.True(Changed(before, shown) > 0.5, $"no panel over the face strips: {Changed(before, shown):P0} of its area changed");

        // Locking the middle die (attack or not, as it shows) changes the odds at once.
        ShowcaseProcess.PressKey("2");
        game.WaitForLine("Dice locks: -L-");
        var locked = game.WaitForLine("Roll odds:", occurrence: 2);
        Assert.NotEqual(first, locked);
        Thread.Sleep(300);
        WindowShot.Grab(window, Path.Combine(ShotFolder, $"odds-{lang}-locked.png"));

        ShowcaseProcess.PressKey("o");
        game.WaitForLine("Roll odds panel hidden.");

        // The option popup hides it too; its switch turns it back on, saved with the other options.
        ShowcaseProcess.PressKey("Escape");
        game.WaitForLine("top popup PopupIngameOption");
        Thread.Sleep(700);
        WindowShot.Grab(window, Path.Combine(ShotFolder, $"odds-{lang}-option.png"));
        ShowcaseProcess.Click(window, SwitchX, SwitchY);
        X11.Focus(window);
        ShowcaseProcess.PressKey("Escape");
        game.WaitForLine("Roll odds panel shown.", occurrence: 2);
        var saved = JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllText(Path.Combine(dataDir, "prefs.json")))!;
        Assert.Equal("true", saved["Options.rollOdds"]);

        X11.RequestClose(window);
        game.WaitForExit(20);
        Assert.DoesNotContain(game.Lines, l => l.Contains("[Error]", StringComparison.Ordinal));
    }

    // The share of the panel's area that looks different (the face strips covered by the panel and its writing).
    private static double Changed(Png a, Png b)
    {
        var count = 0;
        for (var y = PanelArea.Y0; y < PanelArea.Y1; y++)
        {
            for (var x = PanelArea.X0; x < PanelArea.X1; x++)
            {
                var (p, q) = (a[x, y], b[x, y]);
                count += Math.Abs(p.R - q.R) + Math.Abs(p.G - q.G) + Math.Abs(p.B - q.B) > 24 ? 1 : 0;
            }
        }

        return count / (double)((PanelArea.X1 - PanelArea.X0) * (PanelArea.Y1 - PanelArea.Y0));
    }
}
