/*
 * Runs the game for 20 frames per case with STARLIGHTDICE_LANG as the system language, then checks
 * the exit code, the logged language and that the screenshot can be read.
 */
namespace StarlightDice.Desktop.Tests.Window;

/// <summary>The language comes from --lang, else the saved "language" setting, else the system, from the first frame.</summary>
public sealed class LanguageWindowTests
{
    /// <summary>
    /// The third case sets all three sources apart: en beats the saved ja and the system's ko.
    /// </summary>
    [WindowTheory]
    [InlineData(new[] { "--lang", "en" }, "ko", "English")]
    [InlineData(new[] { "--set", "language=ja" }, "ko", "Japanese")]
    [InlineData(new[] { "--lang", "en", "--set", "language=ja" }, "ko", "English")]
    [InlineData(new string[0], "ja", "Japanese")]
    public void The_player_check_speaks_the_chosen_language(string[] args, string system, string expected)
    {
        var dataDir = ShowcaseProcess.NewDataDir();
        try
        {
            var environment = new Dictionary<string, string> { ["STARLIGHTDICE_LANG"] = system };
            using var game = GameProcess.Start(dataDir, environment, ["--player", "--no-audio", "--frames", "20", "--screenshot", "lang.png", .. args]);
            game.WaitForExit(20);
            Assert.Equal(0, game.ExitCode);
            // The game has already exited, so this finds the line or fails at once.
            game.WaitForLine($"language {expected}.");
            var shot = Png.Read(Path.Combine(dataDir, "lang.png"));
            Assert.True(shot.Width > 0);
        }
        finally
        {
            // The using inside the try disposes the game first, so its working directory is no
            // longer in use.
            Directory.Delete(dataDir, recursive: true);
        }
    }
}
