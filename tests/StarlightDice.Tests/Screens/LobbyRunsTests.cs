/*
 * Drives the lobby on a headless host with clicks and timed frames, and checks what coins, the
 * daily challenge and battle records do to the screen, the player's data and the saved text. A
 * test first puts the player in the wanted state, then opens the lobby and looks up its widgets.
 * The run's choices sit in the static InGameDataStorage and the saved text in the static
 * Preferences, so the class joins a shared xUnit collection, whose tests do not run in parallel.
 * xUnit makes a new instance for each test case, so each gets its own fixture.
 */
using StarlightDice.Battle;
using StarlightDice.Engine;
using StarlightDice.Engine.Storage;
using StarlightDice.Player;
using StarlightDice.Screens.Daily;
using StarlightDice.Screens.Lobby;
using StarlightDice.Shell;
using StarlightDice.Tests.Data;
using StarlightDice.UI;

namespace StarlightDice.Tests.Screens;

/// <summary>The lobby's coins, daily challenge and records: buying a booster with coins, the counter, the daily button, the records popup.</summary>
[Collection(DataStatics.Collection)]
public sealed class LobbyRunsTests : IDisposable
{
    private readonly LobbyFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Reads the saved text and not the live user data, so a change made only in memory fails the
    /// assert.
    /// </summary>
    private UserData Saved() => JsonRecords.FromJson<UserData>(Preferences.GetString(PlayerDataManager.SaveKey));

    /// <summary>
    /// The cases are more than the price, exactly the price, which leaves 0 coins, and one coin
    /// short, which leaves the coins untouched.
    /// </summary>
    [Theory]
    [InlineData(100, true)]
    [InlineData(CoinPrices.Booster, true)]
    [InlineData(CoinPrices.Booster - 1, false)]
    public void A_booster_is_bought_with_coins_only_when_there_are_enough(int coins, bool bought)
    {
        _f.Player.GainCoin(coins);
        _f.Open();
        _f.Click(SceneManager.FindFirst<ButtonAttackBooster>()!.Node);
        _f.Host.RunFor(0.4f);
        _f.Click(_f.Named("Buy With Coins"));
        _f.Host.RunFor(0.4f);

        Assert.Equal(bought, InGameDataStorage.applyAttackBooster);
        Assert.False(InGameDataStorage.applyHPBooster);
        // The coin purchase must not go by way of an advert.
        Assert.Equal(0, _f.Adverts.Shown);
        var left = bought ? coins - CoinPrices.Booster : coins;
        Assert.Equal(left, _f.Player.GetCoinAmount());
        if (bought)
        {
            Assert.Equal(E_Popup.Null, _f.TopPopup);
            Assert.Equal(left, Saved().commonData.coin);
            Assert.True(SceneManager.FindFirst<ButtonAttackBooster>()!.imageOn!.Enabled);
        }
        else
        {
            Assert.Equal(E_Popup.PopupNotice, _f.TopPopup);
            Assert.Equal("Not enough coins. Clearing stages earns coins.", ((PopupNotice)PopupManager.Instance.GetCurrentPopup()!).textDesc!.Text);
        }
    }

    [Fact]
    public void The_coin_counter_counts_over_to_a_new_amount_and_swells_while_it_does()
    {
        _f.Player.GainCoin(20);
        _f.Open();
        var coins = SceneManager.FindFirst<CoinText>()!;
        Assert.Equal("20", coins.textJewel!.Text);

        _f.Player.GainCoin(100);
        _f.Host.RunFor(CoinText.CountSeconds / 2);
        var midway = coins.GetCurrentTextInt();
        // The count runs from 20 to 120, so halfway it must be strictly between them. The wide
        // range leaves the shape of the curve free.
        Assert.InRange(midway, 21, 119);
        Assert.True(coins.Node.LocalScale.X > 1.05f, $"scale {coins.Node.LocalScale.X} while counting");

        // With the half already run this makes one and a half times the count, so the text and the
        // scale must have landed on their exact end values.
        _f.Host.RunFor(CoinText.CountSeconds);
        Assert.Equal("120", coins.textJewel.Text);
        Assert.Equal(1f, coins.Node.LocalScale.X);
        Assert.False(coins.IsCounting);

        // A spend counts down the same way.
        Assert.True(_f.Player.TrySpendCoins(CoinPrices.Booster));
        _f.Host.RunFor(CoinText.CountSeconds + 0.1f);
        Assert.Equal((120 - CoinPrices.Booster).ToString(System.Globalization.CultureInfo.InvariantCulture), coins.textJewel.Text);
    }

    [Fact]
    public void The_daily_button_starts_the_days_run_for_free_scored_once_then_as_a_retry_and_shows_the_streak()
    {
        _f.Open();
        var daily = SceneManager.FindFirst<ButtonDaily>()!;
        Assert.Equal(("Daily", "0-day streak"), (daily.textCaption!.Text, daily.textStreak!.Text));

        _f.Click(daily.Node);
        var today = DailyChallenge.Today();
        Assert.Equal(DailyChallenge.For(today), InGameDataStorage.daily);
        // The attempt is scored, its date is saved and no energy is taken by the click itself,
        // while the scene is still switching.
        Assert.True(InGameDataStorage.dailyScored);
        Assert.Equal(20, _f.Player.GetEnergyAmount());
        Assert.True(SceneControlManager.Instance.IsSwitching);
        Assert.Equal(PlayerDataManager.DailyKey(today), Saved().runsData.dailyLastDate);

        _f.Host.RunUntil(() => !SceneControlManager.Instance.IsSwitching, 10);
        _f.Return();
        // The button is looked up again, since the earlier one belongs to the lobby shown before
        // the run.
        daily = SceneManager.FindFirst<ButtonDaily>()!;
        _f.Host.Step();
        Assert.Equal(("Retry daily", "1-day streak"), (daily.textCaption!.Text, daily.textStreak!.Text));
        _f.Click(daily.Node);
        // A second start on the same date is unscored, and the streak stays at 1.
        Assert.False(InGameDataStorage.dailyScored);
        Assert.Equal(1, _f.Player.GetRunsData().dailyStreak);

        // A chapter's play afterwards is no daily.
        InGameDataStorage.SelectChapter(1);
        Assert.Null(InGameDataStorage.daily);
    }

    [Fact]
    public void The_records_button_opens_the_records_as_the_record_keeps_them()
    {
        _f.Player.RecordBattle(chapter: 1, heroId: 1, won: true, stagesWon: 4, turns: 31, revives: 1);
        _f.Player.RecordBattle(chapter: 2, heroId: 1, won: false, stagesWon: 2, turns: 9, revives: 0);
        _f.Player.StageClear(1, 4, 104);
        _f.Player.StartDailyAttempt(DailyChallenge.Today());
        _f.Player.RecordDailyResult(DailyChallenge.Today(), 3, 41, 4);
        _f.Open();
        _f.Click(_f.Named("Records"));
        _f.Host.RunFor(0.4f);
        Assert.Equal(E_Popup.PopupRecords, _f.TopPopup);
        var records = (PopupRecords)PopupManager.Instance.GetCurrentPopup()!;
        // Turns are 31 + 9 = 40 and revives 1 + 0 = 1. The daily result's 41 turns stay out of
        // these totals.
        Assert.Equal("Battles 2 · Wins 1 · Losses 1\nTurns 40 · Revives 1", records.textTotals!.Text);
        // Chapter 2 reads 0/4 although its lost battle won 2 stages: only StageClear feeds the
        // best, and it was called for chapter 1 alone.
        Assert.StartsWith("Chapter 1: best 4/4 · fewest 31 turns\nChapter 2: best 0/4", records.textChapters!.Text);
        Assert.Equal("Warrior: best 4 stages · 1 wins", records.textHeroes!.Text);
        Assert.Equal($"Daily best {PlayerDataManager.DailyKey(DailyChallenge.Today())}: 3/3 · 41 turns · ♥4\nStreak 1 days (best 1)", records.textDaily!.Text);
        _f.Host.AssertNoUnexpectedErrors();
    }
}
