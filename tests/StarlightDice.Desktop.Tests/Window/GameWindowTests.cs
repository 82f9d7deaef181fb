using System.Globalization;
using System.Text.RegularExpressions;

namespace StarlightDice.Desktop.Tests.Window;

/// <summary>The battle opened directly in the window (--scene game): its look at two sizes and its units' poses.</summary>
public sealed class GameWindowTests
{
    /// <summary>Where the screenshots are kept for looking at them after a run.</summary>
    private static readonly string ShotFolder = WindowShot.Folder("game-shots");

    private static GameProcess StartBattle(string dataDir, params string[] extra) =>
        GameProcess.Start(dataDir, null, ["--scene", "game", "--chapter", "1", "--seed", "7", "--no-audio", "--set", "tutorial.firstGame=false", .. extra]);

    [WindowFact]
    public void The_battle_opens_at_both_sizes_with_board_hearts_warnings_and_background()
    {
        Directory.CreateDirectory(ShotFolder);
        foreach (var (w, h) in new[] { (450, 800), (720, 1280) })
        {
            var dataDir = ShowcaseProcess.NewDataDir();
            using var game = StartBattle(dataDir, "--size", $"{w}x{h}", "--frames", "40", "--screenshot", "battle.png");
            game.WaitForExit(30);
            Assert.Equal(0, game.ExitCode);
            var file = Path.Combine(dataDir, "battle.png");
            File.Copy(file, Path.Combine(ShotFolder, $"battle-{w}x{h}.png"), overwrite: true);
            var shot = Png.Read(file);
            Assert.Equal((w, h), (shot.Width, shot.Height));
            var s = w / 720f;

            // The board: 25 idle cells (#4B4785 tinted) in the upper half, some of them threatened (red).
            var cells = Count(shot, 0, (int)(120 * s), w, (int)(700 * s), p => Near(p, 0x4B, 0x47, 0x85, 40));
            Assert.True(cells > 20 * 70 * 70 * s * s, $"{w}x{h}: only {cells} idle-cell pixels");
            var warned = Count(shot, 0, (int)(120 * s), w, (int)(700 * s), p => p.R > 150 && p.G < 140 && p.B < 150);
            Assert.True(warned > 3 * 50 * 50 * s * s, $"{w}x{h}: only {warned} warning pixels");

            // Three full hearts at the top left, in the heart colour.
            var hearts = Count(shot, 0, 0, (int)(300 * s), (int)(110 * s), p => Near(p, 0xFF, 0x6B, 0x8B, 70));
            Assert.True(hearts > 3 * 300 * s * s, $"{w}x{h}: only {hearts} heart pixels");

            // The meadow of chapter 1 below the board (green hills), not the plain night.
            var meadow = Count(shot, 0, (int)(720 * s), w, (int)(900 * s), p => p.G > p.R + 20 && p.G > 70);
            Assert.True(meadow > 0.3 * w * 180 * s, $"{w}x{h}: only {meadow} meadow pixels");
            Assert.Contains(game.Lines, l => l.Contains("Game scene ready: chapter 1, STAGE 1/4, 2 enemies", StringComparison.Ordinal));
            Assert.DoesNotContain(game.Lines, l => l.Contains("[Error]", StringComparison.Ordinal));
        }
    }

    [WindowFact]
    public void The_hero_visibly_changes_pose_between_idle_attack_and_hurt()
    {
        Directory.CreateDirectory(ShotFolder);
        // Turn 1: three attacks (nobody in reach) while the slimes close in; turn 2: nothing, and both slimes hit.
        var dataDir = ShowcaseProcess.NewDataDir();
        using var game = StartBattle(dataDir, "--size", "720x1280", "--set", "battle.script=6,6,6/1,1,1", "--set", "game.timeScale=0.25");
        var ready = game.WaitForLine("Game scene ready", 20);
        var window = game.FindWindow();
        var at = Regex.Match(ready, @"hero at screen (\d+),(\d+), cell (\d+) px");
        Assert.True(at.Success, ready);
        var hero = (X: int.Parse(at.Groups[1].Value, CultureInfo.InvariantCulture), Y: 1280 - int.Parse(at.Groups[2].Value, CultureInfo.InvariantCulture));
        var cell = int.Parse(at.Groups[3].Value, CultureInfo.InvariantCulture);

        // At a quarter speed an attack lasts two seconds and a flinch 1.6 s. Grabs go on for as long as the pose lasts (until
        // the next pose line), so a slow machine that grabs late or seldom still catches the pose at its height.
        var mask = HeroMask(cell, hero);
        game.WaitForLine("Hero pose: attack", 40);
        var attacks = GrabWhilePose(game, window, "pose-attack");
        game.WaitForLine("Slot turn 2", 60);
        WaitUntil(() => game.Lines.LastOrDefault(l => l.Contains("Hero pose:", StringComparison.Ordinal))?.EndsWith("Hero pose: idle", StringComparison.Ordinal) == true, 5);
        var poses = game.CountLines("Hero pose:");
        Thread.Sleep(150);
        var idle = Capture(window, "pose-idle.png");
        Thread.Sleep(400);
        var idleLater = Capture(window, "pose-idle-later.png");
        Assert.True(game.CountLines("Hero pose:") == poses, "the hero left its idle pose while the two idle pictures were taken:" + Environment.NewLine + game.Output);
        game.WaitForLine("Hero pose: hurt", 60);
        var hurts = GrabWhilePose(game, window, "pose-hurt");

        // Compare the screens only where the idle hero's own pixels are, so the board around it (warning cells
        // come and go) does not count: the share of those pixels that changed clearly.
        var still = Changed(idle, idleLater, mask);
        var attack = attacks.MaxBy(a => Changed(idle, a, mask))!;
        var hurt = hurts.MaxBy(h => Changed(idle, h, mask))!;
        var lunge = Changed(idle, attack, mask);
        var flinch = Changed(idle, hurt, mask);
        var between = Changed(attack, hurt, mask);
        var figures = $"idle/idle {still:P0}, idle/attack {lunge:P0}, idle/hurt {flinch:P0}, attack/hurt {between:P0} of {mask.Count} hero pixels";
        Assert.True(still < 0.1, "the idle hero should only bob: " + figures);
        Assert.True(lunge > 0.3 && lunge > 3 * still, "the attack pose should differ from idle: " + figures);
        Assert.True(flinch > 0.2 && flinch > 3 * still, "the hurt pose should differ from idle: " + figures);
        Assert.True(between > 0.2, "attack and hurt should differ from each other: " + figures);
        File.WriteAllText(Path.Combine(ShotFolder, "pose-figures.txt"), figures);
        Assert.DoesNotContain(game.Lines, l => l.Contains("[Error]", StringComparison.Ordinal));
    }

    [WindowFact]
    public void A_click_on_the_gear_opens_the_option_popup_over_the_battle_and_the_back_key_closes_it()
    {
        Directory.CreateDirectory(ShotFolder);
        var dataDir = ShowcaseProcess.NewDataDir();
        using var game = StartBattle(dataDir);
        var ready = game.WaitForLine("Game scene ready", 20);
        var window = game.FindWindow();
        var at = Regex.Match(ready, @"option at screen (\d+),(\d+)");
        Assert.True(at.Success, ready);
        var (x, y) = (int.Parse(at.Groups[1].Value, CultureInfo.InvariantCulture), 800 - int.Parse(at.Groups[2].Value, CultureInfo.InvariantCulture));
        var before = Capture(window, "option-before.png");

        // The popup dims the battle behind it; closed, the board is as bright as before. The popup eases in and out,
        // so the window is grabbed until it shows the state looked for (a slow machine takes longer, never less).
        // The board's top row and the bar above it, over the option panel (which starts 178 pixels down).
        var board = (X0: 40, Y0: 60, X1: 410, Y1: 170);
        var b0 = Brightness(before, board);
        ShowcaseProcess.Click(window, x, y);
        game.WaitForLine("top popup PopupIngameOption");
        var b1 = CaptureUntil(window, "option-open.png", shot => Brightness(shot, board) < 0.8 * b0, shot => Brightness(shot, board));
        Assert.True(b1 < 0.8 * b0, $"the popup did not dim the board: {b0:F0} -> {b1:F0}");
        X11.Focus(window);
        ShowcaseProcess.PressKey("Escape");
        var b2 = CaptureUntil(window, "option-closed.png", shot => Brightness(shot, board) > 0.9 * b0, shot => Brightness(shot, board));
        Assert.True(b2 > 0.9 * b0, $"the popup did not close on the back key: {b0:F0} -> {b2:F0}");
        Assert.False(game.HasExited, "the back key must not close the game");
        Assert.DoesNotContain(game.Lines, l => l.Contains("[Error]", StringComparison.Ordinal));
    }

    /// <summary>Grabs the window again and again while the hero keeps the pose just logged (5 s at most); at least one grab.</summary>
    private static List<Png> GrabWhilePose(GameProcess game, ulong window, string name)
    {
        var poses = game.CountLines("Hero pose:");
        var shots = new List<Png>();
        var until = DateTime.UtcNow.AddSeconds(5);
        do
        {
            shots.Add(Capture(window, $"{name}-{shots.Count}.png"));
        }
        while (game.CountLines("Hero pose:") == poses && DateTime.UtcNow < until);

        return shots;
    }

    /// <summary>Grabs the window until a grab passes <paramref name="done"/> (8 s at most); the measure of the last grab.</summary>
    private static double CaptureUntil(ulong window, string name, Func<Png, bool> done, Func<Png, double> measure)
    {
        var until = DateTime.UtcNow.AddSeconds(8);
        var shot = Capture(window, name);
        while (!done(shot) && DateTime.UtcNow < until)
        {
            Thread.Sleep(100);
            shot = Capture(window, name);
        }

        return measure(shot);
    }

    private static void WaitUntil(Func<bool> condition, double seconds)
    {
        var until = DateTime.UtcNow.AddSeconds(seconds);
        while (!condition() && DateTime.UtcNow < until)
        {
            Thread.Sleep(20);
        }
    }

    private static double Brightness(Png shot, (int X0, int Y0, int X1, int Y1) box) => shot.MeanBrightness(box.X0, box.Y0, box.X1, box.Y1, step: 2);

    /// <summary>Screen points (top-left origin) where the idle frame of the hero is opaque, eroded by a pixel, placed as the game draws it.</summary>
    private static List<(int X, int Y)> HeroMask(int cellPixels, (int X, int Y) root)
    {
        var frame = Png.Read(Path.Combine(AppContext.BaseDirectory, "Resources", "Pictures", "Units", "Hero_Warrior", "idle.png"));
        // One cell is 0.75 world units; the sprite is 0.95 units with its pivot at the feet, 0.3 units below the cell centre.
        var unit = cellPixels / 0.75f;
        var size = 0.95f * unit;
        var feetY = root.Y + (0.3f * unit);
        var left = root.X - (size / 2);
        var top = feetY - (size * (1 - (14f / 128f)));
        var mask = new List<(int, int)>();
        for (var y = (int)top; y < top + size; y++)
        {
            for (var x = (int)left; x < left + size; x++)
            {
                var opaque = true;
                for (var d = -1; d <= 1 && opaque; d++)
                {
                    var fx = (int)((x + d - left) / size * frame.Width);
                    var fy = (int)((y + d - top) / size * frame.Height);
                    opaque = fx >= 0 && fy >= 0 && fx < frame.Width && fy < frame.Height && frame[fx, fy].A >= 250;
                }

                if (opaque)
                {
                    mask.Add((x, y));
                }
            }
        }

        Assert.True(mask.Count > 1500, $"only {mask.Count} pixels in the hero's mask");
        return mask;
    }

    /// <summary>
    /// The share of mask pixels of <paramref name="a"/> that <paramref name="b"/> shows nowhere within 4 pixels: the
    /// idle bob moves the figure by less than that, a pose change far more.
    /// </summary>
    private static double Changed(Png a, Png b, List<(int X, int Y)> mask)
    {
        const int reach = 4;
        var changed = 0;
        foreach (var (x, y) in mask)
        {
            var p = a[x, y];
            var found = false;
            for (var dy = -reach; dy <= reach && !found; dy++)
            {
                for (var dx = -reach; dx <= reach && !found; dx++)
                {
                    var q = b[Math.Clamp(x + dx, 0, b.Width - 1), Math.Clamp(y + dy, 0, b.Height - 1)];
                    found = Math.Abs(p.R - q.R) + Math.Abs(p.G - q.G) + Math.Abs(p.B - q.B) <= 60;
                }
            }

            if (!found)
            {
                changed++;
            }
        }

        return changed / (double)mask.Count;
    }

    /// <summary>The window's pixels now, through the X server (what a player sees).</summary>
    private static Png Capture(ulong window, string name)
    {
        var file = Path.Combine(ShotFolder, name);
        return WindowShot.Grab(window, file);
    }

    private static bool Near((byte R, byte G, byte B, byte A) p, int r, int g, int b, int by) =>
        Math.Abs(p.R - r) + Math.Abs(p.G - g) + Math.Abs(p.B - b) <= by;

    private static int Count(Png shot, int x0, int y0, int x1, int y1, Func<(byte R, byte G, byte B, byte A), bool> test)
        => shot.Count(x0, y0, x1, y1, test);
}
