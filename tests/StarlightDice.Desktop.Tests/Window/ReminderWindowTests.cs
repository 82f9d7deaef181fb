using System.Globalization;
using System.Text.RegularExpressions;
using StarlightDice.Player;
using StarlightDice.Services.Notifications;

namespace StarlightDice.Desktop.Tests.Window;

/// <summary>
/// The reminders in a real window: minimising schedules them, one comes due and is shown while the window is still
/// minimised (logged here: there is no notification service on the virtual screen), and focus cancels what is left.
/// Without a window manager, xdotool's windowminimize and windowactivate do nothing, so the test does what a
/// window manager does: it sets the window's WM_STATE and gives it the input focus.
/// </summary>
public sealed class ReminderWindowTests
{
    // The one-day come-back reminder (energy is full on a new record) becomes due in about 2.6 s.
    private const string DelayScale = "0.00003";

    [WindowFact]
    public void A_reminder_is_shown_while_minimised_and_focus_cancels_the_pending_ones()
    {
        var dataDir = ShowcaseProcess.NewDataDir();
        try
        {
            using var game = GameProcess.Start(dataDir, null, "--player", "--no-audio",
                "--set", $"{DesktopNotificationService.DelayScaleSetting}={DelayScale}");
            game.WaitForLine("Player check ready", timeoutSeconds: 10);
            var window = game.FindWindow();
            var shownLine = $"Reminder \"{PlayerDataManager.ReminderTitle}\": {PlayerDataManager.ComeBackMessage.ReplaceLineEndings(" / ")}";

            // Minimised: the record is saved and the reminder scheduled; it is shown with the window still minimised.
            X11.SetIconic(window, true);
            game.WaitForLine("Window minimised: pause.");
            var scheduled = game.WaitForLine("scheduled, due in");
            var due = double.Parse(Regex.Match(scheduled, @"due in ([\d.]+) s").Groups[1].Value, CultureInfo.InvariantCulture);
            Assert.InRange(due, 2.0, 3.0);
            Assert.Contains(PlayerDataManager.SaveKey, File.ReadAllText(Path.Combine(dataDir, "prefs.json")), StringComparison.Ordinal);
            game.WaitForLine(shownLine, timeoutSeconds: 6);
            Assert.Equal(0, game.CountLines("Window restored"));

            X11.SetIconic(window, false);
            game.WaitForLine("Window restored");
            Refocus(game, window);

            // Minimised again and back before the reminder is due: focus drops it, and it never shows.
            X11.SetIconic(window, true);
            game.WaitForLine("Window minimised: pause.", occurrence: 2);
            game.WaitForLine("scheduled, due in", occurrence: 2);
            X11.SetIconic(window, false);
            game.WaitForLine("Window restored", occurrence: 2);
            var cancelled = Refocus(game, window);
            Assert.Contains("1 pending dropped", cancelled, StringComparison.Ordinal);
            Thread.Sleep(TimeSpan.FromSeconds(due + 0.5));
            Assert.Equal(1, game.CountLines(shownLine));
            Assert.Equal(1, game.CountLines("due: showing it"));

            X11.RequestClose(window);
            game.WaitForExit();
            Assert.Equal(0, game.ExitCode);
        }
        finally
        {
            Directory.Delete(dataDir, recursive: true);
        }
    }

    /// <summary>Takes the focus away and gives it back; returns the cancellation line that the gained focus logs.</summary>
    private static string Refocus(GameProcess game, ulong window)
    {
        var cancels = game.CountLines("Reminders cancelled:");
        X11.Focus(0);
        Thread.Sleep(100);
        X11.Focus(window);
        return game.WaitForLine("Reminders cancelled:", occurrence: cancels + 1);
    }
}
