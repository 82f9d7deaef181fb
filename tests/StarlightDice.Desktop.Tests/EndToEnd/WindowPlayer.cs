using System.Globalization;
using System.Text.RegularExpressions;
using StarlightDice.Desktop.Tests.Window;

namespace StarlightDice.Desktop.Tests.EndToEnd;

/// <summary>
/// A player at the game's window: real clicks and keys through xdotool, waits on the game's log lines, and a
/// numbered screenshot of every screen passed, kept under the test output's <c>window-shots/</c>.
/// </summary>
internal sealed class WindowPlayer : IDisposable
{
    public const int Width = 450;
    public const int Height = 800;

    private readonly string _folder;
    private int _shots;

    private WindowPlayer(GameProcess game, string folder)
    {
        Game = game;
        _folder = folder;
        Window = game.FindWindow(30);
        X11.Focus(Window);
    }

    public GameProcess Game { get; }

    public ulong Window { get; }

    /// <summary>The game on a data folder in the 450 × 800 window, English, silent, with more options.</summary>
    public static WindowPlayer Start(string shotFolder, string dataDir, params string[] options)
    {
        Directory.CreateDirectory(shotFolder);
        var game = GameProcess.Start(dataDir, null, ["--no-audio", "--lang", "en", "--size", $"{Width}x{Height}", .. options]);
        try
        {
            game.WaitForLine("Window open", 30);
            return new WindowPlayer(game, shotFolder);
        }
        catch
        {
            game.Dispose();
            throw;
        }
    }

    public string WaitFor(string contains, double timeoutSeconds = 30, int occurrence = 1) => Game.WaitForLine(contains, timeoutSeconds, occurrence);

    /// <summary>Waits for one more line with a text than there were when <paramref name="before"/> was counted.</summary>
    public string WaitForNext(string contains, int before, double timeoutSeconds = 30) => Game.WaitForLine(contains, timeoutSeconds, before + 1);

    public int Count(string contains) => Game.CountLines(contains);

    /// <summary>Waits until a popup has finished opening (its animation done, so it takes input).</summary>
    public void WaitForPopup(string type, int occurrence = 1, double timeoutSeconds = 30) => Game.WaitForLine($"Popup {type} open.", timeoutSeconds, occurrence);

    /// <summary>Keeps a screenshot of the window as "NN-name.png" and reads it back.</summary>
    public Png Shot(string name)
    {
        _shots++;
        return WindowShot.Grab(Window, Path.Combine(_folder, $"{_shots:00}-{name}.png"));
    }

    public void Click((int X, int Y) at) => ShowcaseProcess.Click(Window, at.X, at.Y);

    public void Key(string key) => ShowcaseProcess.PressKey(key);

    /// <summary>The window point (top-left origin) of "LABEL at screen X,Y" in a log line (bottom-left origin).</summary>
    public static (int X, int Y) Point(string line, string label)
    {
        var at = Regex.Match(line, Regex.Escape(label) + @" at screen (\d+),(\d+)");
        Assert.True(at.Success, $"no '{label} at screen' in: {line}");
        return (int.Parse(at.Groups[1].Value, CultureInfo.InvariantCulture), Height - int.Parse(at.Groups[2].Value, CultureInfo.InvariantCulture));
    }

    /// <summary>The title screen's touch: waits for the prompt, touches, and waits for the lobby to be ready.</summary>
    public string TouchToLobby(string titleShot = "title")
    {
        WaitFor("Boot: touch to start", 40);
        Shot(titleShot);
        var lobbies = Count("Lobby: shown.");
        Click((Width / 2, Height * 5 / 8));
        WaitForNext("Lobby: shown.", lobbies, 40);
        return WaitFor("Lobby ready", 10, lobbies + 1);
    }

    /// <summary>What the last "Lobby shows" line read off the counters and the centred card.</summary>
    public string LobbyShows(int occurrence) => WaitFor("Lobby shows:", 10, occurrence);

    /// <summary>Escape on an open story dialog; a story not seen before asks first, and Yes skips it.</summary>
    public void SkipDialog(int dialogsBefore)
    {
        WaitFor("Popup PopupCharacterDialog open.", 30, dialogsBefore + 1);
        var asks = Count("Popup PopupAsk open.");
        var closed = Count("Popup PopupCharacterDialog closed.");
        Key("Escape");
        var until = DateTime.UtcNow.AddSeconds(10);
        while (Count("Popup PopupAsk open.") == asks && Count("Popup PopupCharacterDialog closed.") == closed)
        {
            Assert.True(DateTime.UtcNow < until, "Escape neither skipped the dialog nor asked whether to: " + Game.Output);
            Thread.Sleep(30);
        }

        if (Count("Popup PopupAsk open.") > asks)
        {
            Click(AskYes);
        }

        WaitForNext("Popup PopupCharacterDialog closed.", closed, 10);
    }

    /// <summary>The Yes button of the two-button question, in the 450 × 800 window.</summary>
    public static readonly (int X, int Y) AskYes = (306, 481);

    /// <summary>Fails when the game has logged an error.</summary>
    public void AssertNoErrors() => Assert.DoesNotContain(Game.Lines, l => l.Contains("[Error]", StringComparison.Ordinal));

    public void Dispose() => Game.Dispose();
}
