using System.Globalization;

namespace StarlightDice.Desktop.Tests.Window;

/// <summary>Ctrl+C and SIGTERM end the game as closing the window does: quit hooks, the window size and the save written.</summary>
public sealed class QuitSignalWindowTests
{
    [WindowTheory]
    [InlineData("INT")]
    [InlineData("TERM")]
    public void A_quit_signal_runs_the_quit_hook_saves_the_window_size_and_exits_0(string signal)
    {
        using var game = ShowcaseProcess.Start();
        game.WaitForLine("Showcase ready.");
        var window = game.FindWindow();
        ShowcaseProcess.Xdotool("windowsize", window.ToString(CultureInfo.InvariantCulture), "540", "1000");
        // Waiting for this line ensures the game has taken the new size before the signal arrives;
        // otherwise the old width could be saved.
        game.WaitForLine("Game area 540x960 at 0,20 in a 540x1000 window.");

        var (code, output) = ShowcaseProcess.Run("kill", "-" + signal, game.Id.ToString(CultureInfo.InvariantCulture));
        Assert.True(code == 0, output);
        game.WaitForExit();
        Assert.Equal(0, game.ExitCode);
        Assert.Contains(game.Lines, l => l.Contains($"SIG{signal} received: quitting", StringComparison.Ordinal));
        Assert.Contains(game.Lines, l => l.Contains("Showcase: quit hook", StringComparison.Ordinal));
        var prefs = File.ReadAllText(Path.Combine(game.DataDir, "prefs.json"));
        // The replacement adds a space after the colon where there is none, so compact and spaced
        // JSON both match.
        Assert.Contains("\"window.width\": \"540\"", prefs.Replace("\":\"", "\": \"", StringComparison.Ordinal), StringComparison.Ordinal);
    }

    // The sound server answers a closing stream at the end of its cycle, and one that hangs never does: the quit
    // must not wait for it, whichever way it comes.
    [WindowTheory]
    [InlineData("close")]
    [InlineData("TERM")]
    public void A_sound_server_that_stopped_answering_does_not_hold_up_the_quit(string how)
    {
        using var pulse = Audio.PulseAudioCapture.Start();
        using var game = ShowcaseProcess.StartIn(ShowcaseProcess.NewDataDir(), pulse.Environment);
        game.WaitForLine("Showcase ready.");
        Assert.DoesNotContain("No audio device", game.Output, StringComparison.Ordinal);
        var window = game.FindWindow();
        pulse.WaitFor(0.3);

        pulse.Freeze();
        try
        {
            if (how == "close")
            {
                X11.RequestClose(window);
            }
            else
            {
                ShowcaseProcess.Run("kill", "-" + how, game.Id.ToString(CultureInfo.InvariantCulture));
            }

            game.WaitForExit(10);
        }
        finally
        {
            pulse.Thaw();
        }

        Assert.Equal(0, game.ExitCode);
        Assert.Contains(game.Lines, l => l.Contains("Showcase: quit hook", StringComparison.Ordinal));
        Assert.True(File.Exists(Path.Combine(game.DataDir, "prefs.json")));
    }
}
