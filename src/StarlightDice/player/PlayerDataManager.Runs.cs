using System.Globalization;

namespace StarlightDice.Player;

/// <summary>What coins are earned and cost: the lobby shows the prices, the battle pays the rewards.</summary>
public static class CoinPrices
{
    /// <summary>A stage won for the first time.</summary>
    public const int FirstStageClear = 20;

    /// <summary>A stage won again in a later battle.</summary>
    public const int RepeatStageClear = 5;

    /// <summary>On top of the last stage's reward, the first time the chapter is cleared.</summary>
    public const int FirstChapterClear = 60;

    /// <summary>On top of the last stage's reward, every later clear of the chapter.</summary>
    public const int RepeatChapterClear = 15;

    /// <summary>One booster for the next battle, instead of watching the advert.</summary>
    public const int Booster = 40;

    /// <summary>A locked hero, before its chapter is cleared.</summary>
    public const int HeroUnlock = 400;
}

/// <summary>Coins earned by play and spent with a check; the battle counts and bests; the daily challenge's attempts and streak.</summary>
public sealed partial class PlayerDataManager
{
    /// <summary>Pays a won stage (the first win of its map pays more); the coins it gave.</summary>
    public int RewardStageClear(bool firstClear)
    {
        var coins = firstClear ? CoinPrices.FirstStageClear : CoinPrices.RepeatStageClear;
        GainCoin(coins);
        return coins;
    }

    /// <summary>Pays a cleared chapter's bonus (the first clear pays more); the coins it gave.</summary>
    public int RewardChapterClear(bool firstClear)
    {
        var coins = firstClear ? CoinPrices.FirstChapterClear : CoinPrices.RepeatChapterClear;
        GainCoin(coins);
        return coins;
    }

    /// <summary>Takes <paramref name="price"/> coins when there are that many; otherwise nothing changes. True when paid.</summary>
    public bool TrySpendCoins(int price)
    {
        if (price <= 0 || Data.commonData.coin < price)
        {
            return false;
        }

        UseCoin(price);
        return true;
    }

    public UserRunsData GetRunsData() => Data.runsData;

    /// <summary>Counts one finished battle (won, lost or left) into the records.</summary>
    public void RecordBattle(int chapter, int heroId, bool won, int stagesWon, int turns, int revives)
    {
        var runs = Data.runsData;
        runs.battles = Add(runs.battles, 1);
        if (won)
        {
            runs.wins = Add(runs.wins, 1);
            runs.heroWins[heroId] = Add(runs.heroWins.GetValueOrDefault(heroId), 1);
            if (chapter > 0 && (!runs.chapterBestTurns.TryGetValue(chapter, out var best) || turns < best))
            {
                runs.chapterBestTurns[chapter] = Math.Max(0, turns);
            }
        }
        else
        {
            runs.losses = Add(runs.losses, 1);
        }

        runs.turns = Add(runs.turns, Math.Max(0, turns));
        runs.revives = Add(runs.revives, Math.Max(0, revives));
        if (stagesWon > runs.heroBestStages.GetValueOrDefault(heroId))
        {
            runs.heroBestStages[heroId] = stagesWon;
        }
    }

    /// <summary>The UTC day a daily challenge belongs to, as the record keeps it.</summary>
    public static string DailyKey(DateOnly date) => date.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);

    /// <summary>Whether the day's one scored attempt is still to be played.</summary>
    public bool IsDailyScoredAttemptLeft(DateOnly date) => !(ParseDay(Data.runsData.dailyLastDate) is { } last && date <= last);

    /// <summary>
    /// Starts an attempt at the day's daily challenge; true when it is the day's scored one (the first), which also
    /// moves the streak on. Later attempts that day, and any day not after the last scored one (a clock set back),
    /// are unscored.
    /// </summary>
    public bool StartDailyAttempt(DateOnly date)
    {
        if (!IsDailyScoredAttemptLeft(date))
        {
            return false;
        }

        var runs = Data.runsData;
        runs.dailyStreak = ParseDay(runs.dailyLastDate) is { } last && last.AddDays(1) == date ? Add(runs.dailyStreak, 1) : 1;
        runs.dailyBestStreak = Math.Max(runs.dailyBestStreak, runs.dailyStreak);
        runs.dailyLastDate = DailyKey(date);
        return true;
    }

    /// <summary>Keeps a scored attempt's result when it beats the best: more stages, then fewer turns, then more hp.</summary>
    public bool RecordDailyResult(DateOnly date, int stages, int turns, int hp)
    {
        var runs = Data.runsData;
        var better = runs.dailyBestDate.Length == 0
            || stages > runs.dailyBestStages
            || (stages == runs.dailyBestStages && (turns < runs.dailyBestTurns || (turns == runs.dailyBestTurns && hp > runs.dailyBestHp)));
        if (better)
        {
            (runs.dailyBestDate, runs.dailyBestStages, runs.dailyBestTurns, runs.dailyBestHp) = (DailyKey(date), stages, turns, hp);
        }

        return better;
    }

    /// <summary>The streak as it stands on <paramref name="today"/>: kept while yesterday's or today's daily was played, else 0.</summary>
    public int GetDailyStreak(DateOnly today)
    {
        var runs = Data.runsData;
        return ParseDay(runs.dailyLastDate) is { } last && (last == today || last.AddDays(1) == today) ? runs.dailyStreak : 0;
    }

    private static DateOnly? ParseDay(string text) =>
        DateOnly.TryParseExact(text, "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out var day) ? day : null;

    private static int Add(int a, int b) => Saturated((long)a + b);
}
