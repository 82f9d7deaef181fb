using System.Globalization;
using System.Text.Json;
using System.Text.RegularExpressions;

namespace StarlightDice.Desktop.Tests.Window;

/// <summary>
/// The option popup in a window (from the shell gallery, 450 × 800) in the three languages: opened by a click, the
/// music volume dragged by the mouse and the animation speed pressed, both found in the data folder's file after the
/// popup closes on Escape. Screenshots go to the test output's window-shots/options/ to be looked at.
/// </summary>
public sealed class OptionsWindowTests
{
    private const int Height = 800;

    // The popup's layout at 450 × 800 (the design's 720 × 1280 at 0.625): the music bar and the speed button.
    private const float Scale = 450f / 720f;

    // The music row, in design units above the popup's centre, and the step to the next row down.
    private const float MusicRow = 306;
    private const float RowStep = 84;

    private static readonly string ShotFolder = WindowShot.Folder("options");

    [WindowTheory]
    [InlineData("ko")]
    [InlineData("en")]
    [InlineData("ja")]
    public void The_music_volume_is_dragged_and_the_speed_pressed_by_mouse_and_both_are_saved(string lang)
    {
        Directory.CreateDirectory(ShotFolder);
        using var game = ShowcaseProcess.Start("--showcase=shell", "--lang", lang);
        var ready = game.WaitForLine("Shell gallery ready on page 1", 20);
        var window = game.FindWindow();
        var options = Regex.Match(ready, @"Options at screen (\d+),(\d+)");
        Assert.True(options.Success, ready);
        ShowcaseProcess.Click(window, int.Parse(options.Groups[1].Value, CultureInfo.InvariantCulture), Height - int.Parse(options.Groups[2].Value, CultureInfo.InvariantCulture));
        game.WaitForLine("top popup PopupLobbyOption, 1 open");

        // Grabbed until the popup has eased in: the full music bar's starlight reaches its right end.
        var (barLeft, barRight, barY) = (At(360 + 155 - 100, 0).X, At(360 + 155 + 100, 0).X, At(0, 640 + MusicRow).Y);
        var open = GrabUntil(window, $"options-{lang}-open.png", shot => IsAccent(shot[barRight - 4, barY]));
        Assert.True(IsAccent(open[barRight - 4, barY]), "the music bar is not full at the start");

        // Drag the music volume from the right end to a quarter of the bar.
        var quarter = barLeft + ((barRight - barLeft) / 4);
        var w = window.ToString(CultureInfo.InvariantCulture);
        ShowcaseProcess.Xdotool("mousemove", "--window", w, (barRight - 2).ToString(CultureInfo.InvariantCulture), barY.ToString(CultureInfo.InvariantCulture),
            "mousedown", "1", "sleep", "0.1",
            "mousemove", "--window", w, ((barRight + quarter) / 2).ToString(CultureInfo.InvariantCulture), barY.ToString(CultureInfo.InvariantCulture), "sleep", "0.1",
            "mousemove", "--window", w, quarter.ToString(CultureInfo.InvariantCulture), barY.ToString(CultureInfo.InvariantCulture), "sleep", "0.15",
            "mouseup", "1");
        var speed = At(360 + 160, 640 + MusicRow - (2 * RowStep));
        ShowcaseProcess.Click(window, speed.X, speed.Y);
        var changed = GrabUntil(window, $"options-{lang}-changed.png", shot => !IsAccent(shot[barRight - 4, barY]));
        Assert.False(IsAccent(changed[barRight - 4, barY]), "the music bar did not follow the drag");

        X11.Focus(window);
        ShowcaseProcess.PressKey("Escape");
        game.WaitForLine("options closed");
        var saved = JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllText(Path.Combine(game.DataDir, "prefs.json")))!;
        Assert.InRange(float.Parse(saved["Options.musicVolume"], CultureInfo.InvariantCulture), 0.15f, 0.35f);
        Assert.Equal("1.5", saved["Options.animationSpeed"]);
        X11.RequestClose(window);
        game.WaitForExit();
        Assert.DoesNotContain(game.Lines, l => l.StartsWith("[Error]", StringComparison.Ordinal));
    }

    /// <summary>A design point (from the bottom-left of the 720 × 1280 design) as a window point (from the top-left).</summary>
    private static (int X, int Y) At(float x, float y) => ((int)(x * Scale), (int)(Height - (y * Scale)));

    private static bool IsAccent((byte R, byte G, byte B, byte A) p) => p.R > 200 && p.G > 160 && p.B < 150;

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
}
