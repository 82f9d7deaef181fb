using System.Globalization;
using System.Text.RegularExpressions;

namespace StarlightDice.Desktop.Tests.Window;

/// <summary>The player's dice in the battle window, driven by real clicks: lock, swap, roll, and a whole stage won.</summary>
public sealed class DiceWindowTests
{
    /// <summary>Where the screenshots are kept for looking at them after a run.</summary>
    private static readonly string ShotFolder = WindowShot.Folder("dice-shots");

    private const int Width = 720;
    private const int Height = 1280;

    private static GameProcess StartBattle(string dataDir, int seed, params string[] extra) =>
        GameProcess.Start(dataDir, null, ["--scene", "game", "--chapter", "1", "--seed", seed.ToString(CultureInfo.InvariantCulture), "--no-audio", "--size", $"{Width}x{Height}", "--set", "tutorial.firstGame=false", .. extra]);

    /// <summary>The dice's front faces and the start button, in window points (top-left origin), from the machine's log line.</summary>
    private static ((int X, int Y)[] Dice, (int X, int Y) Start) Places(string line)
    {
        var m = Regex.Match(line, @"dice at screen (\d+),(\d+) (\d+),(\d+) (\d+),(\d+); start at screen (\d+),(\d+)");
        Assert.True(m.Success, line);
        int At(int group) => int.Parse(m.Groups[group].Value, CultureInfo.InvariantCulture);
        return ([(At(1), Height - At(2)), (At(3), Height - At(4)), (At(5), Height - At(6))], (At(7), Height - At(8)));
    }

    [WindowFact]
    public void A_click_locks_a_die_a_drag_swaps_two_and_a_click_on_start_rolls_them_onto_their_faces()
    {
        Directory.CreateDirectory(ShotFolder);
        var dataDir = ShowcaseProcess.NewDataDir();
        using var game = StartBattle(dataDir, 7);
        var (dice, start) = Places(game.WaitForLine("Dice machine:", 20));
        var window = game.FindWindow();
        var w = window.ToString(CultureInfo.InvariantCulture);
        Thread.Sleep(400);
        Capture(window, "dice-before.png");

        // A quick click (30 ms) on the middle die locks it.
        ShowcaseProcess.Xdotool("mousemove", "--window", w, S(dice[1].X), S(dice[1].Y), "sleep", "0.2", "mousedown", "1", "sleep", "0.03", "mouseup", "1");
        game.WaitForLine("Dice locks: -L-");

        // A slow drag of the left die onto the middle one swaps them: the locked die goes to slot 0.
        var args = new List<string> { "mousemove", "--window", w, S(dice[0].X), S(dice[0].Y), "sleep", "0.1", "mousedown", "1", "sleep", "0.2" };
        for (var i = 1; i <= 10; i++)
        {
            args.AddRange(["mousemove", "--window", w, S(dice[0].X + ((dice[1].X - dice[0].X) * i / 10)), S(dice[0].Y), "sleep", "0.05"]);
        }

        args.AddRange(["sleep", "0.3", "mouseup", "1"]);
        ShowcaseProcess.Xdotool([.. args]);
        game.WaitForLine("Dice order: 102");
        Assert.Equal(1, game.CountLines("Dice locks:"));
        Thread.Sleep(700);
        var swapped = Capture(window, "dice-swapped.png");

        // The locked die, now in slot 0, wears its gold outline; the others do not.
        Assert.True(Gold(swapped, dice[0]) > 300, $"only {Gold(swapped, dice[0])} gold pixels at the locked die");
        Assert.True(Gold(swapped, dice[1]) < 40 && Gold(swapped, dice[2]) < 40, "an unlocked die looks locked");

        // A click on start rolls: the two unlocked dice tumble and land, the locked one stays as it was.
        ShowcaseProcess.Click(window, start.X, start.Y);
        Thread.Sleep(450);
        var tumbling = Capture(window, "dice-tumbling.png");
        var rolled = game.WaitForLine("Dice rolled:", 10);
        Thread.Sleep(150);
        var after = Capture(window, "dice-after.png");
        File.WriteAllText(Path.Combine(ShotFolder, "dice-rolled.txt"), rolled);

        Assert.True(Difference(swapped, after, dice[0]) < 0.03, $"the locked die moved: {Difference(swapped, after, dice[0]):P0}");
        Assert.True(Difference(swapped, tumbling, dice[1]) > 0.15 || Difference(swapped, tumbling, dice[2]) > 0.15, "no die was seen tumbling");
        var faces = Regex.Match(rolled, @"\((\w+), (\w+), (\w+)\)");
        Assert.True(faces.Success, rolled);
        for (var slot = 0; slot < 3; slot++)
        {
            AssertShows(after, dice[slot], faces.Groups[slot + 1].Value);
        }

        Assert.DoesNotContain(game.Lines, l => l.Contains("[Error]", StringComparison.Ordinal));
    }

    [WindowFact]
    public void A_mouse_click_of_150_ms_locks_a_die_and_a_half_second_press_does_not()
    {
        Directory.CreateDirectory(ShotFolder);
        var dataDir = ShowcaseProcess.NewDataDir();
        using var game = StartBattle(dataDir, 7);
        var (dice, _) = Places(game.WaitForLine("Dice machine:", 20));
        var window = game.FindWindow();
        var w = window.ToString(CultureInfo.InvariantCulture);
        Thread.Sleep(400);

        // An ordinary click, pressed for 150 ms, on the right die.
        ShowcaseProcess.Xdotool("mousemove", "--window", w, S(dice[2].X), S(dice[2].Y), "sleep", "0.2", "mousedown", "1", "sleep", "0.15", "mouseup", "1");
        game.WaitForLine("Dice locks: --L");
        Thread.Sleep(500);
        var locked = Capture(window, "dice-clicked-150ms.png");
        Assert.True(Gold(locked, dice[2]) > 300, $"only {Gold(locked, dice[2])} gold pixels at the clicked die");
        Assert.True(Gold(locked, dice[0]) < 40 && Gold(locked, dice[1]) < 40, "a die that was not clicked looks locked");

        // Half a second held still is a press that picks the die up and puts it back: the lock stays.
        ShowcaseProcess.Xdotool("mousemove", "--window", w, S(dice[2].X), S(dice[2].Y), "sleep", "0.2", "mousedown", "1", "sleep", "0.5", "mouseup", "1");
        Thread.Sleep(600);
        Assert.Equal(1, game.CountLines("Dice locks:"));

        // The next click unlocks.
        ShowcaseProcess.Click(window, dice[2].X, dice[2].Y);
        game.WaitForLine("Dice locks: ---");
        Assert.DoesNotContain(game.Lines, l => l.Contains("[Error]", StringComparison.Ordinal));
    }

    [WindowFact]
    public void A_whole_stage_is_won_by_clicking_start_each_turn()
    {
        Directory.CreateDirectory(ShotFolder);
        var dataDir = ShowcaseProcess.NewDataDir();
        using var game = StartBattle(dataDir, WinningSeed, "--set", "game.timeScale=2");
        var (_, start) = Places(game.WaitForLine("Dice machine:", 20));
        var window = game.FindWindow();
        for (var turn = 1; turn <= 20 && game.CountLines("of chapter 1 won.") == 0; turn++)
        {
            game.WaitForLine($"Slot turn {turn}", 40);
            Assert.Equal(0, game.CountLines("of chapter 1 lost."));
            Thread.Sleep(250);
            ShowcaseProcess.Click(window, start.X, start.Y);
            game.WaitForLine("Dice rolled:", 20, occurrence: turn);

            // The stage may end in this turn: wait for the next turn or the win.
            var deadline = DateTime.UtcNow.AddSeconds(30);
            while (game.CountLines($"Slot turn {turn + 1}") == 0 && game.CountLines("of chapter 1 won.") == 0 && game.CountLines("of chapter 1 lost.") == 0 && DateTime.UtcNow < deadline)
            {
                Thread.Sleep(100);
            }
        }

        game.WaitForLine("Stage 1 of chapter 1 won.", 10);
        Thread.Sleep(300);
        Capture(window, "stage-won.png");
        Assert.Equal(0, game.CountLines("of chapter 1 lost."));
        Assert.DoesNotContain(game.Lines, l => l.Contains("[Error]", StringComparison.Ordinal));
    }

    /// <summary>A seed of chapter 1 whose random rolls win the first stage (found headless; the rolls replay from it).</summary>
    private const int WinningSeed = 19;

    private static string S(int v) => v.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Checks the face in front by its colours: arrows and the shield are blue, the heart pink, the dash of
    /// "nothing" and the sword neither.
    /// </summary>
    private static void AssertShows(Png shot, (int X, int Y) face, string action)
    {
        var (blue, pink) = (0, 0);
        for (var y = face.Y - 22; y <= face.Y + 22; y++)
        {
            for (var x = face.X - 22; x <= face.X + 22; x++)
            {
                var p = shot[x, y];
                if (p.B > p.R + 50 && p.B > p.G + 20)
                {
                    blue++;
                }
                else if (p.R > p.B + 40 && p.R > p.G + 50)
                {
                    pink++;
                }
            }
        }

        var figures = $"{action} at {face}: {blue} blue, {pink} pink pixels";
        switch (action)
        {
            case "Move_Up" or "Move_Down" or "Move_Left" or "Move_Right" or "Shield":
                Assert.True(blue > 150 && pink < 60, figures);
                break;
            case "Heal":
                Assert.True(pink > 150, figures);
                break;
            default:
                Assert.True(blue < 60 && pink < 60, figures);
                break;
        }
    }

    /// <summary>Gold outline pixels in a ring around a die's front face.</summary>
    private static int Gold(Png shot, (int X, int Y) face)
    {
        var n = 0;
        for (var y = face.Y - 80; y <= face.Y + 80; y++)
        {
            for (var x = face.X - 80; x <= face.X + 80; x++)
            {
                var p = shot[Math.Clamp(x, 0, shot.Width - 1), Math.Clamp(y, 0, shot.Height - 1)];
                if (p.R > 200 && p.G > 150 && p.G < 225 && p.B < 120)
                {
                    n++;
                }
            }
        }

        return n;
    }

    /// <summary>The share of pixels around a die that differ clearly between two shots.</summary>
    private static double Difference(Png a, Png b, (int X, int Y) face)
    {
        var (changed, all) = (0, 0);
        for (var y = face.Y - 50; y <= face.Y + 50; y++)
        {
            for (var x = face.X - 50; x <= face.X + 50; x++)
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

    private static Png Capture(ulong window, string name)
    {
        var file = Path.Combine(ShotFolder, name);
        return WindowShot.Grab(window, file);
    }
}
