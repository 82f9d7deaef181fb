/*
 * Drives the real game in a window through its option popups, then reads the saved JSON and starts
 * the game again on the same data folder to see that each choice was kept. Two kinds of evidence
 * are used: log lines say that something happened, and colours in grabbed screenshots say that it
 * is drawn. Clicks are given in design units from the screen's centre and turned into window
 * pixels by Area, which is rebuilt from the log because the game area can change while the game
 * runs. Saved files are read only after the game that wrote them has exited, and each test deletes
 * its folder in the end.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.RegularExpressions;

namespace StarlightDice.Desktop.Tests.Window;

/// <summary>
/// The language, window-mode and popup-size options in a window, pressed with the mouse: each applies at once and
/// comes back at the next start. Screenshots go to the test output's window-shots/settings/ to be looked at.
/// </summary>
public sealed class SettingsWindowTests
{
    // The option popup's rows, in design units from the screen's centre: the music row, the step between rows.
    private const float FirstRow = 306;
    /// <summary>
    /// Rows go down from FirstRow, and y counts upwards, so the language row is 306 - 5 × 84 =
    /// -114, the window mode -198 and the popup size -282. A row added or taken out above these
    /// shifts the multipliers in the tests.
    /// </summary>
    private const float RowStep = 84;

    private static readonly string ShotFolder = WindowShot.Folder("settings");

    [WindowFact]
    public void The_language_pressed_in_the_battle_options_rewrites_the_popup_and_the_battle_and_is_kept()
    {
        // The folder has to exist before the first grab is written into it.
        Directory.CreateDirectory(ShotFolder);
        var dataDir = ShowcaseProcess.NewDataDir();
        try
        {
            using (var game = GameProcess.Start(dataDir, null, "--scene", "game", "--chapter", "1", "--seed", "7", "--no-audio", "--lang", "ko", "--set", "tutorial.firstGame=false"))
            {
                var ready = game.WaitForLine("Game scene ready", 20);
                // Read after the ready line, since Area.Of needs the window's opening line in the
                // log.
                var area = Area.Of(game.Lines);
                var window = game.FindWindow();
                var gear = Regex.Match(ready, @"option at screen (\d+),(\d+)");
                Assert.True(gear.Success, ready);
                // The log counts y up from the bottom while a click counts it down from the top,
                // hence the subtraction from the height. The area's own offset is not added, so
                // this holds for an area that starts at the window's top-left corner.
                ShowcaseProcess.Click(window, int.Parse(gear.Groups[1].Value, CultureInfo.InvariantCulture), area.Height - int.Parse(gear.Groups[2].Value, CultureInfo.InvariantCulture));
                game.WaitForLine("top popup PopupIngameOption");

                // Holds the previous language's picture, so each language is compared with the one
                // before it; the first has nothing to be compared with.
                Png? last = null;
                foreach (var (code, i) in new[] { ("ko", 0), ("en", 1), ("ja", 2) })
                {
                    // The three buttons sit 132 units apart, at x = -45, 87 and 219. Korean is not
                    // pressed, because the game was started in it and its button should already be
                    // lit.
                    var button = area.At(-45 + (i * 132), FirstRow - (5 * RowStep));
                    if (code != "ko")
                    {
                        ShowcaseProcess.Click(window, button.X, button.Y);
                        game.WaitForLine($"Language: {code}.");
                    }

                    // Grabbed until the pressed language's button is lit (the popup eases in first).
                    var shot = GrabUntil(window, $"language-{code}.png", s => IsAccent(s[button.X - 30, button.Y]));
                    // GrabUntil hands back its last picture even when its time runs out, so the
                    // colour has to be asserted here.
                    Assert.True(IsAccent(shot[button.X - 30, button.Y]), $"the {code} button is not lit");
                    if (last is not null)
                    {
                        // The popup's title and the stage label behind it are drawn anew.
                        Assert.True(Differs(last, shot, area.At(-100, FirstRow + 95), area.At(100, FirstRow + 60)), $"the title did not change for {code}");
                    }

                    last = shot;
                }

                // The key press needs the game's window to hold the keyboard focus.
                X11.Focus(window);
                ShowcaseProcess.PressKey("Escape");
                Thread.Sleep(600);
                WindowShot.Grab(window, Path.Combine(ShotFolder, "language-ja-closed.png"));
                X11.RequestClose(window);
                game.WaitForExit();
                Assert.DoesNotContain(game.Lines, l => l.StartsWith("[Error]", StringComparison.Ordinal));
            }

            // Every value in the file must be a JSON string, or reading it into this dictionary
            // throws; that is why the switches below are compared with "true" and "false" as text.
            var settings = JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllText(Path.Combine(dataDir, "settings.json")))!;
            // The run was started with --lang ko, so "ja" can only come from the last button
            // pressed.
            Assert.Equal("ja", settings["language"]);

            // The next start speaks the saved language; a --lang given for a run still wins.
            foreach (var (args, expected) in new[] { (Array.Empty<string>(), "Japanese"), (new[] { "--lang", "ko" }, "Korean") })
            {
                // The start without --lang goes first, so it sees the settings just as the presses
                // left them.
                using var next = GameProcess.Start(dataDir, null, ["--player", "--no-audio", "--frames", "10", .. args]);
                next.WaitForExit(20);
                next.WaitForLine($"language {expected}.");
            }
        }
        finally
        {
            Directory.Delete(dataDir, recursive: true);
        }
    }

    [WindowFact]
    public void The_window_mode_switches_to_borderless_at_once_comes_back_at_the_next_start_and_switches_back()
    {
        Directory.CreateDirectory(ShotFolder);
        var dataDir = ShowcaseProcess.NewDataDir();
        try
        {
            using (var game = ShowcaseProcess.StartIn(dataDir, "--showcase=shell"))
            {
                // The folder must outlive this process object: the settings are read after the
                // block and the second start uses them. The finally below deletes it.
                game.KeepDataDir = true;
                var window = OpenOptions(game, out var area);
                // In a 450x800 area at 0,0 the scale is 0.625, so (160, -198) becomes x = 225 +
                // 100 = 325 and y = 400 + 123.75, cut to 523.
                var button = area.At(160, FirstRow - (6 * RowStep));
                GrabUntil(window, "window-before.png", s => IsLavender(s[button.X, button.Y - 20]));
                ShowcaseProcess.Click(window, button.X, button.Y);
                game.WaitForLine("Window: borderless.");
                // The area keeps the 720:1280 shape at full height: 1400 × 720 / 1280 = 787.5,
                // taken as 788, and (1280 - 788) / 2 = 246 pixels are left at each side.
                game.WaitForLine("Game area 788x1400 at 246,0 in a 1280x1400 window.");
                WindowShot.Grab(window, Path.Combine(ShotFolder, "window-borderless.png"));
                X11.RequestClose(window);
                game.WaitForExit();
            }

            var settings = JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllText(Path.Combine(dataDir, "settings.json")))!;
            Assert.Equal("true", settings["window.borderless"]);

            using (var again = ShowcaseProcess.StartIn(dataDir, "--showcase=shell"))
            {
                again.KeepDataDir = true;
                // Waited for before the options are opened, so that the area read from the log is
                // the borderless one and the click lands on the button.
                again.WaitForLine("Game area 788x1400 at 246,0 in a 1280x1400 window.", 20);
                var window = OpenOptions(again, out var area);
                Assert.Equal((788, 1400), (area.Width, area.Height));
                var button = area.At(160, FirstRow - (6 * RowStep));
                GrabUntil(window, "window-again.png", s => IsLavender(s[button.X, button.Y - 20]));
                ShowcaseProcess.Click(window, button.X, button.Y);
                again.WaitForLine("Window: windowed.");
                again.WaitForLine("Game area 450x800 at 0,0 in a 450x800 window.");
                WindowShot.Grab(window, Path.Combine(ShotFolder, "window-windowed.png"));
                X11.RequestClose(window);
                again.WaitForExit();
                Assert.DoesNotContain(again.Lines, l => l.StartsWith("[Error]", StringComparison.Ordinal));
            }

            settings = JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllText(Path.Combine(dataDir, "settings.json")))!;
            // The key must be present and say "false"; a missing key would throw here.
            Assert.Equal("false", settings["window.borderless"]);
        }
        finally
        {
            Directory.Delete(dataDir, recursive: true);
        }
    }

    [WindowFact]
    public void On_a_large_wide_window_the_popup_size_enlarges_the_options_and_is_kept()
    {
        Directory.CreateDirectory(ShotFolder);
        var dataDir = ShowcaseProcess.NewDataDir();
        try
        {
            // Declared outside the block because the second start is measured against this 100%
            // height too.
            int before;
            using (var game = ShowcaseProcess.StartIn(dataDir, "--showcase=shell", "--size", "1260x1000", "--set", "window.mode=fill"))
            {
                game.KeepDataDir = true;
                var window = OpenOptions(game, out var area);
                var button = area.At(160, FirstRow - (7 * RowStep));
                // The popup must be in view before it is measured: without a panel two grabs would
                // agree on a height of 0.
                GrabUntil(window, "scale-100.png", s => IsLavender(s[button.X, button.Y - 20]));
                before = SteadyPanelHeight(window, "scale-100.png", area);

                // 100% → 115% → 125%: each press takes the popup larger at once.
                ShowcaseProcess.Click(window, button.X, button.Y);
                var at115 = SteadyPanelHeight(window, "scale-115.png", area);
                // The popup grows about the screen's centre, so its button moves outwards with it:
                // (160, -282) at 115% is (184, -324.3).
                var moved = area.At(160 * 1.15f, (FirstRow - (7 * RowStep)) * 1.15f);
                ShowcaseProcess.Click(window, moved.X, moved.Y);
                var at125 = SteadyPanelHeight(window, "scale-125.png", area);
                // Both ratios are taken against the 100% height, not against the step before, with
                // 0.03 allowed either way for pixel rounding.
                Assert.InRange(at115 / (float)before, 1.12f, 1.18f);
                Assert.InRange(at125 / (float)before, 1.22f, 1.28f);
                X11.RequestClose(window);
                game.WaitForExit();
                Assert.DoesNotContain(game.Lines, l => l.StartsWith("[Error]", StringComparison.Ordinal));
            }

            // The popup size is kept in prefs.json, unlike the language and window mode, which are
            // in settings.json.
            var prefs = JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllText(Path.Combine(dataDir, "prefs.json")))!;
            Assert.Equal("1.25", prefs["Options.uiScale"]);
            // Started with the same window size, so that the pixel heights of the two runs can be
            // compared.
            using var next = ShowcaseProcess.StartIn(dataDir, "--showcase=shell", "--size", "1260x1000", "--set", "window.mode=fill");
            next.KeepDataDir = true;
            var again = OpenOptions(next, out var nextArea);
            GrabUntil(again, "scale-125-next-start.png", s => PanelHeight(s, nextArea) > before * 1.2);
            Assert.InRange(SteadyPanelHeight(again, "scale-125-next-start.png", nextArea) / (float)before, 1.22f, 1.28f);
        }
        finally
        {
            Directory.Delete(dataDir, recursive: true);
        }
    }

    /// <summary>
    /// Clicks the gallery's Options button and returns once the log names the popup as open. It may
    /// still be easing in then, so callers wait for its look before they press or measure.
    /// </summary>
    private static ulong OpenOptions(ShowcaseProcess game, out Area area)
    {
        var ready = game.WaitForLine("Shell gallery ready on page 1", 20);
        var window = game.FindWindow();
        var options = Regex.Match(ready, @"Options at screen (\d+),(\d+)");
        Assert.True(options.Success, ready);

        // The button's place as laid out then, in design units from the centre, placed in the area as it is now.
        var then = Area.Of(game.Lines.TakeWhile(l => l != ready));
        // Both axes are measured from the centre with y still counting up; At turns it over. A
        // report of (225, 200) in a 450x800 area gives (0, -320), which in a 788x1400 area at
        // 246,0 is the window point (640, 1050).
        var (dx, dy) = ((int.Parse(options.Groups[1].Value, CultureInfo.InvariantCulture) - (then.Width / 2f)) / then.Scale,
            (int.Parse(options.Groups[2].Value, CultureInfo.InvariantCulture) - (then.Height / 2f)) / then.Scale);
        area = Area.Of(game.Lines);
        var at = area.At(dx, dy);
        ShowcaseProcess.Click(window, at.X, at.Y);
        game.WaitForLine("top popup PopupLobbyOption, 1 open");
        return window;
    }

    // The panel's height in pixels: from its first to its last row of night-violet fill down the screen's middle.
    private static int PanelHeight(Png shot, Area area)
    {
        // One column is enough, and since just the first and last matching rows count, text or
        // buttons crossing it do not shorten the result.
        var x = area.X + (area.Width / 2);
        int? top = null;
        var bottom = 0;
        for (var y = area.Y; y < area.Y + area.Height; y++)
        {
            var p = shot[x, y];
            if (p.R is > 40 and < 80 && p.G is > 40 and < 75 && p.B is > 90 and < 130)
            {
                top ??= y;
                bottom = y;
            }
        }

        // Both end rows are included: fill from row 100 to row 899 is 800 high. No fill at all
        // gives 0.
        return top is { } t ? bottom - t + 1 : 0;
    }

    // Grabbed until the panel has kept its height over two grabs (the popup eases in and overshoots a little).
    private static int SteadyPanelHeight(ulong window, string name, Area area)
    {
        // Heights of 610, 655, 648, 648 give 648. After eight seconds without two equal grabs the
        // last height is returned and nothing fails here, so the caller's range check decides.
        // Each grab overwrites the same file.
        var path = Path.Combine(ShotFolder, name);
        var until = DateTime.UtcNow.AddSeconds(8);
        var last = PanelHeight(WindowShot.Grab(window, path), area);
        while (DateTime.UtcNow < until)
        {
            Thread.Sleep(200);
            var now = PanelHeight(WindowShot.Grab(window, path), area);
            if (now == last)
            {
                return now;
            }

            last = now;
        }

        return last;
    }

    /// <summary>
    /// The upper limit on blue keeps white from passing as the lit colour.
    /// </summary>
    private static bool IsAccent((byte R, byte G, byte B, byte A) p) => p.R > 200 && p.G > 160 && p.B < 150;

    private static bool IsLavender((byte R, byte G, byte B, byte A) p) => p.B > 180 && p.R > 90;

    /// <summary>
    /// Compares the rectangle between two corners, given in either order and both included. A pixel
    /// counts when its three channel differences add up to more than 60, and more than 20 such
    /// pixels are needed, so slight shading does not pass as new text.
    /// </summary>
    private static bool Differs(Png a, Png b, (int X, int Y) from, (int X, int Y) to)
    {
        var differing = 0;
        for (var y = Math.Min(from.Y, to.Y); y <= Math.Max(from.Y, to.Y); y++)
        {
            for (var x = Math.Min(from.X, to.X); x <= Math.Max(from.X, to.X); x++)
            {
                var (p, q) = (a[x, y], b[x, y]);
                if (Math.Abs(p.R - q.R) + Math.Abs(p.G - q.G) + Math.Abs(p.B - q.B) > 60)
                {
                    differing++;
                }
            }
        }

        return differing > 20;
    }

    /// <summary>
    /// Grabs at least once and gives up after eight seconds without failing; a caller that depends
    /// on the condition must check the returned picture.
    /// </summary>
    private static Png GrabUntil(ulong window, string name, Func<Png, bool> done)
    {
        var path = Path.Combine(ShotFolder, name);
        var until = DateTime.UtcNow.AddSeconds(8);
        var shot = WindowShot.Grab(window, path);
        while (!done(shot) && DateTime.UtcNow < until)
        {
            Thread.Sleep(100);
            shot = WindowShot.Grab(window, path);
        }

        return shot;
    }

    /// <summary>The game's area in the window (pixels from the window's top-left), as the backend logs it.</summary>
    private readonly record struct Area(int X, int Y, int Width, int Height)
    {
        /// <summary>
        /// The tighter side decides: 788x1400 gives 1.094 by width and 1.09375 by height, so
        /// 1.09375 is used.
        /// </summary>
        public float Scale => Math.Min(Width / 720f, Height / 1280f);

        /// <summary>The area now: the last change logged, else the one the window opened with (centred).</summary>
        public static Area Of(IEnumerable<string> lines)
        {
            // Listed once, because the lines may be searched twice below.
            var all = lines.ToList();
            int N(Match m, int g) => int.Parse(m.Groups[g].Value, CultureInfo.InvariantCulture);
            // The match is case-sensitive, so the opening line, which writes "game area" in small
            // letters, is not taken for a change.
            if (all.LastOrDefault(l => l.Contains("Game area ", StringComparison.Ordinal)) is { } changed)
            {
                var m = Regex.Match(changed, @"Game area (\d+)x(\d+) at (\d+),(\d+)");
                // The log gives the size first and the position after it, the reverse of the
                // record's order.
                return new Area(N(m, 3), N(m, 4), N(m, 1), N(m, 2));
            }

            // Throws when no opening line has been logged yet, so the window must be open before
            // this is called.
            var open = Regex.Match(all.First(l => l.Contains("Window open: ", StringComparison.Ordinal)), @"Window open: (\d+)x(\d+), game area (\d+)x(\d+)");
            return new Area((N(open, 1) - N(open, 3)) / 2, (N(open, 2) - N(open, 4)) / 2, N(open, 3), N(open, 4));
        }

        /// <summary>A point of the popup layer, in design units from the screen's centre, as a window point.</summary>
        public (int X, int Y) At(float x, float y) =>
            ((int)(X + (Width / 2f) + (x * Scale)), (int)(Y + (Height / 2f) - (y * Scale)));
    }
}
