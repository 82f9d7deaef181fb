using System.Globalization;
using StarlightDice.Engine;
using StarlightDice.Engine.Config;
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
    private readonly double _delayScale;
    private readonly Dictionary<int, Pending> _pending = [];
    private readonly List<ScheduledNotification> _scheduled = [];
    private readonly List<LocalNotification> _shown = [];
    private int _nextId;
    private int _cancelCount;
    private bool _disposed;

    /// <param name="presenter">Shows a due notification.</param>
    /// <param name="useTimers">False in tests that drive due times with <see cref="ShowDue"/> on the wall clock.</param>
    /// <param name="delayScale">
    /// Multiplies every delay (1 = as asked). Only for window tests and trying reminders by hand: a day-long
    /// reminder becomes due in seconds.
    /// </param>
    public DesktopNotificationService(INotificationPresenter presenter, bool useTimers = true, double delayScale = 1)
    {
        _presenter = presenter ?? throw new ArgumentNullException(nameof(presenter));
        if (!(delayScale > 0 && delayScale <= 1))
        {
            throw new ArgumentOutOfRangeException(nameof(delayScale), delayScale, "The delay scale must be above 0 and at most 1.");
        }

        _useTimers = useTimers;
        _delayScale = delayScale;
    }

    /// <summary>The diagnostic setting that shortens every reminder delay (see <see cref="DelayScaleFromSettings"/>).</summary>
    public const string DelayScaleSetting = "notifications.delayScale";

    /// <summary>
    /// The system's notification service when there is one (notify-send), otherwise the log; delays scaled by the
    /// <see cref="DelayScaleSetting"/> setting.
    /// </summary>
    public static DesktopNotificationService ForThisSystem() =>
        new(NotifySendPresenter.TryCreate() ?? (INotificationPresenter)new LogNotificationPresenter(), delayScale: DelayScaleFromSettings());

    /// <summary>
    /// The <see cref="DelayScaleSetting"/> setting (e.g. <c>--set notifications.delayScale=0.0001</c>): a number
    /// above 0 and at most 1; anything else is ignored with a warning and reminders keep their real delays.
    /// </summary>
    public static double DelayScaleFromSettings()
    {
        var text = Settings.Get(DelayScaleSetting, "");
        if (text.Length == 0)
        {
            return 1;
        }

        if (double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var scale) && scale > 0 && scale <= 1)
        {
            if (scale < 1)
            {
                Log.Warning($"Reminder delays are scaled by {scale.ToString(CultureInfo.InvariantCulture)} ({DelayScaleSetting}, a test setting).");
            }

            return scale;
        }

        Log.Warning($"Ignoring {DelayScaleSetting}='{text}': it must be a number above 0 and at most 1.");
        return 1;
    }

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
        var delay = _delayScale == 1 ? notification.Delay : TimeSpan.FromTicks((long)(notification.Delay.Ticks * _delayScale));
        var entry = new ScheduledNotification(notification, now, now + delay);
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
                timer = new Timer(_ => ShowIfPending(notification.Id), null, Clamp(delay), Timeout.InfiniteTimeSpan);
            }

            _pending[notification.Id] = new Pending(entry, timer);
        }

        Log.Info($"Reminder {notification.Id} scheduled, due in {delay.TotalSeconds.ToString("0.###", CultureInfo.InvariantCulture)} s: {notification.Message.ReplaceLineEndings(" / ")}");
    }

    public void CancelAll()
    {
        int dropped;
        lock (_gate)
        {
            _cancelCount++;
            dropped = _pending.Count;
            foreach (var pending in _pending.Values)
            {
                pending.Timer?.Dispose();
            }

            _pending.Clear();
        }

        Log.Info($"Reminders cancelled: {dropped} pending dropped.");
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

        Log.Info($"Reminder {id} due: showing it.");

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
