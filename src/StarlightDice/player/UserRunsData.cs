namespace StarlightDice.Player;

/// <summary>
/// What the player has done across battles and daily challenges: counts, bests and the daily streak. Saved in the
/// record under its own key; a record written before it existed reads as all zero, nothing else changed.
/// </summary>
public sealed class UserRunsData
{
    public int battles;
    public int wins;
    public int losses;

    /// <summary>Rolls over every battle.</summary>
    public int turns;

    public int revives;

    /// <summary>Per chapter id, the fewest rolls a clear of the whole chapter took (no entry until it is cleared).</summary>
    public DictionaryOfIntAndint chapterBestTurns = new();

    /// <summary>Per hero id, the most stages won in one battle.</summary>
    public DictionaryOfIntAndint heroBestStages = new();

    /// <summary>Per hero id, the battles won.</summary>
    public DictionaryOfIntAndint heroWins = new();

    /// <summary>The best scored daily: most stages, then fewest turns, then most hp left; its date empty until one is scored.</summary>
    public string dailyBestDate = "";

    public int dailyBestStages;
    public int dailyBestTurns;
    public int dailyBestHp;

    /// <summary>The UTC date (yyyy-MM-dd) of the last daily whose scored attempt was started.</summary>
    public string dailyLastDate = "";

    /// <summary>Days in a row with a daily played, up to <see cref="dailyLastDate"/>.</summary>
    public int dailyStreak;

    public int dailyBestStreak;

    internal void FillMissing()
    {
        chapterBestTurns ??= new DictionaryOfIntAndint();
        heroBestStages ??= new DictionaryOfIntAndint();
        heroWins ??= new DictionaryOfIntAndint();
        dailyBestDate ??= "";
        dailyLastDate ??= "";
    }
}
