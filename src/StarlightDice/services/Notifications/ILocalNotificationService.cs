namespace StarlightDice.Services.Notifications;

/// <summary>One reminder handed to the notification service.</summary>
public sealed record LocalNotification(
    int Id,
    TimeSpan Delay,
    string Title,
    string Message,
    string? Ticker,
    bool MultiLine,
    string? LargeIcon);

/// <summary>The platform's local notifications: reminders shown later, even while the game is in the background.</summary>
public interface ILocalNotificationService
{
    /// <summary>A fresh id for the next notification.</summary>
    int NewId();

    void Schedule(LocalNotification notification);

    /// <summary>Cancels every scheduled notification of the game that has not been shown.</summary>
    void CancelAll();
}

/// <summary>How a due notification reaches the player.</summary>
public interface INotificationPresenter
{
    void Show(LocalNotification notification);
}
