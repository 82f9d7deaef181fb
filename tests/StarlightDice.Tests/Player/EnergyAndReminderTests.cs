/*
 * Checks how energy recovers over wall-clock time, how coins and energy raise change events, and
 * which reminders are scheduled when the game goes to the background. Two clocks are involved: the
 * fixture's manual wall clock decides how much time has passed, while host time merely makes the
 * periodic recovery check run. A test therefore moves the wall clock first and then runs the host
 * for a little over a second. Unless a test changes the options, the cap is 20 and a point takes
 * 120 seconds. Pause and focus notifications drive the reminder tests.
 */
using StarlightDice.Data;
using StarlightDice.Engine;
using StarlightDice.Player;

namespace StarlightDice.Tests.Player;

public sealed class EnergyAndReminderTests : IDisposable
{
    /// <summary>
    /// Two minutes before midnight on a leap day, so that one period of 120 seconds ends exactly at
    /// 00:00 on 1 March.
    /// </summary>
    private static readonly DateTime Start = new(2024, 2, 29, 23, 58, 0);
    private readonly PlayerFixture _f = new(Start);
    private int _energyEvents;
    private int _coinEvents;

    public EnergyAndReminderTests()
    {
        // Boot comes before the subscriptions, so whatever loading the record raises is not
        // counted. The constructor runs anew for each test case, so both counters start at zero.
        var m = _f.Boot();
        m.AddEvent(PlayerDataManager.EventType.Energy_Change, () => _energyEvents++);
        m.AddEvent(PlayerDataManager.EventType.Coin_Change, () => _coinEvents++);
    }

    public void Dispose() => _f.Dispose();

    private PlayerDataManager M => _f.Manager;

    /// <summary>Moves the wall clock and lets the one-second recovery check run.</summary>
    private void Wait(double seconds)
    {
        _f.Clock.Advance(TimeSpan.FromSeconds(seconds));
        // Slightly more than one second, so that a check is sure to fall inside the run. Running
        // the host does not move the manual wall clock.
        _f.Host.RunFor(1.05f);
    }

    [Fact]
    public void Spending_from_full_starts_the_period_and_a_point_comes_after_more_than_one_period()
    {
        M.UseEnergy(4);
        Assert.Equal(16, M.GetEnergyAmount());
        Assert.Equal(Start, _f.Data.commonData.EnergyRecoverStartTime);
        Assert.Equal(1, _energyEvents);

        // Exactly one period has passed, and that is not yet enough: the comparison is strictly
        // greater.
        _f.Clock.Advance(TimeSpan.FromSeconds(120));
        _f.Host.RunFor(1.05f);
        Assert.Equal(16, M.GetEnergyAmount());

        _f.Clock.Advance(TimeSpan.FromSeconds(0.5));
        _f.Host.RunFor(1.05f);
        Assert.Equal(17, M.GetEnergyAmount());
        // The start moves on by one whole period, not to the current time, so the extra half
        // second already counts towards the next point.
        Assert.Equal(Start.AddSeconds(120), _f.Data.commonData.EnergyRecoverStartTime);
    }

    [Fact]
    public void After_a_long_absence_every_full_period_is_added_at_once_up_to_the_cap()
    {
        M.UseEnergy(4);
        // Cleared because UseEnergy has raised an event itself. The count below is then one event
        // for each recovered point.
        _energyEvents = 0;
        // 600 seconds hold five periods, but only four points are missing, so the fifth is not
        // granted.
        Wait(600);
        Assert.Equal(20, M.GetEnergyAmount());
        Assert.Equal(4, _energyEvents);
    }

    [Fact]
    public void Energy_above_the_cap_gets_no_recovery_and_spending_below_the_cap_restarts_the_period()
    {
        M.UseEnergy(2);
        // Gaining is not limited by the cap: 20 - 2 + 4 = 22. Recovery later neither adds to this
        // surplus nor cuts it back.
        M.GainEnergy(4);
        Assert.Equal(22, M.GetEnergyAmount());
        Wait(1000);
        Assert.Equal(22, M.GetEnergyAmount());
        M.UseEnergy(4);
        Assert.Equal(18, M.GetEnergyAmount());
        // The period begins at the moment of spending. Had the old start been kept, the 1000
        // seconds waited above would have paid out points at the next check.
        Assert.Equal(_f.Clock.Now, _f.Data.commonData.EnergyRecoverStartTime);
    }

    [Fact]
    public void Spending_while_below_the_cap_keeps_the_period_in_progress()
    {
        M.UseEnergy(10);
        var started = _f.Data.commonData.EnergyRecoverStartTime;
        // The host is not run here, so no recovery check comes between the two spendings.
        _f.Clock.Advance(TimeSpan.FromSeconds(50));
        M.UseEnergy(4);
        Assert.Equal(6, M.GetEnergyAmount());
        Assert.Equal(started, _f.Data.commonData.EnergyRecoverStartTime);
        // 120 - 50 = 70 seconds. A restart of the period at the second spending would give 120.
        Assert.Equal(TimeSpan.FromSeconds(70), M.GetEnergyRecoverRemainTime());
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-3)]
    public void Gaining_nothing_or_less_changes_nothing(int amount)
    {
        // Zero and negative amounts are ignored before any event is raised, so gaining cannot be
        // used to take something away.
        M.GainEnergy(amount);
        M.GainCoin(amount);
        Assert.Equal(20, M.GetEnergyAmount());
        Assert.Equal(0, M.GetCoinAmount());
        Assert.Equal(0, _energyEvents);
        Assert.Equal(0, _coinEvents);
    }

    [Fact]
    public void Coins_are_counted_and_spending_is_not_checked()
    {
        M.GainCoin(5);
        M.UseCoin(8);
        // 5 - 8 = -3: UseCoin takes the amount even if the balance does not cover it, so the
        // caller has to check first. Gain and spending raise one event each.
        Assert.Equal(-3, M.GetCoinAmount());
        Assert.Equal(2, _coinEvents);
    }

    [Fact]
    public void A_recovery_start_that_never_was_set_or_does_not_parse_fills_energy_at_the_next_check()
    {
        _f.Data.commonData.energy = 3;
        // Written straight into the saved field, past the typed property. The unreadable text must
        // count as a date far enough back to cover all 17 missing points.
        _f.Data.commonData.energyRecoverStartTime = "garbage";
        _f.Host.RunFor(1.05f);
        Assert.Equal(20, M.GetEnergyAmount());
        Assert.Equal(17, _energyEvents);
    }

    [Fact]
    public void A_clock_set_back_adds_nothing_until_it_passes_the_start_plus_one_period()
    {
        M.UseEnergy(4);
        _f.Clock.Now = Start.AddDays(-2);
        // Three seconds of host time cover several checks, and none may treat the negative elapsed
        // time as progress or take points away.
        _f.Host.RunFor(3f);
        Assert.Equal(16, M.GetEnergyAmount());
        // The start lies two days ahead of the clock, so the remaining time is those two days plus
        // the period of 120 seconds.
        Assert.True(M.GetEnergyRecoverRemainTime() > TimeSpan.FromDays(2));

        _f.Clock.Now = Start.AddSeconds(121);
        _f.Host.RunFor(1.05f);
        Assert.Equal(17, M.GetEnergyAmount());
    }

    // A damaged start near the end of the calendar, or a negative period option, must not crash the gauge.
    [Theory]
    [InlineData("9999-12-31 23:59:59", "120")]
    [InlineData("", "-5")]
    public void The_remaining_time_is_a_span_for_any_saved_start_and_period(string start, string period)
    {
        _f.Data.commonData.energyRecoverStartTime = start;
        OptionDataManager.options["ENERGY_RECOVER_TIME"] = period;
        // The order of the sum matters: subtracting the clock first gives a TimeSpan, which has
        // room for the period. Adding 120 seconds to the last second of the year 9999 would
        // overflow DateTime.
        var expected = SavedDate.Parse(start) - _f.Clock.Now + TimeSpan.FromSeconds(int.Parse(period, System.Globalization.CultureInfo.InvariantCulture));
        Assert.Equal(expected, M.GetEnergyRecoverRemainTime());
    }

    [Fact]
    public void Cap_and_period_are_read_anew_at_every_check()
    {
        M.UseEnergy(4);
        OptionDataManager.options["ENERGY_RECOVER_TIME"] = "10";
        OptionDataManager.options["MAX_ENERGY"] = "18";
        // With the new period of 10, 35 seconds hold three full periods and would lead from 16 to
        // 19, but the new cap stops at 18.
        Wait(35);
        Assert.Equal(18, M.GetEnergyAmount());
    }

    [Fact]
    public void Recovery_carries_on_across_midnight_and_into_march_of_a_leap_year()
    {
        M.UseEnergy(1);
        Wait(121);
        Assert.Equal(20, M.GetEnergyAmount());
        // The start advances by the full period even though this point fills the gauge.
        Assert.Equal(new DateTime(2024, 3, 1, 0, 0, 0), _f.Data.commonData.EnergyRecoverStartTime);
    }

    [Fact]
    public void RecoverEnergy_replaces_the_running_routine()
    {
        var first = M.recoverEnergyRoutine;
        M.RecoverEnergy();
        // The old routine has to stop, or two loops would check and grant energy side by side.
        Assert.False(first!.IsRunning);
        Assert.True(M.recoverEnergyRoutine!.IsRunning);
    }

    [Fact]
    public void Going_to_the_background_schedules_the_energy_full_and_the_come_back_reminders()
    {
        M.UseEnergy(4);
        Application.NotifyPause(true);

        var scheduled = _f.Notifications.Scheduled;
        Assert.Equal(2, scheduled.Count);
        var full = scheduled[0].Notification;
        // Four points are missing and the period has just begun, so 4 × 120 = 480 seconds remain
        // until the gauge is full.
        Assert.Equal(TimeSpan.FromSeconds(480), full.Delay);
        Assert.Equal("별빛주사위", full.Title);
        Assert.Equal("라이프가 다 찼어요!", full.Message);
        Assert.Equal("라이프가 다 찼어요!", full.Ticker);
        Assert.False(full.MultiLine);
        Assert.Equal("app_icon", full.LargeIcon);

        var back = scheduled[1].Notification;
        Assert.Equal(TimeSpan.FromHours(24), back.Delay);
        Assert.Equal("이봐 내 고양이는? \n같이 찾으러 가줘! 잊지 않은거지?", back.Message);
        Assert.Null(back.Ticker);
        Assert.True(back.MultiLine);
        Assert.Equal("app_icon", back.LargeIcon);
        // Different ids keep the two reminders apart as separate entries.
        Assert.NotEqual(full.Id, back.Id);
    }

    [Theory]
    [InlineData(20)]
    [InlineData(25)]
    public void With_full_energy_only_the_come_back_reminder_is_scheduled(int energy)
    {
        // Set directly, without spending. The value 25 shows that energy above the cap counts as
        // full too.
        _f.Data.commonData.energy = energy;
        Application.NotifyPause(true);
        var only = Assert.Single(_f.Notifications.Scheduled);
        Assert.Equal(TimeSpan.FromHours(24), only.Notification.Delay);
    }

    [Fact]
    public void A_due_reminder_is_shown_while_in_the_background_and_focus_cancels_the_rest()
    {
        M.UseEnergy(4);
        Application.NotifyFocus(false);
        Application.NotifyPause(true);
        // ShowDue returns how many reminders it showed. One second early that is none, and at
        // exactly 480 seconds the reminder is due.
        Assert.Equal(0, _f.Notifications.ShowDue(_f.Clock.Now.AddSeconds(479)));
        Assert.Equal(1, _f.Notifications.ShowDue(_f.Clock.Now.AddSeconds(480)));
        Assert.Equal("라이프가 다 찼어요!", Assert.Single(_f.Notifications.Shown).Message);

        Application.NotifyPause(false);
        Application.NotifyFocus(true);
        Assert.Empty(_f.Notifications.PendingNotifications);
        // Two days is well past the 24 hours of the come-back reminder, so the zero shows that it
        // was really cancelled.
        Assert.Equal(0, _f.Notifications.ShowDue(_f.Clock.Now.AddDays(2)));
    }

    [Fact]
    public void Every_pause_schedules_anew_without_cancelling()
    {
        Application.NotifyPause(true);
        // Resuming without a focus notification leaves the first reminder pending. Energy is full,
        // so each pause adds just the come-back reminder, two in all.
        Application.NotifyPause(false);
        Application.NotifyPause(true);
        Assert.Equal(2, _f.Notifications.PendingNotifications.Count);
        Assert.Equal(0, _f.Notifications.CancelCount);
    }
}
