using System.Globalization;
using System.Text.RegularExpressions;

namespace StarlightDice.Desktop.Tests.Window;

/// <summary>
/// The first game's tutorial without a mouse: once by the keyboard alone (xdotool keys), once by the gamepad alone
/// (the game's gamepad feed file). Every dialog is skipped, every highlight confirmed, and the move step done by
/// the reorder keys of that device, whose hint the step shows.
/// </summary>
public sealed class TutorialKeysWindowTests
{
    private static readonly string ShotFolder = WindowShot.Folder("tutorial-keys-shots");

    private const int Width = 720;
    private const int Height = 1280;

    private static string S(int value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>What the player presses: confirm, skip a dialog, and the reorder gesture (the modifier held over two Lefts).</summary>
    private interface IPlayer
    {
        string Device { get; }

        void Confirm();

        void Skip();

        void MoveLeft();
    }

    private sealed class Keyboard : IPlayer
    {
        public string Device => "Keyboard";

        public void Confirm() => ShowcaseProcess.PressKey("Return");

        public void Skip() => ShowcaseProcess.PressKey("Escape");

        // The first Left with Shift brings the ring up on the frame; the second moves the die.
        public void MoveLeft() => ShowcaseProcess.Xdotool("keydown", "Shift_L", "sleep", "0.2", "keydown", "Left", "sleep", "0.15", "keyup", "Left",
            "sleep", "0.4", "keydown", "Left", "sleep", "0.15", "keyup", "Left", "sleep", "0.2", "keyup", "Shift_L");
    }

    private sealed class Pad(string feed) : IPlayer
    {
        public string Device => "Gamepad";

        public void Confirm() => Send("tap A");

        public void Skip() => Send("tap B");

        public void MoveLeft()
        {
            Send("press LeftShoulder");
            Send("tap DPadLeft");
            Thread.Sleep(200);
            Send("tap DPadLeft");
            Send("release LeftShoulder");
        }

        private void Send(string line)
        {
            File.AppendAllText(feed, line + "\n");
            Thread.Sleep(250);
        }
    }

    [WindowFact]
    public void The_whole_tutorial_plays_by_the_keyboard_alone() => PlayTutorial(_ => new Keyboard(), "keyboard");

    [WindowFact]
    public void The_whole_tutorial_plays_by_the_gamepad_feed_alone() => PlayTutorial(feed => new Pad(feed), "pad");

    private static void PlayTutorial(Func<string, IPlayer> makePlayer, string name)
    {
        var dataDir = ShowcaseProcess.NewDataDir();
        var feed = Path.Combine(dataDir, "pad.txt");
        File.WriteAllText(feed, "");
        var player = makePlayer(feed);
        using var game = GameProcess.Start(dataDir, null, "--scene", "game", "--chapter", "1", "--seed", "7", "--no-audio", "--lang", "en",
            "--size", $"{Width}x{Height}", "--set", $"input.gamepadFeed={feed}");
        game.WaitForLine("Dice machine:", 20);
        var window = game.FindWindow();
        X11.Focus(window);

        void SkipDialog(int group)
        {
            game.WaitForLine($"Dialog {group}: line 1/", 30);
            Thread.Sleep(700);
            player.Skip();
        }

        void ConfirmHighlight(int occurrence, string shot)
        {
            game.WaitForLine("Highlight: frame at screen", 30, occurrence);
            Thread.Sleep(600);
            Capture(window, $"{name}-{shot}");
            player.Confirm();
        }

        SkipDialog(1);
        ConfirmHighlight(1, "2-roll.png");
        Assert.Contains("faces 2,5,1", game.WaitForLine("Dice rolled:", 15), StringComparison.Ordinal);

        SkipDialog(2);
        ConfirmHighlight(2, "4-lock.png");
        game.WaitForLine("Dice locks: -L-", 10);

        ConfirmHighlight(3, "5-roll.png");
        Assert.Contains("faces 3,5,0", game.WaitForLine("Dice rolled:", 15, occurrence: 2), StringComparison.Ordinal);

        // The move step names this device's keys instead of the drag.
        SkipDialog(3);
        game.WaitForLine("Highlight: frame at screen", 30, 4);
        var hint = game.WaitForLine($"Highlight hint for the {player.Device}", 10);
        Assert.DoesNotContain("Drag", hint, StringComparison.Ordinal);
        Thread.Sleep(600);
        var moveShot = Capture(window, $"{name}-7-move.png");
        Assert.True(HintBoxLit(moveShot), "the move step's hint box is not on the screen");
        player.MoveLeft();
        game.WaitForLine("Dice order: 102", 10);

        ConfirmHighlight(5, "8-free.png");
        game.WaitForLine("Dice rolled:", 15, occurrence: 3);
        game.WaitForLine("Tutorial playing: no.", 15);
        Thread.Sleep(600);
        Capture(window, $"{name}-9-after.png");
        Assert.Equal(0, game.CountLines("Dialog 4:"));
        Assert.DoesNotContain(game.Lines, l => l.Contains("[Error]", StringComparison.Ordinal));
    }

    // The hint box is a light panel over the dimmed battle: some bright rows above the dice.
    private static bool HintBoxLit(Png shot)
    {
        var bright = shot.Count(40, 300, Width - 40, Height - 500, p => p.R > 200 && p.G > 200 && p.B > 200);
        return bright > 2000;
    }

    private static Png Capture(ulong window, string name)
    {
        Directory.CreateDirectory(ShotFolder);
        return WindowShot.Grab(window, Path.Combine(ShotFolder, name));
    }
}
