/*
 * Checks what the player record keeps between starts: login days, access times and versions, stage
 * and chapter progress, and scenes already shown. It also covers the event lists through which
 * widgets hear of changes. Boot loads the stored record, and Restart saves it, destroys the
 * manager's node and boots again, so moving the clock between the two imitates a later start.
 * Pause, resume and quit notifications go through Application, as they would in the running game.
 */
using StarlightDice.Data;
using StarlightDice.Engine;
using StarlightDice.Engine.Platform;
using StarlightDice.Player;

namespace StarlightDice.Tests.Player;

public sealed class LoginAndProgressTests : IDisposable
{
    /// <summary>
    /// One minute before the new year, so that even a short absence ends on another calendar day.
    /// </summary>
    private readonly PlayerFixture _f = new(new DateTime(2024, 12, 31, 23, 59, 0));

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// The dates count, not the hours: 23:59 to 00:01 is one day, while 00:00 to 23:59:59 is none.
    /// From 1 January 2024 to 2 March 2025 it is 366 days of the leap year plus 60, so 426. Going
    /// back inside one year gives a negative gap, but going back over a year boundary gives 0.
    /// </summary>
    public static TheoryData<DateTime, DateTime, int> DayGaps => new()
    {
        { new(2024, 5, 10, 23, 59, 0), new(2024, 5, 11, 0, 1, 0), 1 },
        { new(2024, 5, 10, 0, 0, 0), new(2024, 5, 10, 23, 59, 59), 0 },
        { new(2024, 12, 31, 23, 59, 0), new(2025, 1, 1, 0, 0, 0), 1 },
        { new(2024, 2, 28, 12, 0, 0), new(2024, 3, 1, 12, 0, 0), 2 },
        { new(2023, 2, 28, 12, 0, 0), new(2023, 3, 1, 12, 0, 0), 1 },
        { new(2023, 12, 31, 0, 0, 0), new(2024, 12, 31, 0, 0, 0), 366 },
        { new(2024, 1, 1, 0, 0, 0), new(2025, 3, 2, 0, 0, 0), 426 },
        { new(2024, 5, 11, 0, 0, 0), new(2024, 5, 10, 0, 0, 0), -1 },
        { new(2025, 1, 1, 0, 0, 0), new(2024, 12, 31, 0, 0, 0), 0 },
        { DateTime.MinValue, new(2024, 5, 10, 0, 0, 0), 739015 },
    };

    [Theory]
    [MemberData(nameof(DayGaps))]
    public void GetDayGap_counts_calendar_days_between_the_dates(DateTime before, DateTime after, int expected) =>
        Assert.Equal(expected, PlayerDataManager.GetDayGap(before, after));

    [Fact]
    public void A_second_start_on_the_same_day_adds_no_day_and_remembers_the_first_start()
    {
        // Set before Boot, because loading the data records the login with the current time.
        _f.Clock.Now = new DateTime(2024, 5, 10, 8, 0, 0);
        _f.Boot();
        _f.Clock.Now = new DateTime(2024, 5, 10, 22, 0, 0);
        var again = _f.Restart();
        Assert.Equal(1, again.userData!.loginData.loginDayCount);
        // The second login moves the last access time to the previous one, while the register time
        // stays that of the very first start.
        Assert.Equal(new DateTime(2024, 5, 10, 8, 0, 0), again.userData.loginData.PrevAccessTime);
        Assert.Equal(new DateTime(2024, 5, 10, 8, 0, 0), again.userData.loginData.RegisterTime);
        Assert.False(again.IsFirstPlay());
    }

    [Theory]
    [InlineData(2024, 12, 31, 2025, 1, 1)]
    [InlineData(2024, 1, 1, 2025, 3, 2)]
    [InlineData(2024, 2, 28, 2024, 2, 29)]
    [InlineData(2024, 2, 29, 2024, 3, 1)]
    public void The_first_start_on_a_later_day_adds_exactly_one_login_day(int y1, int m1, int d1, int y2, int m2, int d2)
    {
        _f.Clock.Now = new DateTime(y1, m1, d1, 23, 59, 0);
        _f.Boot();
        var daily = _f.Data.dailyData;
        _f.Clock.Now = new DateTime(y2, m2, d2, 0, 1, 0);
        var again = _f.Restart();
        // The size of the gap does not matter: 1 January 2024 to 2 March 2025 spans 426 days and
        // still raises the count only from 1 to 2.
        Assert.Equal(2, again.userData!.loginData.loginDayCount);
        Assert.NotSame(daily, again.userData.dailyData);
    }

    [Fact]
    public void A_clock_set_back_a_year_adds_no_login_day()
    {
        _f.Boot();
        // The clock now lies before the last access, so the gap is not positive and the count
        // stays at 1.
        _f.Clock.Now = new DateTime(2023, 6, 1, 12, 0, 0);
        var again = _f.Restart();
        Assert.Equal(1, again.userData!.loginData.loginDayCount);
    }

    [Fact]
    public void Versions_move_from_last_to_previous_and_an_unparsable_version_reads_zero()
    {
        _f.Boot();
        // The fixture booted with "1.0.3", stored as 10003. The new version reads as 1 × 10000 + 1
        // × 100 + 0 = 10100, and the older number moves to the previous field.
        SystemInfo.AppVersion = "1.1.0";
        _f.Manager.SetLoginData();
        Assert.Equal(10003, _f.Data.loginData.prevAccessVersion);
        Assert.Equal(10100, _f.Data.loginData.lastAccessVersion);
        SystemInfo.AppVersion = "dev";
        _f.Manager.SetLoginData();
        Assert.Equal(0, _f.Data.loginData.lastAccessVersion);
    }

    [Theory]
    [InlineData(29, 1)]
    [InlineData(30, 2)]
    [InlineData(60 * 5, 2)]
    public void A_resume_runs_the_login_only_after_thirty_minutes(int minutes, int expectedDays)
    {
        _f.Boot();
        Application.NotifyPause(true);
        // Both 29 and 30 minutes lead past midnight, so the date alone does not decide. The login
        // runs only if the absence reached thirty minutes, with exactly thirty included.
        _f.Clock.Advance(TimeSpan.FromMinutes(minutes));
        Application.NotifyPause(false);
        Assert.Equal(expectedDays, _f.Data.loginData.loginDayCount);
        // Without a login the last access time stays that of the boot, so a short break does not
        // count as a new access.
        Assert.Equal(minutes >= 30 ? _f.Clock.Now : new DateTime(2024, 12, 31, 23, 59, 0), _f.Data.loginData.LastAccessTime);
    }

    [Fact]
    public void Pausing_saves_the_record_and_quitting_saves_it_again()
    {
        var m = _f.Boot();
        m.GainCoin(2);
        Application.NotifyPause(true);
        // Looks at the stored text itself, not at the manager's memory, to show that the pause has
        // written the record.
        Assert.Contains("\"coin\":2", _f.Store.GetString(PlayerDataManager.SaveKey), StringComparison.Ordinal);
        Assert.Equal(_f.Clock.Now, m.pauseTime);
        m.GainCoin(3);
        Application.NotifyQuit();
        Assert.Contains("\"coin\":5", _f.Store.GetString(PlayerDataManager.SaveKey), StringComparison.Ordinal);
    }

    [Fact]
    public void Best_score_keeps_the_highest_stage_and_cleared_maps_are_listed_once()
    {
        var m = _f.Boot();
        m.StageClear(1, 2, 101);
        // A lower stage cleared afterwards must not reduce the best score of 2. The repeat on the
        // next line must not list map 101 a second time.
        m.StageClear(1, 1, 102);
        m.StageClear(1, 2, 101);
        Assert.Equal(2, m.GetBestScore(1));
        // A chapter without any record scores 0 and does not fail.
        Assert.Equal(0, m.GetBestScore(9));
        Assert.Equal([101, 102], _f.Data.stageData.clearStageList);
        Assert.True(m.IsClearStage(102));
        Assert.False(m.IsClearStage(103));
    }

    [Fact]
    public void A_chapter_opens_once_the_previous_one_is_cleared_and_it_exists_in_the_table()
    {
        var m = _f.Boot();
        Assert.True(m.CanPlayChapter(1));
        Assert.False(m.CanPlayChapter(2));

        m.ClearChapter(1);
        m.ClearChapter(1);
        Assert.Equal([1], _f.Data.stageData.clearChapterList);
        // Clearing chapter 1 is not enough while the chapter table has no entry for chapter 2.
        // Both conditions must hold.
        Assert.False(m.CanPlayChapter(2));

        GameDataManager.chapterList.Add(2, new SpecChapter { chapter_id = 2 });
        Assert.True(m.CanPlayChapter(2));
        // Chapter 3 fails on both counts: chapter 2 is not cleared and the table has no entry for
        // 3.
        Assert.False(m.CanPlayChapter(3));
    }

    [Fact]
    public void Prologues_and_epilogues_are_remembered_once_each()
    {
        var m = _f.Boot();
        m.ShowPrologue(1);
        m.ShowPrologue(1);
        m.ShowEpilogue(2);
        Assert.True(m.IsShowedPrologue(1));
        // Prologues and epilogues are kept apart, so having seen the prologue of chapter 1 says
        // nothing about its epilogue.
        Assert.False(m.IsShowedEpilogue(1));
        Assert.True(m.IsShowedEpilogue(2));
        Assert.Equal([1], _f.Data.stageData.showedPrologueChapterList);
    }

    [Fact]
    public void Event_chains_call_in_order_remove_the_last_equal_callback_and_stay_as_empty_entries()
    {
        var m = _f.Boot();
        var calls = new List<string>();
        Action a = () => calls.Add("a");
        Action b = () => calls.Add("b");
        m.AddEvent(PlayerDataManager.EventType.Coin_Change, a);
        m.AddEvent(PlayerDataManager.EventType.Coin_Change, b);
        // The same callback may be added twice and is then called twice, each time at its own
        // place in the order.
        m.AddEvent(PlayerDataManager.EventType.Coin_Change, a);
        m.PlayEvent(PlayerDataManager.EventType.Coin_Change);
        Assert.Equal(["a", "b", "a"], calls);

        calls.Clear();
        // One call removes one entry, searching from the end: a, b, a becomes a, b. Removing the
        // first match would leave b, a.
        m.RemoveEvent(PlayerDataManager.EventType.Coin_Change, a);
        m.PlayEvent(PlayerDataManager.EventType.Coin_Change);
        Assert.Equal(["a", "b"], calls);

        m.RemoveEvent(PlayerDataManager.EventType.Coin_Change, a);
        m.RemoveEvent(PlayerDataManager.EventType.Coin_Change, b);
        // Removing from an event type that has no list must neither fail nor create one, as the
        // ContainsKey check below shows.
        m.RemoveEvent(PlayerDataManager.EventType.Energy_Change, b);
        Assert.Equal(0, m.eventList[PlayerDataManager.EventType.Coin_Change].Count);
        Assert.False(m.eventList.ContainsKey(PlayerDataManager.EventType.Energy_Change));
        // Playing an event type without a list does nothing.
        m.PlayEvent(PlayerDataManager.EventType.Energy_Change);
    }

    // Widgets subscribe with method groups: each use makes a new delegate, equal in target and method.
    [Fact]
    public void A_method_group_removes_the_callback_it_added()
    {
        var m = _f.Boot();
        var a = new Counter();
        var b = new Counter();
        m.AddEvent(PlayerDataManager.EventType.Coin_Change, a.Hit);
        m.AddEvent(PlayerDataManager.EventType.Coin_Change, b.Hit);
        // Both counters share the method Hit and differ only in the target object, so a comparison
        // by method alone could remove the wrong one. The single coin event must reach b and not
        // a.
        m.RemoveEvent(PlayerDataManager.EventType.Coin_Change, a.Hit);
        m.GainCoin(1);
        Assert.Equal((0, 1), (a.Hits, b.Hits));
    }

    private sealed class Counter
    {
        public int Hits { get; private set; }

        public void Hit() => Hits++;
    }

    [Fact]
    public void A_listener_may_unsubscribe_while_it_is_called()
    {
        var m = _f.Boot();
        var calls = 0;
        // Declared first, so that the lambda can refer to the variable it is stored in. By the
        // time the callback runs, the variable holds the delegate.
        Action? self = null;
        self = () =>
        {
            calls++;
            m.RemoveEvent(PlayerDataManager.EventType.Energy_Change, self!);
        };
        m.AddEvent(PlayerDataManager.EventType.Energy_Change, self);
        m.AddEvent(PlayerDataManager.EventType.Energy_Change, () => calls += 10);
        // The removal during this call must not make the second listener miss its turn: 1 + 10 =
        // 11. The next gain reaches only the second one, which adds 10 and makes 21.
        m.GainEnergy(1);
        m.GainEnergy(1);
        Assert.Equal(21, calls);
    }
}
