using System.Globalization;

namespace StarlightDice.Desktop.Tests.Window;

/// <summary>The battle's screen looks in the window: the vignette, the drifting clouds and the hurt pulse.</summary>
public sealed class BattleLooksWindowTests
{
    private static readonly string ShotFolder = WindowShot.Folder("looks-shots");

    private static GameProcess StartBattle(string dataDir, params string[] extra) =>
        GameProcess.Start(dataDir, null, ["--scene", "game", "--chapter", "1", "--seed", "7", "--no-audio", "--size", "450x800", "--set", "tutorial.firstGame=false", .. extra]);

    private static Png Screenshot(string name, params string[] extra)
    {
        var dataDir = ShowcaseProcess.NewDataDir();
        using var game = StartBattle(dataDir, [.. extra, "--screenshot", "shot.png"]);
        game.WaitForExit(40);
        Assert.Equal(0, game.ExitCode);
        Assert.DoesNotContain(game.Lines, l => l.Contains("[Error]", StringComparison.Ordinal));
        var file = Path.Combine(ShotFolder, name);
        File.Copy(Path.Combine(dataDir, "shot.png"), file, overwrite: true);
        return Png.Read(file);
    }

    [WindowFact]
    public void The_vignette_darkens_the_corners_of_the_battle_and_the_clouds_drift_across_the_sky()
    {
        Directory.CreateDirectory(ShotFolder);
        var plain = Screenshot("looks-plain.png", "--frames", "40", "--set", "battle.screenFx=off");
        var early = Screenshot("looks-vignette.png", "--frames", "40");
        var later = Screenshot("looks-vignette-later.png", "--frames", "300");

        // The meadow's bottom corners (battle world, below the dice panel) sink into the vignette; an idle cell near the
        // middle (left column, fourth row: no unit, no warning) does not.
        var corners = Brightness(early, (0, 700, 40, 800)) + Brightness(early, (410, 700, 450, 800));
        var plainCorners = Brightness(plain, (0, 700, 40, 800)) + Brightness(plain, (410, 700, 450, 800));
        var middle = Brightness(early, (92, 328, 128, 362));
        var plainMiddle = Brightness(plain, (92, 328, 128, 362));
        Assert.True(corners < 0.85 * plainCorners, $"corners {plainCorners:F0} -> {corners:F0}");
        Assert.True(Math.Abs(middle - plainMiddle) < 0.06 * plainMiddle, $"middle {plainMiddle:F0} -> {middle:F0}");

        // Four seconds later the clouds in the sky beside and above the board have moved; nothing else there does.
        var sky = Difference(early, later, (0, 80, 450, 140)) + Difference(early, later, (0, 140, 80, 420)) + Difference(early, later, (370, 140, 450, 420));
        Assert.True(sky > 1.5, $"the sky hardly changed: {sky:F2}");
    }

    [WindowFact]
    public void A_hit_on_the_hero_washes_the_battle_red_for_a_moment()
    {
        Directory.CreateDirectory(ShotFolder);
        var dataDir = ShowcaseProcess.NewDataDir();
        // Turn 1: attacks into the air while the slimes close in; turn 2: nothing, and they hit.
        using var game = StartBattle(dataDir, "--set", "battle.script=6,6,6/1,1,1", "--set", "game.timeScale=0.5");
        game.WaitForLine("Game scene ready", 20);
        var window = game.FindWindow();
        game.WaitForLine("Slot turn 2", 40);
        var calm = Capture(window, "hurt-before.png");
        game.WaitForLine("Hurt pulse", 30);
        Thread.Sleep(40);
        var hurt = Capture(window, "hurt-flash.png");
        Thread.Sleep(1500);
        var after = Capture(window, "hurt-after.png");

        var area = (0, 100, 450, 520);
        var (r0, r1, r2) = (Redness(calm, area), Redness(hurt, area), Redness(after, area));
        Assert.True(r1 > r0 + 30, $"the hit did not wash the screen red: {r0:F0} -> {r1:F0}");
        Assert.True(Math.Abs(r2 - r0) < 12, $"the red did not fade: {r0:F0} -> {r1:F0} -> {r2:F0}");
        Assert.DoesNotContain(game.Lines, l => l.Contains("[Error]", StringComparison.Ordinal));
    }

    [WindowFact]
    public void A_fallen_slime_sends_a_gold_star_up_to_the_stage_label()
    {
        Directory.CreateDirectory(ShotFolder);
        var dataDir = ShowcaseProcess.NewDataDir();
        // Three attacks a turn: the slimes walk into the hero's reach and fall.
        using var game = StartBattle(dataDir, "--set", "battle.script=6,6,6", "--set", "game.timeScale=0.5");
        game.WaitForLine("Game scene ready", 20);
        var window = game.FindWindow();
        game.WaitForLine("Slot turn 2", 40);
        var before = Gold(Capture(window, "star-before.png"));
        game.WaitForLine("Star to the stage label", 60);
        // At half speed the star leaves after 0.3 s and flies for 1.8 s: look at it on its way.
        var most = 0;
        for (var i = 0; i < 4; i++)
        {
            Thread.Sleep(300);
            most = Math.Max(most, Gold(Capture(window, $"star-{i}.png")));
        }

        Assert.True(most > before + 60, $"no star on its way between the board and the label: {most} gold pixels at most, {before} before");
        Assert.Contains(game.Lines, l => l.Contains("Star to the stage label", StringComparison.Ordinal));
        Assert.DoesNotContain(game.Lines, l => l.Contains("[Error]", StringComparison.Ordinal));
    }

    /// <summary>Bright gold pixels between the stage label and the board's middle, left of the moon.</summary>
    private static int Gold(Png shot)
    {
        var n = 0;
        for (var y = 60; y < 330; y++)
        {
            for (var x = 140; x < 305; x++)
            {
                var p = shot[x, y];
                if (p.R > 225 && p.G > 185 && p.B < 170)
                {
                    n++;
                }
            }
        }

        return n;
    }

    private static Png Capture(ulong window, string name)
    {
        var file = Path.Combine(ShotFolder, name);
        return WindowShot.Grab(window, file);
    }

    private static double Brightness(Png shot, (int X0, int Y0, int X1, int Y1) box) => Mean(shot, box, p => p.R + p.G + p.B);

    private static double Redness(Png shot, (int X0, int Y0, int X1, int Y1) box) => Mean(shot, box, p => p.R - p.B);

    private static double Mean(Png shot, (int X0, int Y0, int X1, int Y1) box, Func<(byte R, byte G, byte B, byte A), int> value)
    {
        double sum = 0;
        var n = 0;
        for (var y = box.Y0; y < Math.Min(shot.Height, box.Y1); y += 2)
        {
            for (var x = box.X0; x < Math.Min(shot.Width, box.X1); x += 2)
            {
                sum += value(shot[x, y]);
                n++;
            }
        }

        return sum / Math.Max(1, n);
    }

    /// <summary>Mean absolute difference per channel between two shots in a box.</summary>
    private static double Difference(Png a, Png b, (int X0, int Y0, int X1, int Y1) box)
    {
        double sum = 0;
        var n = 0;
        for (var y = box.Y0; y < box.Y1; y += 2)
        {
            for (var x = box.X0; x < box.X1; x += 2)
            {
                var (p, q) = (a[x, y], b[x, y]);
                sum += (Math.Abs(p.R - q.R) + Math.Abs(p.G - q.G) + Math.Abs(p.B - q.B)) / 3.0;
                n++;
            }
        }

        return sum / n;
    }
}
