using System.Globalization;
using System.Text.RegularExpressions;

namespace StarlightDice.Desktop.Tests.Window;

/// <summary>
/// The scroll gallery in a window, driven as a player would: the 1,000-star list by drag, wheel and keys, the pages
/// by drag, arrow, wheel and key, and the sound switches by click. Screenshots go to the test output's
/// window-shots/shots/ to be looked at.
/// </summary>
public sealed class ScrollGalleryWindowTests
{
    private const int WindowHeight = 800;

    private static readonly string ShotDir = WindowShot.Folder("shots");

    [WindowFact]
    public void The_list_pages_and_switches_answer_drag_wheel_keys_and_clicks()
    {
        using var game = ShowcaseProcess.Start("--showcase=scroll");
        var ready = game.WaitForLine("Scroll gallery ready.");
        var window = game.FindWindow();
        var list = Find(ready, "List");
        var pages = Find(ready, "Pages");
        var next = Find(ready, "Next");
        var music = Find(ready, "Music");
        var effects = Find(ready, "Effects");
        Assert.Equal(1, Settled(game, "list shows star", 0));
        Shoot(window, "scroll-0-start.png");

        // Drag: 300 window pixels up is 480 design units of a 106-unit row step: about five rows on.
        var before = game.CountLines("list shows star");
        ShowcaseProcess.DragUp(window, list.X, list.Y + 120, 300, steps: 10);
        var dragged = Settled(game, "list shows star", before);
        Assert.InRange(dragged, 4, 40);
        game.WaitForLine("Scroll gallery: list shows star");

        // Wheel: three notches down move 240 units, a little over two rows.
        before = game.CountLines("list shows star");
        ShowcaseProcess.Xdotool("mousemove", "--window", Id(window), Text(list.X), Text(list.Y), "click", "5", "sleep", "0.1", "click", "5", "sleep", "0.1", "click", "5");
        var wheeled = Settled(game, "list shows star", before);
        Assert.InRange(wheeled, dragged + 2, dragged + 3);

        // Keys: Page Down moves a page of five rows, Down one more, Up one back.
        X11.Focus(window);
        before = game.CountLines("list shows star");
        ShowcaseProcess.PressKey("Page_Down");
        var paged = Settled(game, "list shows star", before);
        Assert.InRange(paged, wheeled + 4, wheeled + 6);
        before = game.CountLines("list shows star");
        ShowcaseProcess.PressKey("Down");
        Assert.Equal(paged + 1, Settled(game, "list shows star", before));
        Shoot(window, "scroll-1-list-moved.png");
        before = game.CountLines("list shows star");
        ShowcaseProcess.PressKey("Up");
        Assert.Equal(paged, Settled(game, "list shows star", before));

        // Pages: a drag to the left glides the next page in; the arrow, the wheel and the Left key step a page.
        ShowcaseProcess.DragLeft(window, pages.X + 100, pages.Y, 160);
        game.WaitForLine("page 2 in the centre");
        ShowcaseProcess.Click(window, next.X, next.Y);
        game.WaitForLine("page 3 in the centre");
        ShowcaseProcess.Xdotool("mousemove", "--window", Id(window), Text(pages.X), Text(pages.Y), "click", "5");
        game.WaitForLine("page 4 in the centre");
        Shoot(window, "scroll-2-page-4.png");
        ShowcaseProcess.PressKey("Left");
        game.WaitForLine("page 3 in the centre", occurrence: 2);

        // The switches: both off, with their struck-through pictures, then on again.
        var on = Shoot(window, "scroll-3-switches-on.png");
        ShowcaseProcess.Click(window, music.X, music.Y);
        game.WaitForLine("music off, effects on");
        ShowcaseProcess.Click(window, effects.X, effects.Y);
        game.WaitForLine("music off, effects off");
        var off = Shoot(window, "scroll-4-switches-off.png");
        Assert.True(Gold(on, music.X - 78, music.Y) > 300, "The music switch shows its gold on picture.");
        Assert.True(Gold(off, music.X - 78, music.Y) < 60, "The music switch shows its dim off picture.");
        Assert.True(Gold(off, effects.X - 78, effects.Y) < 60, "The effect switch shows its dim off picture.");
        ShowcaseProcess.Click(window, music.X, music.Y);
        game.WaitForLine("music on, effects off");

        X11.RequestClose(window);
        game.WaitForExit();
        Assert.Equal(0, game.ExitCode);
        Assert.DoesNotContain(game.Lines, l => l.StartsWith("[Error]", StringComparison.Ordinal));
    }

    /// <summary>A point the gallery reported, in window pixels (the window is the whole 450 × 800 screen).</summary>
    private static (int X, int Y) Find(string ready, string what)
    {
        var m = Regex.Match(ready, what + @" at screen (\d+),(\d+)");
        Assert.True(m.Success, ready);
        return (int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture), WindowHeight - int.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture));
    }

    /// <summary>Waits for a report after the first <paramref name="before"/>, then for the reports to stop; the last number.</summary>
    private static int Settled(ShowcaseProcess game, string what, int before)
    {
        game.WaitForLine(what, occurrence: before + 1);
        var count = game.CountLines(what);
        do
        {
            count = game.CountLines(what);
            Thread.Sleep(700);
        }
        while (game.CountLines(what) != count);

        var last = game.Lines.Last(l => l.Contains(what, StringComparison.Ordinal));
        return int.Parse(Regex.Match(last, @"star (\d+)").Groups[1].Value, CultureInfo.InvariantCulture);
    }

    private static Png Shoot(ulong window, string name)
    {
        Directory.CreateDirectory(ShotDir);
        var path = Path.Combine(ShotDir, name);
        return WindowShot.Grab(window, path);
    }

    /// <summary>Gold pixels (the on pictures' badge) in a 60-pixel square around a point.</summary>
    private static int Gold(Png shot, int x, int y)
    {
        var n = 0;
        for (var j = y - 30; j < y + 30; j++)
        {
            for (var i = x - 30; i < x + 30; i++)
            {
                var p = shot[i, j];
                if (p.R > 200 && p.G > 150 && p.B < 140)
                {
                    n++;
                }
            }
        }

        return n;
    }

    private static string Id(ulong window) => window.ToString(CultureInfo.InvariantCulture);

    private static string Text(int v) => v.ToString(CultureInfo.InvariantCulture);
}
