/*
 * Delivers a due reminder either as a desktop popup, by running notify-send, or as a line in the
 * log. TryCreate returns null where the popup route is not available, so its caller has to supply
 * another presenter then. Show turns the reminder into an argument list, runs the program and
 * blocks the calling thread until it exits or five seconds pass. A timeout or a failing exit code
 * is only logged, while a failure to start the program throws.
 */
using System.Diagnostics;
using StarlightDice.Engine;
using StarlightDice.Engine.Diagnostics;

namespace StarlightDice.Services.Notifications;

/// <summary>Shows notifications through the freedesktop notification service with <c>notify-send</c>.</summary>
public sealed class NotifySendPresenter : INotificationPresenter
{
    private readonly string _executable;
    private readonly string _appName;

    public NotifySendPresenter(string executable, string appName = GameInfo.Title)
    {
        _executable = executable;
        _appName = appName;
    }

    /// <summary>A presenter when <c>notify-send</c> is on the PATH of a desktop session; otherwise none.</summary>
    public static NotifySendPresenter? TryCreate()
    {
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS())
        {
            return null;
        }

        var path = FindOnPath("notify-send", Environment.GetEnvironmentVariable("PATH"));
        return path is null ? null : new NotifySendPresenter(path);
    }

    /// <summary>The arguments passed to notify-send: each text is one argument, never parsed by a shell.</summary>
    public static IReadOnlyList<string> Arguments(LocalNotification notification, string appName, string? iconPath)
    {
        var args = new List<string> { "--app-name", appName };
        if (iconPath is not null)
        {
            args.Add("--icon");
            args.Add(iconPath);
        }

        // Ends the options, so a title that starts with a dash, such as "-5 lives", is read as
        // text.
        args.Add("--");
        args.Add(notification.Title);
        // Without MultiLine each line break becomes a space: "Hello\nagain" is sent as "Hello
        // again".
        args.Add(notification.MultiLine ? notification.Message : notification.Message.ReplaceLineEndings(" "));
        return args;
    }

    public void Show(LocalNotification notification)
    {
        var start = new ProcessStartInfo(_executable)
        {
            UseShellExecute = false,
            RedirectStandardError = true,
            RedirectStandardOutput = true,
        };
        foreach (var arg in Arguments(notification, _appName, IconPath(notification.LargeIcon)))
        {
            start.ArgumentList.Add(arg);
        }

        using var process = Process.Start(start) ?? throw new InvalidOperationException("notify-send did not start.");
        if (!process.WaitForExit(5000))
        {
            process.Kill();
            Log.Warning("notify-send did not finish within 5 s.");
            return;
        }

        // The log entry repeats the title and message, so a reminder that could not be shown still
        // leaves its text there.
        if (process.ExitCode != 0)
        {
            Log.Warning($"notify-send failed ({process.ExitCode}): {process.StandardError.ReadToEnd().Trim()}; reminder \"{notification.Title}\": {notification.Message}");
        }
    }

    /// <summary>
    /// The first match in PATH order wins; a null or empty PATH gives no directories and so null.
    /// </summary>
    internal static string? FindOnPath(string name, string? pathVariable)
    {
        foreach (var dir in (pathVariable ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            var candidate = Path.Combine(dir, name);
            if (File.Exists(candidate))
            {
                return candidate;
            }
        }

        return null;
    }

    /// <summary>
    /// Pictures/UI is searched before Pictures; null, for no icon name or no file found, makes
    /// Arguments leave out --icon.
    /// </summary>
    private static string? IconPath(string? icon) =>
        string.IsNullOrEmpty(icon) ? null : Resources.FindFile("Pictures/UI/" + icon) ?? Resources.FindFile("Pictures/" + icon);
}

/// <summary>Where no notification service runs: the reminder goes to the log.</summary>
public sealed class LogNotificationPresenter : INotificationPresenter
{
    /// <summary>
    /// Joins the lines with " / " whatever MultiLine says, so the message stays on one log line.
    /// </summary>
    public void Show(LocalNotification notification) =>
        Log.Info($"Reminder \"{notification.Title}\": {notification.Message.ReplaceLineEndings(" / ")}");
}
