using System.Globalization;
using System.Text.Json;

namespace StarlightDice.Desktop.Tests.Window;

/// <summary>
/// A battle played in the window by keys leaves its replay next to the save; <c>--replay</c> plays it back, headless
/// and in the window, to the same end.
/// </summary>
public sealed class ReplayWindowTests
{
    private static readonly string ShotFolder = WindowShot.Folder("replay-shots");

    [WindowFact]
    public void A_battle_played_by_keys_is_written_as_a_replay_that_plays_back_headless_and_in_the_window_to_the_same_end()
    {
        Directory.CreateDirectory(ShotFolder);
        var dataDir = ShowcaseProcess.NewDataDir();
        var file = Path.Combine(dataDir, "last-battle.replay.json");

        // Three turns: a plain roll, one with the middle die locked (key 2), one more; then the window is closed.
        using (var game = GameProcess.Start(dataDir, null, "--scene", "game", "--chapter", "1", "--seed", "7", "--no-audio", "--size", "450x800",
                   "--set", "tutorial.firstGame=false"))
        {
            var window = game.FindWindow(20);
            for (var turn = 1; turn <= 3; turn++)
            {
                game.WaitForLine($"Slot turn {turn}", 40);
                Thread.Sleep(300);
                X11.Focus(window);
                if (turn == 2)
                {
                    ShowcaseProcess.PressKey("2");
                    game.WaitForLine("Dice locks: -L-");
                }

                ShowcaseProcess.PressKey("space");
                game.WaitForLine("Dice rolled:", 20, occurrence: turn);
            }

            game.WaitForLine("Slot turn 4", 40);
            X11.RequestClose(window);
            game.WaitForExit(20);
            Assert.True(File.Exists(file), $"no replay in {dataDir}: {game.Output}");
        }

        using var replay = JsonDocument.Parse(File.ReadAllText(file));
        var root = replay.RootElement;
        Assert.Equal("left", root.GetProperty("outcome").GetString());
        Assert.Equal(3, root.GetProperty("turns").GetInt32());
        var inputs = root.GetProperty("inputs").EnumerateArray().Select(i => i.GetString()).ToList();
        Assert.Equal(["roll", "lock 1", "roll", "roll"], inputs.Take(4));
        var recorded = string.Create(CultureInfo.InvariantCulture,
            $"replay: left after 3 turns, hp {root.GetProperty("hpLeft").GetInt32()}, cleared {root.GetProperty("cleared").GetInt32()}");

        // Headless: one line, the recorded end, exit code 0.
        using (var headless = GameProcess.Start(ShowcaseProcess.NewDataDir(), null, "--replay", file, "--headless"))
        {
            headless.WaitForExit(30);
            Assert.Equal(0, headless.ExitCode);
            Assert.Contains(recorded, headless.Lines);
        }

        // In the window: the inputs are seen played, and the same end is printed.
        using (var watch = GameProcess.Start(ShowcaseProcess.NewDataDir(), null, "--replay", file, "--no-audio", "--size", "450x800"))
        {
            var window = watch.FindWindow(20);
            watch.WaitForLine("Dice locks: -L-", 40);
            Thread.Sleep(200);
            WindowShot.Grab(window, Path.Combine(ShotFolder, "replay-locked.png"));
            watch.WaitForLine("Dice rolled:", 40, occurrence: 2);
            watch.WaitForLine(recorded, 40);
            Thread.Sleep(300);
            WindowShot.Grab(window, Path.Combine(ShotFolder, "replay-end.png"));
            Assert.DoesNotContain(watch.Lines, l => l.Contains("[Error]", StringComparison.Ordinal));
            X11.RequestClose(window);
            watch.WaitForExit(20);
        }

        // A file that is no replay is refused in one line.
        var broken = Path.Combine(dataDir, "broken.replay.json");
        File.WriteAllText(broken, "{\"format\": \"x\"");
        using var refused = GameProcess.Start(ShowcaseProcess.NewDataDir(), null, "--replay", broken, "--headless");
        refused.WaitForExit(20);
        Assert.Equal(1, refused.ExitCode);
        Assert.Contains($"The replay {broken} cannot be played: not a replay file.", refused.StandardError, StringComparison.Ordinal);
    }
}
