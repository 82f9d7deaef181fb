using StarlightDice.Content;

namespace StarlightDice.Desktop.Tests.Window;

/// <summary>
/// Two copies of the game on one data folder: the second cannot take the save folder's lock, says so on standard
/// error and in a banner across its window, and leaves the first one's save exactly as it was.
/// </summary>
public sealed class SecondInstanceTests
{
    [WindowFact]
    public void A_second_copy_tells_the_player_it_cannot_save_and_leaves_the_first_ones_save_alone()
    {
        var dataDir = ShowcaseProcess.NewDataDir();
        try
        {
            using var first = GameProcess.Start(dataDir, null, "--player", "--no-audio");
            first.WaitForLine("Player check ready", timeoutSeconds: 10);
            var window = first.FindWindow();

            // The first copy saves its record when it goes to the background.
            X11.SetIconic(window, true);
            first.WaitForLine("Window minimised: pause.");
            X11.SetIconic(window, false);
            first.WaitForLine("Window restored");
            var save = Path.Combine(dataDir, "prefs.json");
            var saved = File.ReadAllBytes(save);
            Assert.Contains("\"UserData\"", System.Text.Encoding.UTF8.GetString(saved), StringComparison.Ordinal);
            var savedAt = File.GetLastWriteTimeUtc(save);

            // The second copy logs in on the record it read (a change of its own) and saves as it quits.
            var shot = Path.Combine(dataDir, "second.png");
            using (var second = GameProcess.Start(dataDir, null, "--player", "--no-audio", "--lang", "en", "--frames", "90", "--screenshot", shot))
            {
                second.WaitForLine("Player check ready", timeoutSeconds: 10);
                second.WaitForExit();
                Assert.Equal(0, second.ExitCode);
                Assert.Contains(SecondInstanceNotice.EnglishText, second.StandardError, StringComparison.Ordinal);
                Assert.Contains(SecondInstanceNotice.KoreanText, second.StandardError, StringComparison.Ordinal);
                second.WaitForLine("Second-instance notice shown in the window.");
            }

            // The band across the bottom of the second window (where the advert banner goes), in the notice's colour,
            // and the scene above it: the top bar with the coins and the energy stays in view.
            var png = Png.Read(shot);
            var bottom = png.Height - 5;
            foreach (var (x, y) in new[] { (4, bottom), (png.Width - 5, bottom), (4, png.Height - 50), (png.Width - 5, png.Height - 50) })
            {
                var (r, g, b, _) = png[x, y];
                Assert.True(Near(r, 0xFF) && Near(g, 0xB5) && Near(b, 0x47), $"Pixel {x},{y} is {r},{g},{b}, not the notice's colour.");
            }

            foreach (var (x, y) in new[] { (4, 4), (4, 80), (4, png.Height - 120) })
            {
                var above = png[x, y];
                Assert.False(Near(above.R, 0xFF) && Near(above.G, 0xB5), $"The notice covers more than the bottom band of the window (at {x},{y}).");
            }

            Assert.Equal(saved, File.ReadAllBytes(save));
            Assert.Equal(savedAt, File.GetLastWriteTimeUtc(save));
            Assert.Equal(0, first.CountLines("Second-instance notice shown"));

            // The first copy still holds the folder and saves as it quits.
            X11.RequestClose(window);
            first.WaitForExit();
            Assert.Equal(0, first.ExitCode);
            Assert.DoesNotContain("will not be saved", first.Output, StringComparison.Ordinal);
        }
        finally
        {
            Directory.Delete(dataDir, recursive: true);
        }
    }

    private static bool Near(byte value, int expected) => Math.Abs(value - expected) <= 6;
}
