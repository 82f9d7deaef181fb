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

        // A second start in one test goes on numbering after the first one's shots.
        _shots = Directory.GetFiles(folder, "*.png").Length;
        Window = game.FindWindow(30);
        X11.Focus(Window);
    }

    public GameProcess Game { get; }

    public ulong Window { get; }

    /// <summary>A test's screenshot folder under the test output, emptied of an earlier run's shots.</summary>
    public static string ShotFolder(string name)
    {
        var folder = WindowShot.Folder(name);
        if (Directory.Exists(folder))
        {
            Directory.Delete(folder, recursive: true);
        }

        Directory.CreateDirectory(folder);
        return folder;
    }

    /// <summary>The game on a data folder in the 450 × 800 window, English, silent, with more options.</summary>
    /// <remarks>
    /// An <c>xdg-open</c> that only notes the address comes first on the PATH, so the store page the review falls back
    /// to opens no browser (and no notice that none could be opened covers the chapter-clear popup).
    /// </remarks>
    public static WindowPlayer Start(string shotFolder, string dataDir, params string[] options)
    {
        Directory.CreateDirectory(shotFolder);
        var bin = Path.TrimEndingDirectorySeparator(dataDir) + "-opener";
        Directory.CreateDirectory(bin);
        var opener = Path.Combine(bin, "xdg-open");
        File.WriteAllText(opener, "#!/bin/sh\necho \"$1\" >> \"$(dirname \"$0\")/opened.txt\"\nexit 0\n");
        if (!OperatingSystem.IsWindows())
        {
            File.SetUnixFileMode(opener, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }

        var path = new Dictionary<string, string> { ["PATH"] = bin + Path.PathSeparator + Environment.GetEnvironmentVariable("PATH") };
        var game = GameProcess.Start(dataDir, path, ["--no-audio", "--lang", "en", "--size", $"{Width}x{Height}", .. options]);
        try
        {
            game.WaitForLine("Window open", 30);
            return new WindowPlayer(game, shotFolder) { OpenedFile = Path.Combine(bin, "opened.txt") };
        }
        catch
        {
            game.Dispose();
            throw;
        }
    }

    /// <summary>The addresses handed to the system's opener, one a line (missing until one was).</summary>
    public string OpenedFile { get; private init; } = "";

    public string WaitFor(string contains, double timeoutSeconds = 30, int occurrence = 1) => Game.WaitForLine(contains, timeoutSeconds, occurrence);

    /// <summary>Waits for one more line with a text than there were when <paramref name="before"/> was counted.</summary>
    public string WaitForNext(string contains, int before, double timeoutSeconds = 30) => Game.WaitForLine(contains, timeoutSeconds, before + 1);

    public int Count(string contains) => Game.CountLines(contains);

    /// <summary>
    /// Waits until the popup of a kind opened last has finished its opening animation (so it takes input): a
    /// "Popup KIND open." line after its "Popup KIND opening." line.
    /// </summary>
    public void WaitUntilOpen(string type, double timeoutSeconds = 30)
    {
        var until = DateTime.UtcNow.AddSeconds(timeoutSeconds);
        while (true)
        {
            var lines = Game.Lines.ToList();
            var opening = lines.FindLastIndex(l => l.Contains($"Popup {type} opening.", StringComparison.Ordinal));
            if (opening >= 0 && lines.FindIndex(opening, l => l.Contains($"Popup {type} open.", StringComparison.Ordinal)) > opening)
            {
                return;
            }

            Assert.True(DateTime.UtcNow < until, $"no {type} opened within {timeoutSeconds} s: {Game.Output}");
            Thread.Sleep(30);
        }
    }

    /// <summary>Keeps a screenshot of the window as "NN-name.png" and reads it back.</summary>
    public Png Shot(string name)
    {
        _shots++;
        return WindowShot.Grab(Window, Path.Combine(_folder, $"{_shots:00}-{name}.png"));
    }

    /// <summary>Grabs until a picture shows what is looked for (a few seconds at most), then keeps the shot.</summary>
    public Png ShotWhen(string name, Func<Png, bool> shows, double timeoutSeconds = 5)
    {
        var scratch = Path.Combine(_folder, "waiting.png");
        var until = DateTime.UtcNow.AddSeconds(timeoutSeconds);
        while (!shows(WindowShot.Grab(Window, scratch)) && DateTime.UtcNow < until)
        {
            Thread.Sleep(100);
        }

        File.Delete(scratch);
        return Shot(name);
    }

    /// <summary>Grabs until an area looks the same in two grabs in a row (a slide has come to rest), then keeps the shot.</summary>
    public Png SettledShot(string name, (int X0, int Y0, int X1, int Y1) area, double timeoutSeconds = 5)
    {
        var scratch = Path.Combine(_folder, "settling.png");
        var previous = WindowShot.Grab(Window, scratch);
        var until = DateTime.UtcNow.AddSeconds(timeoutSeconds);
        while (DateTime.UtcNow < until)
        {
            Thread.Sleep(100);
            var next = WindowShot.Grab(Window, scratch);
            var same = true;
            for (var y = area.Y0; y < area.Y1 && same; y++)
            {
                for (var x = area.X0; x < area.X1 && same; x++)
                {
                    same = next[x, y] == previous[x, y];
                }
            }

            if (same)
            {
                break;
            }

            previous = next;
        }

        File.Delete(scratch);
        return Shot(name);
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

        // The prompt's starlight letters replace the boot's status line a frame after the log says so.
        var title = ShotWhen(titleShot, shot => shot.Count(60, 610, 390, 665, p => p.R > 200 && p.G > 160 && p.B < 150) > 300);
        Assert.True(title.Count(40, 120, 410, 340, p => p.R > 200 && p.G > 160 && p.B < 150) > 3000, "no logo on the title screen");
        var lobbies = Count("Lobby: shown.");
        Click((Width / 2, Height * 5 / 8));
        WaitForNext("Lobby: shown.", lobbies, 40);
        return WaitFor("Lobby ready", 10, lobbies + 1);
    }

    /// <summary>What the last "Lobby shows" line read off the counters and the centred card.</summary>
    public string LobbyShows(int occurrence) => WaitFor("Lobby shows:", 10, occurrence);

    /// <summary>Escape on the story dialog opening now; a story not seen before asks first, and Yes skips it.</summary>
    public void SkipDialog()
    {
        WaitUntilOpen("PopupCharacterDialog");
        var asks = Count("Popup PopupAsk opening.");
        var closed = Count("Popup PopupCharacterDialog closed.");
        Key("Escape");
        var until = DateTime.UtcNow.AddSeconds(10);
        while (Count("Popup PopupAsk opening.") == asks && Count("Popup PopupCharacterDialog closed.") == closed)
        {
            Assert.True(DateTime.UtcNow < until, "Escape neither skipped the dialog nor asked whether to: " + Game.Output);
            Thread.Sleep(30);
        }

        if (Count("Popup PopupAsk opening.") > asks)
        {
            WaitUntilOpen("PopupAsk");
            Click(AskYes);
        }

        WaitForNext("Popup PopupCharacterDialog closed.", closed, 10);
    }

    /// <summary>
    /// Clicks the dice's start button until they roll: a click while a dialog or the stage's fade is closing is
    /// swallowed, so it is given again.
    /// </summary>
    public void Roll((int X, int Y) start)
    {
        var rolls = Count("Dice rolled:");
        for (var attempt = 0; attempt < 6 && Count("Dice rolled:") == rolls; attempt++)
        {
            Click(start);
            var until = DateTime.UtcNow.AddSeconds(3);
            while (Count("Dice rolled:") == rolls && DateTime.UtcNow < until)
            {
                Thread.Sleep(30);
            }
        }

        WaitForNext("Dice rolled:", rolls, 5);
    }

    /// <summary>Rolls at each slot turn until a line comes; a lost stage fails.</summary>
    public void PlayUntil((int X, int Y) start, string until, int maxTurns = 60)
    {
        for (var turn = 0; turn < maxTurns && Count(until) == 0; turn++)
        {
            var turns = Count("Slot turn");
            Roll(start);
            var deadline = DateTime.UtcNow.AddSeconds(40);
            while (Count("Slot turn") == turns && Count(until) == 0)
            {
                Assert.True(Count(" lost.") == 0, "the stage was lost: " + Game.Output);
                Assert.True(DateTime.UtcNow < deadline, "no next slot turn: " + Game.Output);
                Thread.Sleep(30);
            }
        }

        WaitFor(until, 10);
    }

    /// <summary>The Yes button of the two-button question, in the 450 × 800 window.</summary>
    public static readonly (int X, int Y) AskYes = (306, 481);

    /// <summary>Fails when the game has logged an error.</summary>
    public void AssertNoErrors() => Assert.DoesNotContain(Game.Lines, l => l.Contains("[Error]", StringComparison.Ordinal));

    public void Dispose() => Game.Dispose();
}
