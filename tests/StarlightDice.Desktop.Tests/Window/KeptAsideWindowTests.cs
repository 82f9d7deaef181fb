namespace StarlightDice.Desktop.Tests.Window;

/// <summary>
/// A save file that cannot be read is kept aside as it was, and the title screen tells the player so once, naming
/// where the copy lies, in the game's language and at both window sizes. Screenshots go to window-shots/kept-aside/.
/// </summary>
public sealed class KeptAsideWindowTests
{
    private static readonly string ShotFolder = WindowShot.Folder("kept-aside");

    [WindowTheory]
    [InlineData("en", "450x800", "Your save could not be read,")]
    [InlineData("ko", "450x800", "저장된 기록을 읽을 수 없어서")]
    [InlineData("ja", "450x800", "セーブデータが読み込めなかったため、")]
    [InlineData("en", "720x1280", "Your save could not be read,")]
    [InlineData("ko", "720x1280", "저장된 기록을 읽을 수 없어서")]
    [InlineData("ja", "720x1280", "セーブデータが読み込めなかったため、")]
    public void An_unreadable_save_is_kept_aside_and_the_title_says_where_once(string lang, string size, string firstLine)
    {
        Directory.CreateDirectory(ShotFolder);
        var dataDir = ShowcaseProcess.NewDataDir();
        // An escaped lone surrogate: it once crashed every start.
        File.WriteAllText(Path.Combine(dataDir, "prefs.json"), "{\"UserData\":\"\\ud800\"}");
        using var game = GameProcess.Start(dataDir, null,
            ["--no-audio", "--lang", lang, "--size", size, "--set", "net.verifyUrl=http://127.0.0.1:9/generate_204"]);
        var told = game.WaitForLine("Notice to the player: " + firstLine, 20);
        game.WaitForLine("Popup PopupNotice open.", 10);
        var window = game.FindWindow();
        Thread.Sleep(400);
        WindowShot.Grab(window, Path.Combine(ShotFolder, $"title-{lang}-{size}.png"));

        var aside = Assert.Single(Directory.GetFiles(dataDir, "prefs.corrupt-*.json"));
        // The folder and the file's name, each whole on its own line.
        Assert.Contains($"{Path.GetDirectoryName(aside)}/ / {Path.GetFileName(aside)}", told, StringComparison.Ordinal);
        Assert.Equal("{\"UserData\":\"\\ud800\"}", File.ReadAllText(aside));
        Assert.Equal(1, game.CountLines("Notice to the player: "));
        Assert.False(game.HasExited);
    }
}
