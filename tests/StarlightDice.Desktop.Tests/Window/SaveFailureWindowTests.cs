using System.Globalization;

namespace StarlightDice.Desktop.Tests.Window;

/// <summary>
/// Saving into a folder that cannot take the file (a folder stands where the temporary file goes, which stops root
/// too): the battle plays on, the notice shows once however many saves fail, its button closes it, and once the
/// way is clear the next save writes the record.
/// Minimising saves the record, so it drives the saves here. Screenshots go to window-shots/save-failure/.
/// </summary>
public sealed class SaveFailureWindowTests
{
    private static readonly string ShotFolder = WindowShot.Folder("save-failure");

    [WindowTheory]
    [InlineData("en", "The game could not be saved.")]
    [InlineData("ko", "저장하지 못했어요.")]
    [InlineData("ja", "保存できませんでした。")]
    public void A_failing_save_is_told_once_and_the_next_save_after_the_way_clears_writes_the_record(string lang, string firstLine)
    {
        var told = "Notice to the player: " + firstLine;
        Directory.CreateDirectory(ShotFolder);
        var dataDir = ShowcaseProcess.NewDataDir();
        using var game = GameProcess.Start(dataDir, null,
            ["--scene", "game", "--chapter", "1", "--seed", "7", "--no-audio", "--lang", lang, "--set", "tutorial.firstGame=false"]);
        game.WaitForLine("Slot turn 1", 20);
        var window = game.FindWindow();
        var blocker = Path.Combine(dataDir, "prefs.json.tmp");
        Directory.CreateDirectory(blocker);

        MinimiseAndRestore(game, window, 1);
        game.WaitForLine(told);
        Thread.Sleep(600);
        WindowShot.Grab(window, Path.Combine(ShotFolder, $"notice-{lang}.png"));
        MinimiseAndRestore(game, window, 2);
        Thread.Sleep(300);
        Assert.Equal(1, game.CountLines(told));
        Assert.False(File.Exists(Path.Combine(dataDir, "prefs.json")));

        // The notice's button (the design's centre, 115 below it, at 450 / 720) closes it.
        ShowcaseProcess.Click(window, 225, 400 + (int)(115 * 450f / 720f));
        Thread.Sleep(600);
        WindowShot.Grab(window, Path.Combine(ShotFolder, $"closed-{lang}.png"));

        Directory.Delete(blocker);
        MinimiseAndRestore(game, window, 3);
        var saved = File.ReadAllText(Path.Combine(dataDir, "prefs.json"));
        Assert.Contains("\"UserData\"", saved, StringComparison.Ordinal);
        Assert.Equal(1, game.CountLines(told));
        Assert.DoesNotContain(game.Lines, l => l.StartsWith("[Error]", StringComparison.Ordinal) && !l.Contains("prefs.json", StringComparison.Ordinal));
    }

    private static void MinimiseAndRestore(GameProcess game, ulong window, int time)
    {
        X11.SetIconic(window, true);
        game.WaitForLine("Window minimised: pause.", occurrence: time);
        Thread.Sleep(300);
        X11.SetIconic(window, false);
        game.WaitForLine("Window restored", occurrence: time);
    }
}
