using StarlightDice.Engine;

namespace StarlightDice.Battle;

/// <summary>The hand-over from the lobby to the battle: the chapter, this battle's boosters and the hero. Not saved.</summary>
public static class InGameDataStorage
{
    static InGameDataStorage() => StaticReset.Register(Reset);

    public static int selectedChapter { get; private set; }

    public static bool applyAttackBooster;
    public static bool applyHPBooster;
    public static HeroData? selectedHero;

    /// <summary>The daily challenge the next battle plays instead of a chapter; none for a chapter's battle.</summary>
    public static DailyRun? daily { get; private set; }

    /// <summary>Whether the daily being played is the day's scored attempt (the first); retries are not scored.</summary>
    public static bool dailyScored { get; private set; }

    /// <summary>
    /// Makes the next battle <paramref name="run"/>: its three maps as one battle, with no boosters (everyone plays
    /// the day alike). The chapter is the first map's, for the scene's background.
    /// </summary>
    public static void SelectDaily(DailyRun run, int backgroundChapter, bool scored)
    {
        (daily, dailyScored) = (run, scored);
        selectedChapter = backgroundChapter;
        ClearBoosters();
    }

    /// <summary>The next battle plays <paramref name="chapter"/> (no daily).</summary>
    public static void SelectChapter(int chapter) => (selectedChapter, daily, dailyScored) = (chapter, null, false);

    /// <summary>Both boosters off: the lobby calls it whenever it shows, so a booster lasts the one battle after its purchase.</summary>
    public static void ClearBoosters()
    {
        applyAttackBooster = false;
        applyHPBooster = false;
    }

    /// <summary>Keeps the record itself (no copy).</summary>
    public static void SetSelectedHero(HeroData hero) => selectedHero = hero;

    /// <summary>A deep copy, so that the battle's changes never reach the stored record.</summary>
    public static HeroData GetSelectedHeroDataClone() =>
        new(selectedHero ?? throw new InvalidOperationException("no hero has been selected for the battle"));

    private static void Reset()
    {
        selectedChapter = 0;
        applyAttackBooster = false;
        applyHPBooster = false;
        selectedHero = null;
        daily = null;
        dailyScored = false;
    }
}
