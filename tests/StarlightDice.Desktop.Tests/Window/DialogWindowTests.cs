using System.Text.RegularExpressions;

namespace StarlightDice.Desktop.Tests.Window;

/// <summary>The story dialog in a real window, played with the keyboard and the mouse as a player would.</summary>
public sealed class DialogWindowTests
{
    /// <summary>Where the screenshots stay for a look after the run.</summary>
    private static readonly string ShotFolder = WindowShot.Folder("dialog-shots");

    [WindowFact]
    public void The_first_prologue_plays_to_its_end_by_key_presses_with_portraits_on_both_sides()
    {
        Directory.CreateDirectory(ShotFolder);
        using var game = ShowcaseProcess.Start("--showcase=dialog", "--lang", "ko");
        game.WaitForLine("Dialog showcase: playing group 11.");
        var window = game.FindWindow();
        X11.Focus(window);
        var total = int.Parse(Regex.Match(game.WaitForLine("Dialog 11: line 1/"), @"line 1/(\d+)").Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture);
        Assert.True(total >= 4, $"the prologue has {total} lines");

        var sides = new HashSet<int>();
        for (var line = 1; line <= total; line++)
        {
            var shown = game.WaitForLine($"Dialog 11: line {line}/{total}");
            var box = int.Parse(Regex.Match(shown, @"box (\d+)").Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture);

            // The first press completes the typing; the line stays until the next.
            ShowcaseProcess.PressKey(line % 2 == 0 ? "Return" : "space");
            Thread.Sleep(400);
            var shot = Capture(window, $"line{line}-box{box}.png");
            Assert.Equal(1, game.Lines.Count(l => l.Contains($"Dialog 11: line {line}/", StringComparison.Ordinal)));
            if (PortraitPixels(shot, box) > 500)
            {
                sides.Add(box);
            }

            ShowcaseProcess.PressKey(line % 2 == 0 ? "space" : "Return");
        }

        game.WaitForLine("Dialog showcase: the dialog ended (1).");
        Assert.Equal([0, 1], sides.Order());
        Thread.Sleep(500);
        var end = Capture(window, "ended.png");

        // Closed: no panel in the bottom band any more.
        var last = Directory.GetFiles(ShotFolder, $"line{total}-box*.png").Single();
        Assert.True(PanelPixels(Png.Read(last)) > 2000);
        Assert.True(PanelPixels(end) < 200, $"{PanelPixels(end)} panel pixels after the end");
    }

    [WindowFact]
    public void A_click_completes_then_advances_and_Escape_skips_the_rest()
    {
        using var game = ShowcaseProcess.Start("--showcase=dialog", "--lang", "en");
        game.WaitForLine("Dialog 11: line 1/");
        var window = game.FindWindow();
        X11.Focus(window);

        // The first frames build the font atlases; input is polled every frame after them.
        Thread.Sleep(600);
        ShowcaseProcess.Click(window, 225, 400);
        Thread.Sleep(300); // a release and the next press within one frame would read as no click
        ShowcaseProcess.Click(window, 225, 400);
        game.WaitForLine("Dialog 11: line 2/");
        // A prologue seen for the first time: Escape asks first, and only yes skips the rest.
        ShowcaseProcess.PressKey("Escape");
        Thread.Sleep(500);
        Directory.CreateDirectory(ShotFolder);
        var asking = Capture(window, "escape-asks.png");
        Assert.Equal(0, game.Lines.Count(l => l.Contains("the dialog ended", StringComparison.Ordinal)));
        Assert.True(AccentPixels(asking, 306, 481) > 200, "no yes button where the question's yes should be");
        ShowcaseProcess.Click(window, 306, 481);
        game.WaitForLine("Dialog showcase: the dialog ended (1).");
        Thread.Sleep(300);
        Assert.Equal(0, game.Lines.Count(l => l.Contains("Dialog 11: line 3/", StringComparison.Ordinal)));

        // Enter plays it again from the first line.
        ShowcaseProcess.PressKey("Return");
        game.WaitForLine("Dialog 11: line 1/", occurrence: 2);
    }

    [WindowFact]
    public void Return_on_the_skip_question_presses_no_and_does_not_also_advance_the_dialog_beneath()
    {
        using var game = ShowcaseProcess.Start("--showcase=dialog", "--lang", "en");
        game.WaitForLine("Dialog 11: line 1/");
        var window = game.FindWindow();
        X11.Focus(window);
        Thread.Sleep(600);
        ShowcaseProcess.PressKey("Escape");
        game.WaitForLine("Popup PopupAsk open.", 5);

        // One press, the top layer: the question closes on No, the dialog keeps its first line.
        ShowcaseProcess.PressKey("Return");
        game.WaitForLine("Popup PopupAsk closed.", 5);
        Thread.Sleep(500);
        Directory.CreateDirectory(ShotFolder);
        Assert.True(PanelPixels(Capture(window, "question-answered-no.png")) > 2000, "the dialog is not on the screen after No");
        Assert.Equal(0, game.CountLines("Dialog 11: line 2/"));
        Assert.Equal(0, game.CountLines("the dialog ended"));

        // The next Return is the dialog's.
        ShowcaseProcess.PressKey("Return");
        game.WaitForLine("Dialog 11: line 2/", 5);
    }

    private static Png Capture(ulong window, string name)
    {
        var path = Path.Combine(ShotFolder, name);
        return WindowShot.Grab(window, path);
    }

    // Where only the portrait of a box can be (beside its panel, above the bottom edge), count warm or green pixels:
    // skin, plume, cape, fur, slime. The night, the tint and the panel are blue and violet, the text near white.
    private static int PortraitPixels(Png shot, int box)
    {
        var x0 = box == 0 ? 8 : shot.Width - 140;
        var count = 0;
        for (var y = shot.Height - 230; y < shot.Height - 60; y++)
        {
            for (var x = x0; x < x0 + 132; x++)
            {
                var p = shot[x, y];
                if (p.R > p.B + 30 || p.G > p.B + 30)
                {
                    count++;
                }
            }
        }

        return count;
    }

    // The starlight yellow of a primary button around a window point.
    private static int AccentPixels(Png shot, int cx, int cy)
    {
        var count = 0;
        for (var y = cy - 25; y < cy + 25; y++)
        {
            for (var x = cx - 60; x < cx + 60; x++)
            {
                var p = shot[x, y];
                if (p.R > 200 && p.G > 170 && p.B < 140)
                {
                    count++;
                }
            }
        }

        return count;
    }

    private static int PanelPixels(Png shot)
    {
        var count = 0;
        for (var y = shot.Height - 150; y < shot.Height - 30; y += 2)
        {
            for (var x = 40; x < shot.Width - 40; x += 2)
            {
                var p = shot[x, y];
                // the panel's violet
                if (p.B > 90 && p.R > 40 && p.R < 90)
                {
                    count++;
                }
            }
        }

        return count;
    }
}
