/*
 * Plays real battles in a child process through the mouse and keyboard, using the game's log both
 * to find where to click and to learn what happened. Each step waits for a log line, reads screen
 * positions from it, flips y to the window's top-left origin, sends the input and waits for the
 * line that answers it. Fixed seeds make the dice repeat, so exact faces and a won stage can be
 * expected. Occurrence numbers count from the start of the run, so steps added or removed shift
 * the later ones.
 */
using System.Globalization;
using System.Text.RegularExpressions;

namespace StarlightDice.Desktop.Tests.Window;

/// <summary>
/// The first game's tutorial by real input alone (Escape through the dialogs, clicks on each highlight, a drag of a
/// die), then the dice upgrade after a won stage: an offer dragged onto a face, seen on the die after a roll.
/// </summary>
public sealed class TutorialWindowTests
{
    /// <summary>
    /// One fixed folder with fixed file names: the pictures outlive the test and the next run
    /// overwrites them.
    /// </summary>
    private static readonly string ShotFolder = Path.Combine(Path.GetTempPath(), "starlightdice-tutorial-shots");

    /// <summary>
    /// The window size asked for at start; Height is also what turns logged y values into window
    /// points, so the two must stay in step.
    /// </summary>
    private const int Width = 720;
    private const int Height = 1280;

    private static GameProcess StartBattle(string dataDir, int seed, params string[] extra) =>
        GameProcess.Start(dataDir, null, ["--scene", "game", "--chapter", "1", "--seed", S(seed), "--no-audio", "--lang", "en", "--size", $"{Width}x{Height}", .. extra]);

    /// <summary>The frame of the n-th highlight, in window points (top-left origin).</summary>
    private static (int X, int Y, string Line) Frame(GameProcess game, int occurrence)
    {
        // Occurrence starts at 1 and grows with each tutorial highlight; asking for an old number
        // would return a frame that is already gone.
        var line = game.WaitForLine("Highlight: frame at screen", 30, occurrence);
        var m = Regex.Match(line, @"frame at screen (\d+),(\d+)");
        Assert.True(m.Success, line);
        // The logged point is the frame's centre, so it can be clicked as it is. A logged y of 300
        // becomes 1280 - 300 = 980.
        return (int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture), Height - int.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture), line);
    }

    private static (int X, int Y)[] Dice(string line)
    {
        var m = Regex.Match(line, @"dice at screen (\d+),(\d+) (\d+),(\d+) (\d+),(\d+)");
        Assert.True(m.Success, line);
        int At(int group) => int.Parse(m.Groups[group].Value, CultureInfo.InvariantCulture);
        // The index is the slot, 0 to 2, which is also the order of the marks in the "Dice locks:"
        // line.
        return [(At(1), Height - At(2)), (At(3), Height - At(4)), (At(5), Height - At(6))];
    }

    [WindowFact]
    public void The_whole_tutorial_plays_by_clicks_escape_and_a_drag()
    {
        Directory.CreateDirectory(ShotFolder);
        var dataDir = ShowcaseProcess.NewDataDir();
        using var game = StartBattle(dataDir, 7);
        // Slot positions are read once, before any die moves, and serve for the lock check and the
        // drags later on.
        var dice = Dice(game.WaitForLine("Dice machine:", 20));
        var window = game.FindWindow();
        X11.Focus(window);

        void SkipDialog(int group, string shot)
        {
            game.WaitForLine($"Dialog {group}: line 1/", 30);
            // Lets the dialog finish appearing before the picture. One Escape must then end the
            // whole dialog group, since the next step waits for a highlight.
            Thread.Sleep(700);
            Capture(window, shot);
            ShowcaseProcess.PressKey("Escape");
        }

        Png Shot((int X, int Y, string Line) frame, string name)
        {
            Thread.Sleep(500);
            var shot = Capture(window, name);

            // The starlight border along the frame's top edge, and the battle dimmed well away from the frame.
            var size = Regex.Match(frame.Line, @"(\d+) x (\d+)");
            var (w, h) = (int.Parse(size.Groups[1].Value, CultureInfo.InvariantCulture), int.Parse(size.Groups[2].Value, CultureInfo.InvariantCulture));
            // Goes from the centre to the top edge: a centre at 980 and a height of 100 give 930,
            // and the gold is looked for from 924 to 931.
            var top = frame.Y - (h / 2);
            var border = shot.Count(frame.X - (w / 2) + 10, top - 6, frame.X + (w / 2) - 10, top + 1, p => p.R > 200 && p.G > 170 && p.B < 150);
            // For a 200-pixel frame this asks for more than 400 gold pixels in a band 180 wide, so
            // over two full rows and not just scattered specks.
            Assert.True(border > w * 2, $"{name}: only {border} border pixels along the top of the frame");
            // Samples near the top when the frame is in the lower half, and near the bottom
            // otherwise, so the lit frame stays out of the sample.
            var far = frame.Y > Height / 2 ? 150 : Height - 150;
            Assert.True(Brightness(shot, 40, far, 30) < 90, $"{name}: the battle at 40,{far} is not dimmed ({Brightness(shot, 40, far, 30):F0})");
            return shot;
        }

        SkipDialog(1, "tutorial-1-dialog.png");
        var roll = Frame(game, 1);
        Assert.Contains("FIrst_Tutorial_Roll_Dice", roll.Line, StringComparison.Ordinal);
        Shot(roll, "tutorial-2-roll.png");
        ShowcaseProcess.Click(window, roll.X, roll.Y);
        Assert.Contains("faces 2,5,1", game.WaitForLine("Dice rolled:", 15), StringComparison.Ordinal);

        SkipDialog(2, "tutorial-3-dialog.png");
        var lockFrame = Frame(game, 2);
        Assert.True(Math.Abs(lockFrame.X - dice[1].X) < 20, $"the lock frame at {lockFrame.X} is not on the middle die at {dice[1].X}");
        Shot(lockFrame, "tutorial-4-lock.png");
        ShowcaseProcess.Click(window, lockFrame.X, lockFrame.Y);
        game.WaitForLine("Dice locks: -L-", 10);

        var second = Frame(game, 3);
        Shot(second, "tutorial-5-roll.png");
        ShowcaseProcess.Click(window, second.X, second.Y);
        // The locked middle die keeps its 5 while the outer two change from 2 and 1 to 3 and 0.
        Assert.Contains("faces 3,5,0", game.WaitForLine("Dice rolled:", 15, occurrence: 2), StringComparison.Ordinal);

        SkipDialog(3, "tutorial-6-dialog.png");
        var move = Frame(game, 4);
        Assert.Contains("tap none", move.Line, StringComparison.Ordinal);
        Shot(move, "tutorial-7-move.png");

        // A click on the frame does nothing; the die in slot 2 will not come along; the slot-0 die dragged onto slot 1 swaps.
        ShowcaseProcess.Click(window, move.X, move.Y);
        Drag(window, dice[2], dice[1]);
        // Nothing should happen here, so there is no line to wait for. The pause gives a wrong
        // reaction time to be logged before the counts are read.
        Thread.Sleep(600);
        Assert.Equal(0, game.CountLines("Dice order:"));
        // Still four highlights: neither the click nor the refused drag moved the tutorial on.
        Assert.Equal(4, game.CountLines("Highlight: frame at screen"));
        Drag(window, dice[0], dice[1]);
        // Reads slot by slot: from 012, swapping the first two dice gives 102.
        game.WaitForLine("Dice order: 102", 10);

        var free = Frame(game, 5);
        Shot(free, "tutorial-8-free.png");
        ShowcaseProcess.Click(window, free.X, free.Y);
        game.WaitForLine("Dice rolled:", 15, occurrence: 3);
        Thread.Sleep(600);
        Capture(window, "tutorial-9-after.png");
        Assert.DoesNotContain(game.Lines, l => l.Contains("[Error]", StringComparison.Ordinal));
    }

    [WindowFact]
    public void After_a_won_stage_an_offer_dragged_onto_a_face_shows_on_the_die_once_rolled()
    {
        Directory.CreateDirectory(ShotFolder);
        var dataDir = ShowcaseProcess.NewDataDir();
        // The doubled time scale shortens the battle, and with the first-game tutorial off the
        // loop has no dialogs to answer.
        using var game = StartBattle(dataDir, WinningSeed, "--set", "game.timeScale=2", "--set", "tutorial.firstGame=false");
        var start = StartButton(game.WaitForLine("Dice machine:", 20));
        var window = game.FindWindow();
        X11.Focus(window);
        // Rolls once a turn until the upgrade offers appear, for at most 20 turns. If they never
        // do, the wait for the offers after the loop fails the test.
        for (var turn = 1; turn <= 20 && game.CountLines("Dice upgrade: offers") == 0; turn++)
        {
            game.WaitForLine($"Slot turn {turn}", 40);
            Thread.Sleep(250);
            ShowcaseProcess.Click(window, start.X, start.Y);
            // A turn ends with either the next turn or the offers, and WaitForLine takes one text,
            // so both are polled, for up to 30 seconds.
            var deadline = DateTime.UtcNow.AddSeconds(30);
            while (game.CountLines($"Slot turn {turn + 1}") == 0 && game.CountLines("Dice upgrade: offers") == 0 && DateTime.UtcNow < deadline)
            {
                Thread.Sleep(100);
            }
        }

        var layout = game.WaitForLine("Dice upgrade: offers", 10);
        Thread.Sleep(300);
        Capture(window, "upgrade-1-open.png");
        // Takes the first offer's name and position, skips the other offers up to "; die 0 faces
        // at", and takes the first pair there, which is face 0.
        var m = Regex.Match(layout, @"offers (\w+) at (\d+),(\d+) .*?; die 0 faces at (\d+),(\d+)");
        Assert.True(m.Success, layout);
        var action = m.Groups[1].Value;
        int At(int group) => int.Parse(m.Groups[group].Value, CultureInfo.InvariantCulture);
        var offer = (At(2), Height - At(3));
        var face0 = (At(4), Height - At(5));

        // Face 0 of die 0 takes the first offer; it is the face the reloaded die shows, and a lock keeps it through the roll.
        Drag(window, offer, face0);
        Thread.Sleep(400);
        Capture(window, "upgrade-2-changed.png");
        ShowcaseProcess.PressKey("Escape");
        game.WaitForLine("Stage 2 of chapter 1 begins", 10);

        // The new stage's slot turn starts with its map; the fade back takes a moment more.
        Thread.Sleep(1500);
        ShowcaseProcess.PressKey("1");
        // The lock must be confirmed before the roll, or die 0 could land on a face other than the
        // changed one.
        game.WaitForLine("Dice locks: L--", 10);
        ShowcaseProcess.Click(window, start.X, start.Y);
        // Rolls of the first stage are in the log too, so a fixed occurrence number would find an
        // old one.
        var rolled = game.WaitForLine("Dice rolled:", 15, occurrence: game.CountLines("Dice rolled:") + 1);
        Thread.Sleep(300);
        Capture(window, "upgrade-3-rolled.png");
        // The name read from the offer must now appear in the roll, which ties the dragged offer
        // to the face the die shows.
        Assert.Contains($"({action},", rolled, StringComparison.Ordinal);
        Assert.Equal(1, game.CountLines("Stage 2 of chapter 1 begins"));
        Assert.DoesNotContain(game.Lines, l => l.Contains("[Error]", StringComparison.Ordinal));
    }

    /// <summary>A seed of chapter 1 whose random rolls win the first stage.</summary>
    private const int WinningSeed = 19;

    private static (int X, int Y) StartButton(string line)
    {
        var m = Regex.Match(line, @"start at screen (\d+),(\d+)");
        Assert.True(m.Success, line);
        return (int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture), Height - int.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// Sends the whole drag as one xdotool call lasting about 1.25 seconds, well within the 10
    /// seconds Run allows. The rests before the moves and before the release let the game see the
    /// press and the final position as separate frames.
    /// </summary>
    private static void Drag(ulong window, (int X, int Y) from, (int X, int Y) to)
    {
        var w = window.ToString(CultureInfo.InvariantCulture);
        var args = new List<string> { "mousemove", "--window", w, S(from.X), S(from.Y), "sleep", "0.15", "mousedown", "1", "sleep", "0.2" };
        for (var i = 1; i <= 12; i++)
        {
            // Multiplies before dividing, so whole-number rounding does not add up: over 100
            // pixels the first step is 8 and the twelfth is exactly 100.
            args.AddRange(["mousemove", "--window", w, S(from.X + ((to.X - from.X) * i / 12)), S(from.Y + ((to.Y - from.Y) * i / 12)), "sleep", "0.05"]);
        }

        args.AddRange(["sleep", "0.3", "mouseup", "1"]);
        ShowcaseProcess.Xdotool([.. args]);
    }

    private static double Brightness(Png shot, int x, int y, int r)
    {
        double sum = 0;
        var n = 0;
        for (var yy = y - r; yy <= y + r; yy++)
        {
            for (var xx = x - r; xx <= x + r; xx++)
            {
                // Points outside the picture use the nearest edge pixel, so a square near the
                // border still averages (2r + 1)² samples. The result is the sum of three
                // channels, 0 to 765, so a limit of 90 means about 30 a channel.
                var p = shot[Math.Clamp(xx, 0, shot.Width - 1), Math.Clamp(yy, 0, shot.Height - 1)];
                sum += p.R + p.G + p.B;
                n++;
            }
        }

        return sum / n;
    }

    private static string S(int v) => v.ToString(CultureInfo.InvariantCulture);

    private static Png Capture(ulong window, string name)
    {
        var file = Path.Combine(ShotFolder, name);
        // Run gives code -1 on a timeout, so a hung import fails the next check and no old or
        // half-written picture is read.
        var (code, output) = ShowcaseProcess.Run("import", "-window", window.ToString(CultureInfo.InvariantCulture), file);
        Assert.True(code == 0, $"import failed: {output}");
        return Png.Read(file);
    }
}
