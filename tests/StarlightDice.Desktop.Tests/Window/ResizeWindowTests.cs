using System.Globalization;
using System.Text.RegularExpressions;

namespace StarlightDice.Desktop.Tests.Window;

/// <summary>
/// A battle roll and a story dialog while the window is resized to tiny and huge sizes, minimised and restored and
/// loses the focus: the roll lands exactly once, every click advances the dialog by one line, clicks land on the
/// right buttons at the new size, and frames keep coming. Screenshots go to window-shots/resize/.
/// </summary>
public sealed class ResizeWindowTests
{
    private static readonly string ShotFolder = WindowShot.Folder("resize");

    [WindowFact]
    public void A_roll_survives_tiny_and_huge_sizes_a_minimise_and_lost_focus_and_lands_once()
    {
        Directory.CreateDirectory(ShotFolder);
        using var game = GameProcess.Start(ShowcaseProcess.NewDataDir(), null,
            ["--scene", "game", "--chapter", "1", "--seed", "7", "--no-audio", "--size", "720x1280", "--set", "tutorial.firstGame=false", "--set", "game.timeScale=0.5"]);
        var start = StartButton(game.WaitForLine("Dice machine:", 20));
        var window = game.FindWindow();
        var w = window.ToString(CultureInfo.InvariantCulture);
        game.WaitForLine("Slot turn 1", 20);
        Thread.Sleep(400);

        ShowcaseProcess.Click(window, start.X, 1280 - start.Y);
        // At half speed the dice tumble for a few seconds: everything below happens while they do.
        Thread.Sleep(100);
        ShowcaseProcess.Xdotool("windowsize", w, "200", "200");
        game.WaitForLine("in a 200x200 window.");
        X11.Focus(0);
        game.WaitForLine("Window lost focus.");
        X11.SetIconic(window, true);
        game.WaitForLine("Window minimised: pause.");
        Thread.Sleep(1000);
        X11.SetIconic(window, false);
        var restored = game.WaitForLine("Window restored");
        X11.Focus(window);
        ShowcaseProcess.Xdotool("windowsize", w, "2600", "2600");
        game.WaitForLine("in a 2600x2600 window.");
        Thread.Sleep(300);
        ShowcaseProcess.Xdotool("windowsize", w, "540", "1000");
        game.WaitForLine("Game area 540x960 at 0,20 in a 540x1000 window.");

        game.WaitForLine("Dice rolled:", 15);
        game.WaitForLine("Slot turn 2", 90);
        Assert.Equal(1, game.CountLines("Dice rolled:"));

        // While minimised the loop ran on (time and reminders go on) but at a walking pace, drawing nothing.
        var ran = int.Parse(Regex.Match(restored, @"\((\d+) frames").Groups[1].Value, CultureInfo.InvariantCulture);
        Assert.InRange(ran, 3, 40);

        // At 540 × 1000 the game area is 540 × 960 from y = 20, three quarters of the design: the start button is there.
        Thread.Sleep(300);
        WindowShot.Grab(window, Path.Combine(ShotFolder, "battle-540x1000-turn2.png"));
        ShowcaseProcess.Click(window, (int)(start.X * 0.75f), 20 + (int)((1280 - start.Y) * 0.75f));
        game.WaitForLine("Dice rolled:", 15, occurrence: 2);
        Thread.Sleep(300);
        Assert.Equal(2, game.CountLines("Dice rolled:"));
        WindowShot.Grab(window, Path.Combine(ShotFolder, "battle-540x1000-rolled.png"));
        Assert.DoesNotContain(game.Lines, l => l.Contains("[Error]", StringComparison.Ordinal));
    }

    [WindowFact]
    public void Each_click_advances_the_dialog_by_one_line_through_resizes_and_lost_focus()
    {
        Directory.CreateDirectory(ShotFolder);
        using var game = ShowcaseProcess.Start("--showcase=dialog", "--lang", "en");
        var first = game.WaitForLine("Dialog 11: line 1/");
        var total = int.Parse(Regex.Match(first, @"line 1/(\d+)").Groups[1].Value, CultureInfo.InvariantCulture);
        var window = game.FindWindow();
        var w = window.ToString(CultureInfo.InvariantCulture);
        Thread.Sleep(600);

        // Each line: a click completes the typing, a second moves on. Between clicks the window changes under it.
        (int Width, int Height)[] sizes = [(200, 200), (900, 700), (2600, 2600), (450, 800)];
        for (var line = 1; line < Math.Min(total, 4); line++)
        {
            var (width, height) = sizes[line - 1];
            ShowcaseProcess.Xdotool("windowsize", w, S(width), S(height));
            game.WaitForLine($"in a {width}x{height} window.");
            if (line == 2)
            {
                X11.Focus(0);
                game.WaitForLine("Window lost focus.");
            }

            // Within the game area and on the virtual screen (a huge window reaches past its edges).
            var (x, y) = (Math.Min(width / 2, 700), Math.Min(height / 2, 700));
            ShowcaseProcess.Click(window, x, y);
            Thread.Sleep(300);
            Assert.Equal(0, game.CountLines($"Dialog 11: line {line + 1}/"));
            ShowcaseProcess.Click(window, x, y);
            game.WaitForLine($"Dialog 11: line {line + 1}/");
            Thread.Sleep(300);
            Assert.Equal(1, game.CountLines($"Dialog 11: line {line + 1}/"));
            Assert.Equal(0, game.CountLines($"Dialog 11: line {line + 2}/"));
            WindowShot.Grab(window, Path.Combine(ShotFolder, $"dialog-{width}x{height}-line{line + 1}.png"));
        }

        Assert.Equal(0, game.CountLines("the dialog ended"));
        Assert.DoesNotContain(game.Lines, l => l.Contains("[Error]", StringComparison.Ordinal));
    }

    /// <summary>The start button in screen pixels (bottom-left origin) from the machine's log line.</summary>
    private static (int X, int Y) StartButton(string line)
    {
        var m = Regex.Match(line, @"start at screen (\d+),(\d+)");
        Assert.True(m.Success, line);
        return (int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture), int.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture));
    }

    private static string S(int v) => v.ToString(CultureInfo.InvariantCulture);
}
