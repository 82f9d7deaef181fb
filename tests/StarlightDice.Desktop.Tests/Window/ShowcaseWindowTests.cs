/*
 * Drives the showcase from outside as a child process and judges it by its exit code, log lines,
 * screenshots and recorded sound. Some tests pass a frame count, wait for the process to end by
 * itself and then read what it left behind. The others wait for the ready line, find the window,
 * send real pointer or key events, wait for the log line that answers each one, and close the
 * window. That wait keeps the steps in order, since the game runs on its own clock. Disposing the
 * process deletes its data folder unless told otherwise, so pictures are read while it is still in
 * scope.
 */
using System.Globalization;
using System.Text.RegularExpressions;

namespace StarlightDice.Desktop.Tests.Window;

/// <summary>
/// The real backend in a window on the (virtual) screen. One class, so the tests take turns with the one pointer
/// and keyboard of the display.
/// </summary>
public sealed class ShowcaseWindowTests
{
    [WindowFact]
    public void A_frame_shows_the_scene_and_its_Hangul_title()
    {
        // The bare file name lands in the run's data folder, which is why the picture is read from
        // there below.
        using var game = ShowcaseProcess.Start("--frames", "60", "--screenshot", "shot.png");
        game.WaitForExit();
        Assert.Equal(0, game.ExitCode);
        var shot = Png.Read(Path.Combine(game.DataDir, "shot.png"));
        Assert.Equal((450, 800), (shot.Width, shot.Height));

        // Not a blank frame: many colours over the whole window.
        var colours = new HashSet<int>();
        // Every third pixel in both directions is enough: 150 × 267, about 40,000 samples of the
        // 450 × 800 frame.
        for (var y = 0; y < shot.Height; y += 3)
        {
            for (var x = 0; x < shot.Width; x += 3)
            {
                var p = shot[x, y];
                // Packs the three channels into one integer so that the set counts distinct
                // colours; alpha is left out.
                colours.Add((p.R << 16) | (p.G << 8) | p.B);
            }
        }

        Assert.True(colours.Count > 200, $"Only {colours.Count} colours: the frame looks blank.");

        // The Hangul title (별빛주사위) draws bright ink where the title line is, over a dark panel.
        var s = shot.Width / 720f;
        // The rectangle is given in design units 720 wide and scaled to the picture. At 450 pixels
        // the factor is 0.625, so it covers x 125 to 325 and y 25 to 93 (93.75 cut down).
        var bright = CountBright(shot, (int)(200 * s), (int)(40 * s), (int)(520 * s), (int)(150 * s));
        Assert.True(bright > 800, $"The title area has {bright} bright pixels: the Hangul title is missing.");

        // Every codepoint of the texts had a glyph: no box or blank was drawn in place of a letter.
        Assert.DoesNotContain(game.Lines, l => l.Contains("No loaded font draws", StringComparison.Ordinal));
        Assert.Contains(game.Lines, l => l.Contains("median work", StringComparison.Ordinal));
    }

    /// <summary>
    /// A 700 × 800 window is wider than 9:16, so the height decides: 800 × 9 / 16 = 450 pixels of
    /// game, and the 250 left over are shared between the two sides.
    /// </summary>
    [WindowFact]
    public void A_wide_window_letterboxes_the_portrait_screen()
    {
        using var game = ShowcaseProcess.Start("--size", "700x800", "--frames", "30", "--screenshot", "wide.png");
        game.WaitForExit();
        Assert.Equal(0, game.ExitCode);
        var shot = Png.Read(Path.Combine(game.DataDir, "wide.png"));
        Assert.Equal((700, 800), (shot.Width, shot.Height));
        game.WaitForLine("game area 450x800");

        // Bars of 125 pixels on each side stay black; the game area starts right after.
        Assert.Equal(0, CountNonBlack(shot, 0, 0, 124, 800));
        // The game area ends before column 575. Starting at 576, and stopping before 124 on the
        // left, leaves one column of tolerance at each edge.
        Assert.Equal(0, CountNonBlack(shot, 576, 0, 700, 800));
        Assert.True(CountNonBlack(shot, 125, 0, 575, 800) > 100_000);
    }

    /// <summary>
    /// Follows input the whole way: a screen event goes in, and the game's own log line shows that
    /// the scene acted on it.
    /// </summary>
    [WindowFact]
    public void A_real_click_and_the_back_key_reach_the_game_and_closing_runs_the_quit_hook()
    {
        using var game = ShowcaseProcess.Start();
        var ready = game.WaitForLine("Showcase ready.");
        var window = game.FindWindow();
        var (width, height) = ShowcaseProcess.WindowSize(window);
        Assert.Equal((450, 800), (width, height));

        // The game reports the button's centre in screen pixels from the bottom-left; the window has no bars at 9:16.
        var at = Regex.Match(ready, @"Button at screen (\d+),(\d+)");
        Assert.True(at.Success, ready);
        // Flips the vertical axis, because the game counts from the bottom and xdotool from the
        // top: a reported y of 300 in an 800-pixel window is clicked at 500.
        var target = (X: int.Parse(at.Groups[1].Value, CultureInfo.InvariantCulture), Y: height - int.Parse(at.Groups[2].Value, CultureInfo.InvariantCulture));
        ShowcaseProcess.Click(window, target.X, target.Y);
        game.WaitForLine("Showcase: clicked 1");
        ShowcaseProcess.Click(window, (int)target.X, (int)target.Y);
        game.WaitForLine("Showcase: clicked 2");

        // A click outside the button counts nothing.
        ShowcaseProcess.Click(window, 20, 20);
        // Key presses go to whichever window has the focus, so it is set before the key is sent.
        X11.Focus(window);
        ShowcaseProcess.PressKey("Escape");
        // This wait also gives the stray click, sent earlier, time to show up before its absence
        // is checked.
        game.WaitForLine("Showcase: back key");
        Assert.DoesNotContain(game.Lines, l => l.Contains("clicked 3", StringComparison.Ordinal));
        Assert.False(game.HasExited, "Escape must not close the window.");

        X11.RequestClose(window);
        game.WaitForExit();
        Assert.Equal(0, game.ExitCode);
        Assert.Contains(game.Lines, l => l.Contains("Showcase: quit hook", StringComparison.Ordinal));
    }

    /// <summary>
    /// Compares three pictures of the same button (at rest, under the pointer, held down) by
    /// counting gold pixels in narrow columns beside its edges, so the pointer steps must stay in
    /// this order.
    /// </summary>
    [WindowFact]
    public void The_button_grows_under_the_mouse_and_shrinks_darker_while_held()
    {
        var folder = WindowShot.Folder("button-feedback");
        Directory.CreateDirectory(folder);
        using var game = ShowcaseProcess.Start();
        var ready = game.WaitForLine("Showcase ready.");
        var window = game.FindWindow();
        var (_, height) = ShowcaseProcess.WindowSize(window);
        var at = Regex.Match(ready, @"Button at screen (\d+),(\d+)");
        Assert.True(at.Success, ready);
        var (x, y) = (int.Parse(at.Groups[1].Value, CultureInfo.InvariantCulture), height - int.Parse(at.Groups[2].Value, CultureInfo.InvariantCulture));
        var w = window.ToString(CultureInfo.InvariantCulture);

        // The button is 400 × 110 design units (250 × 69 window pixels): its gold reaches 125 pixels either side at rest.
        ShowcaseProcess.Xdotool("mousemove", "--window", w, "20", "20");
        // Gives the button time to settle at its new size before the picture; the same pause
        // follows each pointer step.
        Thread.Sleep(400);
        var rest = WindowShot.Grab(window, Path.Combine(folder, "1-rest.png"));
        ShowcaseProcess.Xdotool("mousemove", "--window", w, S(x), S(y));
        Thread.Sleep(400);
        var hovered = WindowShot.Grab(window, Path.Combine(folder, "2-hovered.png"));
        // Press and release are separate calls, so the button stays down while the picture is
        // taken.
        ShowcaseProcess.Xdotool("mousedown", "1");
        Thread.Sleep(400);
        var held = WindowShot.Grab(window, Path.Combine(folder, "3-held.png"));
        ShowcaseProcess.Xdotool("mouseup", "1");
        game.WaitForLine("Showcase: clicked 1");

        // Columns just outside the resting edges turn gold under the mouse; columns just inside turn back to night when held.
        int Gold(Png shot, int x0, int x1) =>
            shot.Count(x0, y - 20, x1, y + 20, p => p.R > 200 && p.G > 160 && p.B < 150) + shot.Count(2 * x - x1, y - 20, 2 * x - x0, y + 20, p => p.R > 200 && p.G > 160 && p.B < 150);
        // Gold counts the given columns and their mirror image about the centre, over 40 rows.
        // With a centre at x = 225, the bounds 351 to 354 are mirrored to 96 to 99. That is about
        // 240 pixels in all, so over 100 means grown and under 10 allows for a few stray ones.
        Assert.True(Gold(rest, x + 126, x + 129) < 10, $"gold outside the resting button: {Gold(rest, x + 126, x + 129)}");
        Assert.True(Gold(hovered, x + 126, x + 129) > 100, $"the hovered button did not grow: {Gold(hovered, x + 126, x + 129)}");
        Assert.True(Gold(rest, x + 119, x + 123) > 100, "the resting button's edge is not where it should be");
        Assert.True(Gold(held, x + 119, x + 123) < 10, $"the held button did not shrink: {Gold(held, x + 119, x + 123)}");
        // The same patch in the middle of the button is measured in both pictures, so the
        // darkening is judged against the button's own resting look.
        var restRed = rest.Count(x - 60, y - 10, x + 60, y + 10, p => p.R > 230);
        var heldRed = held.Count(x - 60, y - 10, x + 60, y + 10, p => p.R > 230);
        Assert.True(heldRed < restRed / 2, $"the held button is not darker ({heldRed} bright pixels against {restRed})");
    }

    private static string S(int v) => v.ToString(CultureInfo.InvariantCulture);

    [WindowFact]
    public void Minimise_and_restore_pause_and_resume_and_focus_changes_reach_the_focus_hooks()
    {
        using var game = ShowcaseProcess.Start();
        game.WaitForLine("Showcase ready.");
        var window = game.FindWindow();

        X11.SetIconic(window, true);
        game.WaitForLine("Showcase: pause hook");
        Thread.Sleep(1000); // minimised, the loop slows to a few frames a second
        X11.SetIconic(window, false);
        game.WaitForLine("Showcase: resume hook");
        // The game kept its frames going while minimised (time, reminders), not stalled until restored.
        var restored = game.WaitForLine("Window restored");
        // The restore line carries the number of frames run while minimised; a loop that had
        // stalled would report next to none.
        var ran = int.Parse(Regex.Match(restored, @"\((\d+) frames").Groups[1].Value, CultureInfo.InvariantCulture);
        Assert.True(ran >= 5, restored);

        // Zero in place of a window id takes the focus away from the game without minimising it,
        // so the focus hooks are tried apart from the pause hooks.
        X11.Focus(0);
        game.WaitForLine("Showcase: focus lost");
        X11.Focus(window);
        game.WaitForLine("Showcase: focus gained");

        X11.RequestClose(window);
        game.WaitForExit();
        Assert.Equal(0, game.ExitCode);
    }

    [WindowFact]
    public void Dragging_the_list_scrolls_it()
    {
        using var game = ShowcaseProcess.Start();
        var ready = game.WaitForLine("Showcase ready.");
        var window = game.FindWindow();
        var at = Regex.Match(ready, @"List at screen (\d+),(\d+)");
        Assert.True(at.Success, ready);
        var x = int.Parse(at.Groups[1].Value, CultureInfo.InvariantCulture);
        var y = 800 - int.Parse(at.Groups[2].Value, CultureInfo.InvariantCulture);

        // Starts 40 pixels below the reported point and ends 80 above it, in eight steps of 15
        // pixels.
        ShowcaseProcess.DragUp(window, x, y + 40, 120);
        game.WaitForLine("Showcase: list drag began");
        var ended = game.WaitForLine("Showcase: list drag ended");
        // From the top (1) toward the end: a 120-pixel drag of a 794-pixel list in a 250-pixel view at 0.625 scale.
        var position = float.Parse(Regex.Match(ended, @"at ([\d.]+)").Groups[1].Value, CultureInfo.InvariantCulture);
        // 120 window pixels are 192 design units at 0.625. The list can travel 794 - 250 = 544, so
        // the drag covers about 0.35 of it and the position falls from 1 to about 0.65.
        Assert.InRange(position, 0.2f, 0.8f);
        // A drag must not be taken for a press on the button as well.
        Assert.DoesNotContain(game.Lines, l => l.Contains("clicked", StringComparison.Ordinal));
    }

    [WindowFact]
    public void The_window_size_is_remembered_and_F11_fills_the_screen_letterboxed()
    {
        var dataDir = ShowcaseProcess.NewDataDir();
        using (var first = ShowcaseProcess.StartIn(dataDir))
        {
            // Without this, disposing the first run would delete the folder that the second one
            // reads. The second run leaves it unset and so clears the folder away.
            first.KeepDataDir = true;
            first.WaitForLine("Showcase ready.");
            var window = first.FindWindow();
            // At 540 wide, 9:16 gives a height of 960; the 40 pixels left over make bars of 20
            // above and below, hence the offset 0,20.
            ShowcaseProcess.Xdotool("windowsize", window.ToString(CultureInfo.InvariantCulture), "540", "1000");
            first.WaitForLine("Game area 540x960 at 0,20 in a 540x1000 window.");

            X11.Focus(window);
            ShowcaseProcess.PressKey("F11");
            // Full screen on the 1280 × 1400 virtual screen: the 9:16 area is centred between bars.
            first.WaitForLine("Game area 788x1400 at 246,0 in a 1280x1400 window.");
            ShowcaseProcess.PressKey("F11");
            first.WaitForLine("Game area 540x960 at 0,20 in a 540x1000 window.");
            X11.RequestClose(window);
            first.WaitForExit();
        }

        // No size is passed here, so the one in the log has to come from the data folder.
        using var second = ShowcaseProcess.StartIn(dataDir, "--frames", "10");
        second.WaitForExit();
        second.WaitForLine("Window open: 540x1000, game area 540x960.");
    }

    [WindowFact]
    public void Letters_no_font_has_are_left_out_and_the_rest_is_drawn()
    {
        // An emoji and a Thai letter are in none of the game's fonts; the Hangul, kana and Latin around them are.
        using var game = ShowcaseProcess.Start("--set", "showcase.text=별 \U0001F600 ก かな ok", "--frames", "20", "--screenshot", "extra.png");
        game.WaitForExit();
        Assert.Equal(0, game.ExitCode);
        // The emoji lies beyond U+FFFF and takes two chars in a C# string; the log must name it as
        // one codepoint, not as two halves.
        Assert.Contains(game.Lines, l => l.Contains("No loaded font draws U+1F600", StringComparison.Ordinal));
        Assert.Contains(game.Lines, l => l.Contains("No loaded font draws U+0E01", StringComparison.Ordinal));
        Assert.DoesNotContain(game.Lines, l => l.Contains("U+3042", StringComparison.Ordinal) || l.Contains("U+BCC4", StringComparison.Ordinal));
        Assert.True(File.Exists(Path.Combine(game.DataDir, "extra.png")));
    }

    [WindowFact]
    public void A_screen_capture_becomes_a_picture_the_game_can_draw()
    {
        using var game = ShowcaseProcess.Start();
        game.WaitForLine("Showcase ready.");
        var window = game.FindWindow();
        X11.Focus(window);
        ShowcaseProcess.PressKey("space");
        game.WaitForLine("Showcase: captured 450x800");
        ShowcaseProcess.PressKey("space");
        // A second capture replaces the first (which is released).
        game.WaitForLine("Showcase: captured 450x800", occurrence: 2);
        X11.RequestClose(window);
        game.WaitForExit();
        Assert.Equal(0, game.ExitCode);
    }

    /// <summary>
    /// Both runs play into one recording, and frame positions read between them mark off which
    /// stretch belongs to which run.
    /// </summary>
    [WindowFact]
    public void The_music_and_the_dice_sounds_are_heard_and_no_audio_is_silence()
    {
        using var pulse = Audio.PulseAudioCapture.Start();
        var start = pulse.Frames;
        // Passing an environment stops the helper from adding --no-audio by itself, so the silent
        // run has to ask for it.
        using (var silent = ShowcaseProcess.StartIn(ShowcaseProcess.NewDataDir(), pulse.Environment, "--no-audio", "--frames", "60"))
        {
            silent.WaitForExit();
        }

        // Read only after the silent run has ended, so that nothing of it falls into the stretch
        // measured for the second.
        var afterSilent = pulse.Frames;
        var quiet = pulse.Rms(start, afterSilent);
        Assert.True(quiet < 0.001, $"--no-audio still made sound (RMS {quiet:F4}).");

        using var game = ShowcaseProcess.StartIn(ShowcaseProcess.NewDataDir(), pulse.Environment, "--frames", "150");
        game.WaitForExit();
        Assert.Equal(0, game.ExitCode);
        Assert.DoesNotContain(game.Lines, l => l.Contains("No audio device", StringComparison.Ordinal));
        // Lets the last of the sound reach the recording before its end is marked.
        Thread.Sleep(300);
        var end = pulse.Frames;
        var seconds = (end - afterSilent) / (double)Audio.PulseAudioCapture.Rate;
        var rms = pulse.Rms(afterSilent, end);
        // A loudness figure means little over a very short stretch, so more than a second of sound
        // is required too.
        Assert.True(seconds > 1, $"only {seconds:F2} s of audio reached the sink");
        Assert.True(rms > 0.005, $"The showcase was silent (RMS {rms:F4} over {seconds:F1} s).");
    }

    [WindowTheory]
    [InlineData("1x1")]
    [InlineData("99999x99999")]
    public void A_window_of_any_size_opens_within_the_screen_runs_and_reports_its_frames(string size)
    {
        using var game = ShowcaseProcess.Start("--size", size, "--frames", "30");
        game.WaitForExit();
        // Passes the whole output as the message, so a failed start shows its log and not just a
        // number.
        Assert.True(game.ExitCode == 0, game.Output);
        var (_, display) = ShowcaseProcess.Run("xdotool", "getdisplaygeometry");
        // The tool prints width and height on one line, such as "1280 1400", and these become the
        // upper bounds for the opened window.
        var screen = display.Split(' ', StringSplitOptions.TrimEntries).Select(n => int.Parse(n, CultureInfo.InvariantCulture)).ToArray();
        var open = Regex.Match(game.WaitForLine("Window open: "), @"Window open: (\d+)x(\d+)");
        Assert.InRange(int.Parse(open.Groups[1].Value, CultureInfo.InvariantCulture), 1, screen[0]);
        Assert.InRange(int.Parse(open.Groups[2].Value, CultureInfo.InvariantCulture), 1, screen[1]);

        // 30 frames are all warm-up: no allocation figure, and no "NaN" standing for one.
        var frames = game.WaitForLine("Frames: 30");
        Assert.DoesNotContain("NaN", frames, StringComparison.Ordinal);
        Assert.Contains("none counted", frames, StringComparison.Ordinal);
    }

    /// <summary>
    /// Counts near-white pixels from x0, y0 up to but not including x1, y1. All three channels must
    /// pass 220, so gold, with its low blue, is not taken for title ink.
    /// </summary>
    private static int CountBright(Png shot, int x0, int y0, int x1, int y1)
    {
        var n = 0;
        for (var y = y0; y < y1; y++)
        {
            for (var x = x0; x < x1; x++)
            {
                var p = shot[x, y];
                if (p.R > 220 && p.G > 220 && p.B > 220)
                {
                    n++;
                }
            }
        }

        return n;
    }

    /// <summary>
    /// Uses the same half-open rectangle, so neighbouring areas can share a bound without counting
    /// a column twice.
    /// </summary>
    private static int CountNonBlack(Png shot, int x0, int y0, int x1, int y1)
    {
        var n = 0;
        for (var y = y0; y < y1; y++)
        {
            for (var x = x0; x < x1; x++)
            {
                var p = shot[x, y];
                // The channels are summed with a little tolerance: (4, 4, 4) makes 12 and still
                // passes for black, (5, 4, 4) does not.
                if (p.R + p.G + p.B > 12)
                {
                    n++;
                }
            }
        }

        return n;
    }
}
