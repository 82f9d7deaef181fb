using System.Collections;
using StarlightDice.Data;
using StarlightDice.Engine;
using StarlightDice.Services.Notifications;

namespace StarlightDice.Player;

/// <summary>Energy with its timed recovery, coins, and the reminders scheduled when the app goes to the background.</summary>
public sealed partial class PlayerDataManager
{
    public const string ReminderTitle = "별빛주사위";
    public const string EnergyFullMessage = "라이프가 다 찼어요!";
    public const string ComeBackMessage = "이봐 내 고양이는? \n같이 찾으러 가줘! 잊지 않은거지?";
    public const string ReminderIcon = "app_icon";

    public static readonly TimeSpan ComeBackDelay = TimeSpan.FromHours(24);

    public int GetEnergyAmount() => Data.commonData.energy;

    public void GainEnergy(int amount)
    {
        if (amount <= 0)
        {
            return;
        }

        Data.commonData.energy = Saturated((long)Data.commonData.energy + amount);
        PlayEvent(EventType.Energy_Change);
    }

    public void UseEnergy(int amount)
    {
        var common = Data.commonData;
        var before = common.energy;
        common.energy = Saturated((long)before - amount);
        var cap = OptionDataManager.GetMaxEnergy();
        if (before >= cap && common.energy < cap)
        {
            common.EnergyRecoverStartTime = WallClock.Now;
        }

        PlayEvent(EventType.Energy_Change);
    }

    public void RecoverEnergy()
    {
        StopRoutine(recoverEnergyRoutine);
        recoverEnergyRoutine = StartRoutine(RecoverEnergyRoutine());
    }

    /// <summary>Time left in the current recovery period; negative once it is over (also while energy is full).</summary>
    /// <remarks>
    /// Computed as a span, never as a date: a saved start near the last representable date or a negative period
    /// option would otherwise throw every frame the gauge asks.
    /// </remarks>
    public TimeSpan GetEnergyRecoverRemainTime() =>
        Data.commonData.EnergyRecoverStartTime - WallClock.Now + TimeSpan.FromSeconds(OptionDataManager.GetEnergyRecoverTime());

    public int GetCoinAmount() => Data.commonData.coin;

    public void GainCoin(int amount)
    {
        if (amount <= 0)
        {
            return;
        }

        Data.commonData.coin = Saturated((long)Data.commonData.coin + amount);
        PlayEvent(EventType.Coin_Change);
    }

    public void UseCoin(int amount)
    {
        Data.commonData.coin = Saturated((long)Data.commonData.coin - amount);
        PlayEvent(EventType.Coin_Change);
    }

    // One wait object for every tick: the routine runs in every scene and must not allocate each second.
    private static readonly WaitForSeconds OneSecond = new(1f);

    private IEnumerator RecoverEnergyRoutine()
    {
        while (true)
        {
            yield return OneSecond;
            CatchUpEnergy();
        }
    }

    /// <summary>
    /// One point per full period since the recovery start, each moving the start on by exactly one period. A clock
    /// set back gives a negative elapsed time, which adds nothing.
    /// </summary>
    internal void CatchUpEnergy()
    {
        if (userData is null)
        {
            return;
        }

        var common = userData.commonData;
        while (common.energy < OptionDataManager.GetMaxEnergy())
        {
            var period = OptionDataManager.GetEnergyRecoverTime();
            var start = common.EnergyRecoverStartTime;
            var elapsed = (WallClock.Now - start).TotalSeconds;
            if (!(elapsed > period))
            {
                break;
            }

            common.EnergyRecoverStartTime = AddSecondsSafely(start, period);
            GainEnergy(1);
        }
    }

    private void ScheduleReminders()
    {
        if (userData is null)
        {
            return;
        }

        var service = LocalNotifications.Current;
        var seconds = (long)(OptionDataManager.GetMaxEnergy() - GetEnergyAmount()) * OptionDataManager.GetEnergyRecoverTime();
        seconds = Math.Min(seconds, int.MaxValue);
        if (seconds >= 1)
        {
            service.Schedule(new LocalNotification(service.NewId(), TimeSpan.FromSeconds(seconds), ReminderTitle,
                EnergyFullMessage, EnergyFullMessage, MultiLine: false, ReminderIcon));
        }

        service.Schedule(new LocalNotification(service.NewId(), ComeBackDelay, ReminderTitle,
            ComeBackMessage, Ticker: null, MultiLine: true, ReminderIcon));
    }

    private static void CancelReminders() => LocalNotifications.Current.CancelAll();

    // Counters stop at the ends of int instead of wrapping round to the other sign.
    private static int Saturated(long value) => (int)Math.Clamp(value, int.MinValue, int.MaxValue);

    private static DateTime AddSecondsSafely(DateTime start, int seconds)
    {
        var ticks = start.Ticks + (long)seconds * TimeSpan.TicksPerSecond;
        return ticks < DateTime.MinValue.Ticks ? DateTime.MinValue
            : ticks > DateTime.MaxValue.Ticks ? DateTime.MaxValue
            : new DateTime(ticks, start.Kind);
    }
}
