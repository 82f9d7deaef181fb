/*
 * Starts the game, reads the icon property of its window with xprop and compares it with the PNG
 * files in the test output. The printed numbers are cut into one pixel array per icon size, and
 * each array is checked against the picture of that size.
 */
using System.Globalization;

namespace StarlightDice.Desktop.Tests.Window;

/// <summary>The window carries the game's own icon, as the window manager reads it (_NET_WM_ICON).</summary>
public sealed class WindowIconTests
{
    [WindowFact]
    public void The_window_shows_the_games_icon_at_each_size_pixel_for_pixel()
    {
        var dataDir = ShowcaseProcess.NewDataDir();
        using var game = GameProcess.Start(dataDir, null, "--no-audio");
        var window = game.FindWindow(20);
        // The window shows up a moment before its icon is set.
        var (code, output) = (1, "");
        // Up to 100 tries with 50 ms pauses; an equals sign in the output means the property has a
        // value.
        for (var tries = 0; tries < 100 && !output.Contains('=', StringComparison.Ordinal); tries++, Thread.Sleep(50))
        {
            (code, output) = ShowcaseProcess.Run("xprop", "-len", "2000000", "-id", window.ToString(CultureInfo.InvariantCulture), "-notype", "32c", "_NET_WM_ICON");
        }

        Assert.True(code == 0 && output.Contains('=', StringComparison.Ordinal), output);

        // "_NET_WM_ICON = w, h, argb…, w, h, argb…": one run of pixels per size.
        var numbers = output[(output.IndexOf('=', StringComparison.Ordinal) + 1)..]
            .Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries)
            .Select(n => uint.Parse(n, CultureInfo.InvariantCulture)).ToArray();
        var icons = new Dictionary<int, uint[]>();
        // The body moves the index, because each run's length comes from its own header: a 32 px
        // icon fills 2 + 1024 numbers.
        for (var at = 0; at + 2 <= numbers.Length;)
        {
            int w = (int)numbers[at], h = (int)numbers[at + 1];
            Assert.Equal(w, h);
            icons[w] = numbers[(at + 2)..(at + 2 + (w * h))];
            at += 2 + (w * h);
        }

        Assert.Equal([32, 64, 256], icons.Keys.Order());
        foreach (var (size, argb) in icons)
        {
            var png = Png.Read(Path.Combine(AppContext.BaseDirectory, "Resources", "Pictures", "App", $"icon_{size}.png"));
            var differing = Enumerable.Range(0, size * size).Count(i =>
            {
                // Pixels run row by row, so at size 32 index 33 is x 1, y 1.
                var (r, g, b, a) = png[i % size, i / size];
                return argb[i] != ((uint)a << 24 | (uint)r << 16 | (uint)g << 8 | b);
            });
            Assert.True(differing == 0, $"{differing} of the {size} px icon's pixels differ from its picture");
        }
    }
}
