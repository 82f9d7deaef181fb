using System.Globalization;
using System.Text.RegularExpressions;

namespace StarlightDice.Desktop.Tests.Window;

/// <summary>
/// The busy battle (<c>--showcase busy</c>) in the window: the 7 × 7 board with units and dice never at rest, a real
/// click on the start button still rolling the dice, and the frame it writes for the plain program's comparison.
/// </summary>
public sealed class BusyBattleWindowTests
{
    private static readonly string ShotFolder = WindowShot.Folder("busy-shots");

    private const int Height = 800;

    [WindowFact]
    public void The_busy_battle_never_rests_answers_a_click_and_writes_the_frame_it_drew()
    {
        Directory.CreateDirectory(ShotFolder);
        var dataDir = ShowcaseProcess.NewDataDir();
        var frame = Path.Combine(dataDir, "frame.tsv");
        using var game = GameProcess.Start(dataDir, null, ["--showcase", "busy", "--seed", "7", "--no-audio", "--size", $"450x{Height}", "--set", $"showcase.drawDump={frame}"]);
        var machine = game.WaitForLine("Dice machine:", 20);
        Assert.Contains("STAGE 4/5", game.WaitForLine("Game scene ready", 20), StringComparison.Ordinal);
        var window = game.FindWindow();
        game.WaitForLine("draw commands written", 30);

        var first = WindowShot.Grab(window, Path.Combine(ShotFolder, "busy-1.png"));
        Thread.Sleep(300);
        var second = WindowShot.Grab(window, Path.Combine(ShotFolder, "busy-2.png"));
        // The board (units cycling their states) and the dice panel (dice tumbling) both changed in 0.3 s.
        Assert.True(Changed(first, second, (20, 80, 430, 480)) > 0.01, "the board stood still");
        Assert.True(Changed(first, second, (20, 490, 430, 580)) > 0.03, "the dice stood still");

        // A real click on the start button rolls the dice for the battle too.
        var m = Regex.Match(machine, @"start at screen (\d+),(\d+)");
        Assert.True(m.Success, machine);
        ShowcaseProcess.Click(window, int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture), Height - int.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture));
        game.WaitForLine("Dice rolled:", 10);

        // The written frame: the 49 cells among its pictures, the screen material's pass and shader, the two texts.
        var lines = File.ReadAllLines(frame);
        Assert.True(lines.Count(l => l.StartsWith("Q\t", StringComparison.Ordinal) && l.Contains("Board/cell.png", StringComparison.Ordinal)) >= 49);
        Assert.Single(lines, l => l == "M\t0");
        Assert.Contains(lines, l => l.StartsWith("T\t", StringComparison.Ordinal) && l.EndsWith("\tSTAGE 4/5", StringComparison.Ordinal));
        Assert.Contains("void main", File.ReadAllText(frame + ".fs"), StringComparison.Ordinal);

        X11.RequestClose(window);
        game.WaitForExit(10);
        Assert.Equal(0, game.ExitCode);
        Assert.DoesNotContain(game.Lines, l => l.Contains("[Error]", StringComparison.Ordinal));
    }

    private static double Changed(Png a, Png b, (int X0, int Y0, int X1, int Y1) area)
    {
        var (changed, all) = (0, 0);
        for (var y = area.Y0; y < area.Y1; y++)
        {
            for (var x = area.X0; x < area.X1; x++)
            {
                var (p, q) = (a[x, y], b[x, y]);
                all++;
                if (Math.Abs(p.R - q.R) + Math.Abs(p.G - q.G) + Math.Abs(p.B - q.B) > 60)
                {
                    changed++;
                }
            }
        }

        return changed / (double)all;
    }
}
