using StarlightDice.Engine;

namespace StarlightDice.Services.Notifications;

/// <summary>The notification service the game uses; the desktop service unless a test installs its own.</summary>
public static class LocalNotifications
{
    private static ILocalNotificationService? _current;

    static LocalNotifications() => StaticReset.Register(Reset);

    public static ILocalNotificationService Current => _current ??= DesktopNotificationService.ForThisSystem();

    /// <summary>Installs a service and returns the previous one.</summary>
    public static ILocalNotificationService? Use(ILocalNotificationService service)
    {
        ArgumentNullException.ThrowIfNull(service);
        var previous = _current;
        _current = service;
        return previous;
    }

    private static void Reset()
    {
        // Timers of the old service must not fire into the next run.
        (_current as IDisposable)?.Dispose();
        _current = null;
    }
}
