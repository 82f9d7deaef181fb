/*
 * Checks how reminders are scheduled, shown, scaled and cancelled, and how their texts reach the
 * notify-send program. Most tests switch the service's timers off and call ShowDue with a chosen
 * time, so nothing depends on real waiting; two leave the timers on and sleep. The wall clock is
 * replaced in the constructor, before a service is created, and stands at a fixed moment from
 * which due times are counted. Shown reminders are read from the recording presenter or from the
 * service's own lists.
 */
using StarlightDice.Engine;
using StarlightDice.Engine.Config;
using StarlightDice.Engine.Hosting;
using StarlightDice.Services.Notifications;
using StarlightDice.Tests.Player;

namespace StarlightDice.Tests.Services;

public sealed class DesktopNotificationServiceTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    /// <summary>
    /// One hour before the new year, so a delay of 7200 s ends at 01:00 on 1 January 2025 and the
    /// date has to roll over.
    /// </summary>
    private readonly ManualWallClock _clock = new(new DateTime(2024, 12, 31, 23, 0, 0));
    private readonly PlayerFixture.RecordingPresenter _presenter = new();

    public DesktopNotificationServiceTests() => WallClock.Use(_clock);

    public void Dispose() => _host.Dispose();

    private static LocalNotification Note(int id, double seconds, string message = "m", bool multiLine = false) =>
        new(id, TimeSpan.FromSeconds(seconds), "별빛주사위", message, null, multiLine, "app_icon");

    [Fact]
    public void Due_notifications_are_shown_once_earliest_first_and_cancel_drops_the_rest()
    {
        using var service = new DesktopNotificationService(_presenter, useTimers: false);
        service.Schedule(Note(service.NewId(), 7200, "late"));
        service.Schedule(Note(service.NewId(), 60, "early"));
        service.Schedule(Note(service.NewId(), 3600, "middle"));

        // Due times are on the wall clock, across the new year.
        Assert.Equal(new DateTime(2025, 1, 1, 1, 0, 0), service.PendingNotifications[2].DueAt);
        // Asked at midnight, when "early" (23:01) and "middle" (00:00) are due. A reminder due at
        // exactly the given time counts, and the repeated call returns 0 because shown ones are no
        // longer pending.
        Assert.Equal(2, service.ShowDue(_clock.Now.AddHours(1)));
        Assert.Equal(0, service.ShowDue(_clock.Now.AddHours(1)));
        Assert.Equal(["early", "middle"], _presenter.Shown.Select(n => n.Message));

        service.CancelAll();
        Assert.Equal(0, service.ShowDue(DateTime.MaxValue));
        // Scheduled is a record of what was asked for: it keeps all three although two were shown
        // and one was cancelled.
        Assert.Equal(3, service.Scheduled.Count);
        Assert.Equal(1, service.CancelCount);
    }

    [Theory]
    [InlineData(null, 1.0)]
    [InlineData("0.001", 0.001)]
    [InlineData("1", 1.0)]
    [InlineData("0", 1.0)]
    [InlineData("-0.5", 1.0)]
    [InlineData("2", 1.0)]
    [InlineData("NaN", 1.0)]
    [InlineData("fast", 1.0)]
    public void The_delay_scale_setting_shortens_due_times_and_anything_but_a_fraction_is_ignored(string? setting, double expected)
    {
        // A null setting stands for one that is not given at all, so no argument is passed.
        string[] args = setting is null ? [] : ["--set", $"{DesktopNotificationService.DelayScaleSetting}={setting}"];
        Settings.Use(SettingsTable.Load(null, null, null, args));
        var scale = DesktopNotificationService.DelayScaleFromSettings();
        // Only values above 0 and up to 1 are used. Zero, negative numbers, 2, NaN and words all
        // fall back to 1, which leaves delays unscaled.
        Assert.Equal(expected, scale);

        using var service = new DesktopNotificationService(_presenter, useTimers: false, delayScale: scale);
        service.Schedule(Note(service.NewId(), 86400));
        var entry = Assert.Single(service.PendingNotifications);
        // The delay is one day, so the scaled delay in days equals the scale: 0.001 gives 86.4 s.
        Assert.Equal(TimeSpan.FromDays(expected), entry.DueAt - entry.ScheduledAt);
        // What the game asked for is kept as it was.
        Assert.Equal(TimeSpan.FromDays(1), entry.Notification.Delay);
        // One second before the due time nothing is shown; at the due time itself the reminder is.
        Assert.Equal(0, service.ShowDue(_clock.Now.AddDays(expected).AddSeconds(-1)));
        Assert.Equal(1, service.ShowDue(_clock.Now.AddDays(expected)));
    }

    [Fact]
    public void Ids_are_new_every_time_and_a_reused_id_replaces_the_pending_one()
    {
        using var service = new DesktopNotificationService(_presenter, useTimers: false);
        var a = service.NewId();
        var b = service.NewId();
        Assert.NotEqual(a, b);
        service.Schedule(Note(a, 10, "first"));
        // Scheduling again under the same id leaves one pending entry, the newer one, rather than
        // two.
        service.Schedule(Note(a, 20, "second"));
        Assert.Equal("second", Assert.Single(service.PendingNotifications).Notification.Message);
        // A negative delay is refused with an exception instead of being shown at once.
        Assert.Throws<ArgumentOutOfRangeException>(() => service.Schedule(Note(b, -1)));
    }

    [Fact]
    public void A_timer_shows_the_reminder_off_the_main_thread_while_no_frame_runs()
    {
        // Timers are on here by default and the host is never stepped, so only a timer can show
        // the reminder.
        using var service = new DesktopNotificationService(_presenter);
        service.Schedule(Note(service.NewId(), 0.05, "due soon"));
        service.Schedule(Note(service.NewId(), 3600, "much later"));
        // Measured with the system clock, because the manual one does not move by itself and would
        // make the loop endless if the timer failed.
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (service.Shown.Count == 0 && DateTime.UtcNow < deadline)
        {
            Thread.Sleep(10);
        }

        Assert.Equal("due soon", Assert.Single(service.Shown).Message);
        Assert.Single(service.PendingNotifications);
    }

    [Fact]
    public void A_presenter_that_fails_is_logged_and_does_not_break_the_game()
    {
        using var service = new DesktopNotificationService(new ThrowingPresenter(), useTimers: false);
        service.Schedule(Note(service.NewId(), 1));
        // A reminder whose presenter throws still counts as handled; the exception must not leave
        // ShowDue and is found as a warning instead.
        Assert.Equal(1, service.ShowDue(DateTime.MaxValue));
        Assert.Contains(_host.Warnings, w => w.Message.Contains("Could not show", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(false, "a\nb", "a b")]
    [InlineData(true, "a\nb", "a\nb")]
    [InlineData(false, "$(rm -rf ~) `id` 'q' \"d\"", "$(rm -rf ~) `id` 'q' \"d\"")]
    [InlineData(false, "--urgency=critical", "--urgency=critical")]
    public void notify_send_gets_each_text_as_one_argument_after_the_end_of_options(bool multiLine, string message, string expectedBody)
    {
        // The title looks like an option on purpose. Placed after "--", it and a message such as
        // --urgency=critical are read as plain text. A line break becomes a space unless the note
        // is multi-line.
        var args = NotifySendPresenter.Arguments(Note(1, 1, message, multiLine) with { Title = "-t 1" }, "별빛주사위", "/icons/app.png");
        Assert.Equal(["--app-name", "별빛주사위", "--icon", "/icons/app.png", "--", "-t 1", expectedBody], args);
    }

    [Fact]
    public void notify_send_is_a_real_process_with_the_texts_passed_verbatim()
    {
        if (OperatingSystem.IsWindows())
        {
            return; // notify-send is a freedesktop tool
        }

        // A stand-in for notify-send that writes its arguments, one per line, so quoting faults would show.
        var dir = Directory.CreateTempSubdirectory("sd-notify-");
        try
        {
            var log = Path.Combine(dir.FullName, "args.txt");
            var script = Path.Combine(dir.FullName, "notify-send");
            File.WriteAllText(script, $"#!/bin/sh\nfor a in \"$@\"; do printf '%s\\n' \"$a\" >> '{log}'; done\n");
            File.SetUnixFileMode(script, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            // The first directory does not exist, so the search has to pass over it and go on to
            // the next entry of the path list.
            Assert.Equal(script, NotifySendPresenter.FindOnPath("notify-send", "/nonexistent" + Path.PathSeparator + dir.FullName));

            new NotifySendPresenter(script).Show(Note(1, 1, "$(touch pwned); echo \"hi\"") with { LargeIcon = null });

            // Without a large icon the --icon pair is left out. The log is read straight after
            // Show, so the test depends on Show returning only when the script has finished.
            Assert.Equal(["--app-name", "별빛주사위", "--", "별빛주사위", "$(touch pwned); echo \"hi\""], File.ReadAllLines(log));
            // A shell expanding the message would have run touch and left this file in the working
            // directory.
            Assert.False(File.Exists("pwned"));
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    [Fact]
    public void The_static_reset_disposes_the_installed_service_so_its_timers_never_fire_later()
    {
        var service = new DesktopNotificationService(_presenter);
        LocalNotifications.Use(service);
        service.Schedule(Note(service.NewId(), 0.2));
        // The reminder is due after 0.2 s and the wait lasts 0.4 s, so a timer that outlived the
        // reset would have shown it by then.
        StaticReset.ResetAll();
        Thread.Sleep(400);
        Assert.Empty(service.Shown);
        Assert.NotSame(service, LocalNotifications.Current);
    }

    private sealed class ThrowingPresenter : INotificationPresenter
    {
        public void Show(LocalNotification notification) => throw new InvalidOperationException("no bus");
    }
}
