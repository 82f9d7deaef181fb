using StarlightDice.Engine;
using StarlightDice.Engine.Diagnostics;

namespace StarlightDice.Services.Notifications;

/// <summary>
/// Local notifications on a desktop: each scheduled reminder gets a timer; when it comes due while the game still
/// runs (minimised or not) the presenter shows it. <see cref="CancelAll"/> drops every pending one. Everything
/// scheduled, cancelled and shown is recorded, so tests can read what the player would have seen.
/// Reminders live only as long as the process: a desktop has no service that shows them after the game quits.
/// </summary>
public sealed class DesktopNotificationService : ILocalNotificationService, IDisposable
{
    private readonly object _gate = new();
    private readonly INotificationPresenter _presenter;
    private readonly bool _useTimers;
    private readonly Dictionary<int, Pending> _pending = [];
    private readonly List<ScheduledNotification> _scheduled = [];
    private readonly List<LocalNotification> _shown = [];
    private int _nextId;
    private int _cancelCount;
    private bool _disposed;

    /// <param name="presenter">Shows a due notification.</param>
    /// <param name="useTimers">False in tests that drive due times with <see cref="ShowDue"/> on the wall clock.</param>
    public DesktopNotificationService(INotificationPresenter presenter, bool useTimers = true)
    {
        _presenter = presenter ?? throw new ArgumentNullException(nameof(presenter));
        _useTimers = useTimers;
    }

    /// <summary>The system's notification service when there is one (notify-send), otherwise the log.</summary>
    public static DesktopNotificationService ForThisSystem() =>
        new(NotifySendPresenter.TryCreate() ?? (INotificationPresenter)new LogNotificationPresenter());

    /// <summary>Every notification ever scheduled, in order, with the wall-clock time it was scheduled at.</summary>
    public IReadOnlyList<ScheduledNotification> Scheduled
    {
        get
        {
            lock (_gate)
            {
                return [.. _scheduled];
            }
        }
    }

    /// <summary>The notifications waiting to be shown.</summary>
    public IReadOnlyList<ScheduledNotification> PendingNotifications
    {
        get
        {
            lock (_gate)
            {
                return [.. _pending.Values.Select(p => p.Entry).OrderBy(e => e.DueAt).ThenBy(e => e.Notification.Id)];
            }
        }
    }

    /// <summary>Notifications shown so far, in the order they were shown.</summary>
    public IReadOnlyList<LocalNotification> Shown
    {
        get
        {
            lock (_gate)
            {
                return [.. _shown];
            }
        }
    }

    /// <summary>How many times <see cref="CancelAll"/> was called.</summary>
    public int CancelCount
    {
        get
        {
            lock (_gate)
            {
                return _cancelCount;
            }
        }
    }

    public int NewId() => Interlocked.Increment(ref _nextId);

    public void Schedule(LocalNotification notification)
    {
        ArgumentNullException.ThrowIfNull(notification);
        if (notification.Delay < TimeSpan.Zero)
        {
            throw new ArgumentOutOfRangeException(nameof(notification), "A notification cannot be due in the past.");
        }

        var now = WallClock.Now;
        var entry = new ScheduledNotification(notification, now, now + notification.Delay);
        lock (_gate)
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            _scheduled.Add(entry);
            if (_pending.Remove(notification.Id, out var replaced))
            {
                replaced.Timer?.Dispose();
            }

            Timer? timer = null;
            if (_useTimers)
            {
                // Timers run off the main thread: a minimised window may not be drawing frames.
                timer = new Timer(_ => ShowIfPending(notification.Id), null, Clamp(notification.Delay), Timeout.InfiniteTimeSpan);
            }

            _pending[notification.Id] = new Pending(entry, timer);
        }
    }

    public void CancelAll()
    {
        lock (_gate)
        {
            _cancelCount++;
            foreach (var pending in _pending.Values)
            {
                pending.Timer?.Dispose();
            }

            _pending.Clear();
        }
    }

    /// <summary>Shows every pending notification due at or before <paramref name="now"/>, earliest first.</summary>
    public int ShowDue(DateTime now)
    {
        List<int> due;
        lock (_gate)
        {
            due = [.. _pending.Values.Where(p => p.Entry.DueAt <= now)
                .OrderBy(p => p.Entry.DueAt).ThenBy(p => p.Entry.Notification.Id)
                .Select(p => p.Entry.Notification.Id)];
        }

        return due.Count(ShowIfPending);
    }

    public void Dispose()
    {
        lock (_gate)
        {
            _disposed = true;
            foreach (var pending in _pending.Values)
            {
                pending.Timer?.Dispose();
            }

            _pending.Clear();
        }
    }

    private bool ShowIfPending(int id)
    {
        LocalNotification notification;
        lock (_gate)
        {
            if (_disposed || !_pending.Remove(id, out var pending))
            {
                return false;
            }

            pending.Timer?.Dispose();
            notification = pending.Entry.Notification;
            _shown.Add(notification);
        }

        try
        {
            _presenter.Show(notification);
        }
        catch (Exception ex)
        {
            Log.Warning($"Could not show the reminder \"{notification.Title}\": {ex.Message}");
        }

        return true;
    }

    private static TimeSpan Clamp(TimeSpan delay)
    {
        // Timer's limit is about 49 days; a reminder further out would never be shown by this process anyway.
        var max = TimeSpan.FromMilliseconds(uint.MaxValue - 1L);
        return delay > max ? max : delay;
    }

    private sealed record Pending(ScheduledNotification Entry, Timer? Timer);
}

/// <summary>A scheduled notification with the wall-clock times it was scheduled at and is due.</summary>
public sealed record ScheduledNotification(LocalNotification Notification, DateTime ScheduledAt, DateTime DueAt);
