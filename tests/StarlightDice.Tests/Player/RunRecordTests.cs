/*
 * Runs the player data manager on a booted fixture and checks the run record it keeps: coins,
 * battle totals and bests, daily attempts and streaks. xUnit builds the class anew for each case,
 * so every case starts with its own fixture. Some checks read the live record, others call Restart
 * first and so read what was reloaded from the store. A test that needs an older or damaged save
 * must write it to the store before Boot, which loads it.
 */
using StarlightDice.Engine.Storage;
using StarlightDice.Player;

namespace StarlightDice.Tests.Player;

/// <summary>Spending coins, the battle records and the daily challenge's attempts and streak, as the record keeps them.</summary>
public sealed class RunRecordTests : IDisposable
{
    private readonly PlayerFixture _f = new(new DateTime(2027, 1, 4, 10, 0, 0));

    public void Dispose() => _f.Dispose();

    [Theory]
    [InlineData(50, 40, true, 10)]
    [InlineData(40, 40, true, 0)]
    [InlineData(39, 40, false, 39)]
    [InlineData(0, 40, false, 0)]
    [InlineData(10, 0, false, 10)]
    [InlineData(10, -5, false, 10)]
    public void Coins_are_spent_only_when_there_are_enough_and_never_go_below_zero(int coins, int price, bool paid, int left)
    {
        // A price must be above zero as well as affordable: with 10 coins, a price of 0 or -5 is
        // refused and 10 remain, so a negative price cannot add coins. Spending the exact amount
        // is allowed, 40 - 40 = 0.
        var m = _f.Boot();
        m.userData!.commonData.coin = coins;
        var events = 0;
        m.AddEvent(PlayerDataManager.EventType.Coin_Change, () => events++);
        Assert.Equal(paid, m.TrySpendCoins(price));
        Assert.Equal(left, m.GetCoinAmount());
        // Listeners hear one change for a payment and nothing for a refusal.
        Assert.Equal(paid ? 1 : 0, events);
    }

    [Fact]
    public void Battle_records_keep_counts_and_bests_and_survive_a_restart()
    {
        var m = _f.Boot();
        m.RecordBattle(chapter: 1, heroId: 1, won: true, stagesWon: 4, turns: 30, revives: 1);
        m.RecordBattle(chapter: 1, heroId: 1, won: true, stagesWon: 4, turns: 41, revives: 0);
        m.RecordBattle(chapter: 2, heroId: 1, won: false, stagesWon: 2, turns: 12, revives: 1);
        m.RecordBattle(chapter: 1, heroId: 2, won: false, stagesWon: 1, turns: 5, revives: 0);

        var runs = _f.Restart().GetRunsData();
        // Totals take in lost battles too: turns are 30 + 41 + 12 + 5 = 88 and revives 1 + 0 + 1 +
        // 0 = 2.
        Assert.Equal((4, 2, 2, 88, 2), (runs.battles, runs.wins, runs.losses, runs.turns, runs.revives));
        // The best is the lowest turn count among won battles. Chapter 1 keeps 30 over 41, the
        // 5-turn loss there does not count, and chapter 2, only lost, gets no entry.
        Assert.Equal(new Dictionary<int, int> { [1] = 30 }, runs.chapterBestTurns);
        // Best stages count losses as well, so hero 2 has an entry here but none in heroWins.
        Assert.Equal(new Dictionary<int, int> { [1] = 4, [2] = 1 }, runs.heroBestStages);
        Assert.Equal(new Dictionary<int, int> { [1] = 2 }, runs.heroWins);
    }

    [Fact]
    public void A_record_saved_before_the_records_existed_loads_unchanged_and_counts_from_zero()
    {
        // The order of the keys matters, because the checks at the end cut this text at
        // "loginData" and "settingData" and look for the pieces in the new save.
        const string old = "{\"commonData\":{\"coin\":75,\"energy\":12,\"isRated\":false,\"energyRecoverStartTime\":\"2027-01-03 08:00:00\"}," +
                           "\"dailyData\":{},\"loginData\":{\"loginDayCount\":3,\"prevAccessVersion\":10003,\"lastAccessVersion\":10003," +
                           "\"registerTime\":\"2027-01-01 09:00:00\",\"prevAccessTime\":\"2027-01-02 09:00:00\"," +
                           "\"lastAccessTime\":\"2027-01-03 09:00:00\"},\"settingData\":{\"SFXOn\":false,\"BGMOn\":true}," +
                           "\"stageData\":{\"clearStageList\":[101,102],\"clearChapterList\":[1],\"highScore\":{\"keys\":[1],\"values\":[4]}," +
                           "\"showedPrologueChapterList\":[1],\"showedEpilogueChapterList\":[]}}";
        _f.Store.SetString(PlayerDataManager.SaveKey, old);
        var m = _f.Boot();
        m.SaveData();

        var before = JsonRecords.FromJson<UserData>(old);
        var after = JsonRecords.FromJson<UserData>(_f.Store.GetString(PlayerDataManager.SaveKey));
        Assert.Equal(JsonRecords.ToJson(before.commonData), JsonRecords.ToJson(after.commonData));
        Assert.Equal(JsonRecords.ToJson(before.settingData), JsonRecords.ToJson(after.settingData));
        Assert.Equal(JsonRecords.ToJson(before.stageData), JsonRecords.ToJson(after.stageData));
        Assert.Equal(JsonRecords.ToJson(new UserRunsData()), JsonRecords.ToJson(after.runsData));
        // Only the login times moved (this start); the old keys keep their places and the new parts come after them.
        var saved = _f.Store.GetString(PlayerDataManager.SaveKey);
        Assert.StartsWith(old[..old.IndexOf("\"loginData\"", StringComparison.Ordinal)], saved);
        // The slice stops before the closing brace of the whole record, since heroData must now
        // follow stageData directly.
        Assert.Contains(old[old.IndexOf("\"settingData\"", StringComparison.Ordinal)..^1] + ",\"heroData\":{", saved);
        Assert.Contains("},\"runsData\":{", saved);
    }

    [Fact]
    public void Stored_nulls_in_the_records_read_as_empty()
    {
        _f.Store.SetString(PlayerDataManager.SaveKey, "{\"runsData\":{\"battles\":3,\"chapterBestTurns\":null,\"dailyLastDate\":null}}");
        var runs = _f.Boot().GetRunsData();
        Assert.Equal(3, runs.battles);
        Assert.Empty(runs.chapterBestTurns);
        Assert.Equal(0, runs.dailyStreak);
        // With no last date stored, no day counts as played, so the day's scored attempt is still
        // open.
        Assert.True(_f.Manager.IsDailyScoredAttemptLeft(new DateOnly(2027, 1, 4)));
    }

    // Each day played in order: whether its first attempt is scored, the streak after it, and the lobby's streak the next day.
    [Theory]
    [InlineData("2027-01-04", "2027-01-04:scored:1")]
    [InlineData("2027-01-04 2027-01-04 2027-01-04", "2027-01-04:scored:1 2027-01-04:retry:1 2027-01-04:retry:1")]
    [InlineData("2027-01-04 2027-01-05 2027-01-06", "2027-01-04:scored:1 2027-01-05:scored:2 2027-01-06:scored:3")]
    [InlineData("2027-01-04 2027-01-05 2027-01-07", "2027-01-04:scored:1 2027-01-05:scored:2 2027-01-07:scored:1")]
    [InlineData("2026-12-31 2027-01-01", "2026-12-31:scored:1 2027-01-01:scored:2")]
    [InlineData("2027-01-05 2027-01-04", "2027-01-05:scored:1 2027-01-04:retry:1")]
    public void One_scored_attempt_a_day_and_a_streak_of_days_in_a_row(string days, string expected)
    {
        var m = _f.Boot();
        var seen = new List<string>();
        foreach (var text in days.Split(' '))
        {
            var day = DateOnly.Parse(text, System.Globalization.CultureInfo.InvariantCulture);
            // An attempt is scored only on a day later than the last one played. The day right
            // after adds one to the streak, also across a year's end; a skipped day starts again
            // at 1; an earlier day is a retry and leaves the streak alone.
            var scored = m.StartDailyAttempt(day);
            seen.Add($"{text}:{(scored ? "scored" : "retry")}:{m.GetRunsData().dailyStreak}");
        }

        Assert.Equal(expected, string.Join(' ', seen));
    }

    [Fact]
    public void The_lobby_streak_lasts_through_the_next_day_and_the_best_daily_result_is_kept()
    {
        var m = _f.Boot();
        var day = new DateOnly(2027, 1, 4);
        m.StartDailyAttempt(day);
        m.StartDailyAttempt(day.AddDays(1));
        // The last attempt was on day + 1, so a streak of 2 still shows on day + 2 and reads 0
        // from day + 3.
        Assert.Equal(2, m.GetDailyStreak(day.AddDays(1)));
        Assert.Equal(2, m.GetDailyStreak(day.AddDays(2)));
        Assert.Equal(0, m.GetDailyStreak(day.AddDays(3)));
        Assert.Equal(2, m.GetRunsData().dailyBestStreak);

        // More stages win first, then fewer turns: 1 stage in 10 turns loses to 2 in 30 despite
        // more hp. An equal result is refused, so the earlier holder stays, and 41 turns then beat
        // 50.
        Assert.True(m.RecordDailyResult(day, stages: 2, turns: 30, hp: 3));
        Assert.False(m.RecordDailyResult(day, stages: 1, turns: 10, hp: 6));
        Assert.True(m.RecordDailyResult(day.AddDays(1), stages: 3, turns: 50, hp: 1));
        Assert.False(m.RecordDailyResult(day, stages: 3, turns: 50, hp: 1));
        Assert.True(m.RecordDailyResult(day, stages: 3, turns: 41, hp: 4));
        var runs = _f.Restart().GetRunsData();
        Assert.Equal(("2027-01-04", 3, 41, 4), (runs.dailyBestDate, runs.dailyBestStages, runs.dailyBestTurns, runs.dailyBestHp));
    }
}
