/*
 * Runs the game as a real process against a private PulseAudio server and measures the sound that
 * arrives in the server's pipe. The one test goes through three phases in order: music playing,
 * music switched off, then one sound effect. The effect's level means something only because the
 * phase before it proved silence. Key presses drive the game, and its console lines tell the test
 * when each step has happened.
 */
using StarlightDice.Desktop.Tests.Window;
using Xunit.Abstractions;

namespace StarlightDice.Desktop.Tests.Audio;

/// <summary>The game heard through a private PulseAudio server: what it plays reaches the sound system.</summary>
public sealed class HearingTests(ITestOutputHelper output)
{
    // Full scale is 1; the lobby music and the dice effect are mixed well above this, digital silence is 0.
    private const double Audible = 0.01;
    /// <summary>
    /// Sixteen-bit samples are divided by 32768, so this allows an RMS of about 16 sample steps.
    /// </summary>
    private const double Silent = 0.0005;

    [WindowFact]
    public void Music_and_a_sound_effect_are_heard_and_the_music_switch_silences_the_music()
    {
        using var pulse = PulseAudioCapture.Start();
        var dataDir = NewDataDir();
        try
        {
            // Declared inside the try, so the game is disposed before the finally block deletes
            // its data folder; the server, declared outside, outlives both.
            using var game = GameProcess.Start(dataDir, pulse.Environment, "--player");
            game.WaitForLine("Player check ready", timeoutSeconds: 10);
            Assert.DoesNotContain("No audio device", game.Output, StringComparison.Ordinal);
            var window = game.FindWindow();

            // Past the buffers between the game and the pipe, then a second of music.
            pulse.WaitFor(0.5);
            // WaitFor returns the frame at which its wait began, so the second measured next,
            // 48000 frames, has already been captured.
            var musicFrom = pulse.WaitFor(1.0);
            var music = pulse.Rms(musicFrom, musicFrom + PulseAudioCapture.Rate);
            output.WriteLine($"music RMS {music:F4}");
            Assert.True(music > Audible, $"The music is not heard: RMS {music:F5} of full scale.");

            X11.Focus(window);
            ShowcaseProcess.PressKey("Return");
            game.WaitForLine("Player check: music off.");
            pulse.WaitFor(0.8);
            var quietFrom = pulse.WaitFor(0.5);
            var quiet = pulse.Rms(quietFrom, quietFrom + (PulseAudioCapture.Rate / 2));
            output.WriteLine($"music switched off RMS {quiet:F5}");
            Assert.True(quiet < Silent, $"The music switch left sound playing: RMS {quiet:F5}.");

            // Taken before the key press so that the start of the effect falls inside the range.
            // The loudest 50 ms block is compared, because averaging a short sound over the whole
            // wait would dilute it.
            var effectFrom = pulse.Frames;
            ShowcaseProcess.PressKey("space");
            game.WaitForLine("Player check: played roll_dice.");
            pulse.WaitFor(1.2);
            var effect = pulse.PeakBlockRms(effectFrom, pulse.Frames);
            output.WriteLine($"effect peak 50 ms RMS {effect:F4}");
            Assert.True(effect > Audible, $"The sound effect is not heard: peak RMS {effect:F5}.");

            X11.RequestClose(window);
            game.WaitForExit();
            Assert.Equal(0, game.ExitCode);
        }
        finally
        {
            Directory.Delete(dataDir, recursive: true);
        }
    }

    internal static string NewDataDir()
    {
        var dir = Path.Combine(Path.GetTempPath(), "starlightdice-hear-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(dir);
        return dir;
    }
}
