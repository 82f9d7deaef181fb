using System.Globalization;
using StarlightDice.Data;
using StarlightDice.Engine;

namespace StarlightDice.Battle;

/// <summary>One day's challenge: three maps played as one battle, the hero, and the seed of the dice.</summary>
public sealed record DailyRun(DateOnly Date, IReadOnlyList<int> MapIds, int HeroId, int Seed)
{
    /// <summary>The day as the record and the shared line write it (2027-01-04).</summary>
    public string Key => Date.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);

    // Equal runs have equal maps in order, not the same list.
    public bool Equals(DailyRun? other) =>
        other is not null && Date == other.Date && HeroId == other.HeroId && Seed == other.Seed && MapIds.SequenceEqual(other.MapIds);

    public override int GetHashCode() => HashCode.Combine(Date, HeroId, Seed, MapIds.Count > 0 ? MapIds[0] : 0);

    public override string ToString() =>
        string.Create(CultureInfo.InvariantCulture, $"daily {Key}: maps {string.Join(",", MapIds)}, hero {HeroId}, seed {Seed}");
}

/// <summary>
/// Makes the daily challenge of a date, the same on every machine: the UTC day number alone seeds the choice, with
/// a stream of its own for the maps, the hero and the dice, so that a new hero in the tables changes only the hero.
/// The maps come from the game's built-in tables (a downloaded table cannot make one player's day differ), one from
/// each third of the maps in chapter order, so the run gets harder stage by stage.
/// </summary>
public static class DailyChallenge
{
    public const int StageCount = 3;

    private const ulong MapStream = 0x6D61_7073UL;
    private const ulong HeroStream = 0x6865_726FUL;
    private const ulong DiceStream = 0x6469_6365UL;

    private static SpecData? _builtIn;

    static DailyChallenge() => StaticReset.Register(static () => _builtIn = null);

    /// <summary>Today in UTC, the day every player shares.</summary>
    public static DateOnly Today() => DateOnly.FromDateTime(WallClock.Now.ToUniversalTime());

    /// <summary>The challenge of <paramref name="date"/> from the built-in tables.</summary>
    public static DailyRun For(DateOnly date)
    {
        var spec = BuiltIn();
        return For(date, spec.specMap, HeroIds(spec));
    }

    /// <summary>
    /// The challenge of <paramref name="date"/> over <paramref name="maps"/> (in table order) and the hero ids on offer.
    /// </summary>
    public static DailyRun For(DateOnly date, IReadOnlyList<SpecMap> maps, IReadOnlyList<int> heroIds)
    {
        if (maps.Count == 0)
        {
            throw new ArgumentException("the tables have no maps for a daily challenge", nameof(maps));
        }

        var ordered = new int[maps.Count];
        for (var i = 0; i < ordered.Length; i++)
        {
            ordered[i] = i;
        }

        // Chapter order, table order within a chapter: the later a map, the harder.
        Array.Sort(ordered, (a, b) => maps[a].chapter != maps[b].chapter ? maps[a].chapter.CompareTo(maps[b].chapter) : a.CompareTo(b));

        var day = (ulong)date.DayNumber;
        var mapState = day ^ MapStream;
        var picked = new int[StageCount];
        for (var stage = 0; stage < StageCount; stage++)
        {
            // Thirds of the maps; with fewer maps than stages they repeat.
            var from = stage * ordered.Length / StageCount;
            var to = Math.Max(from + 1, (stage + 1) * ordered.Length / StageCount);
            from = Math.Min(from, ordered.Length - 1);
            to = Math.Min(to, ordered.Length);
            picked[stage] = maps[ordered[from + Below(ref mapState, to - from)]].map_id;
        }

        var heroState = day ^ HeroStream;
        var hero = heroIds.Count == 0 ? 1 : heroIds[Below(ref heroState, heroIds.Count)];
        var diceState = day ^ DiceStream;
        var seed = (int)(Next(ref diceState) & int.MaxValue);
        return new DailyRun(date, picked, hero, seed);
    }

    /// <summary>The hero ids of the tables in order (the warrior alone until more are added).</summary>
    public static IReadOnlyList<int> HeroIds(SpecData spec)
    {
        var ids = new List<int>(spec.specHero.Length);
        foreach (var hero in spec.specHero)
        {
            ids.Add(hero.hero_id);
        }

        ids.Sort();
        return ids;
    }

    /// <summary>The game's built-in tables, read once.</summary>
    public static SpecData BuiltIn()
    {
        if (_builtIn is null)
        {
            var text = SpecDataManager.GetTextAsset() ?? throw new GameDataException("the built-in tables are missing");
            _builtIn = SpecDataJson.Read(text);
        }

        return _builtIn;
    }

    /// <summary>The one-line result to share: "Starlight Dice daily 2027-01-04 · 3/3 · 41 turns · ♥4".</summary>
    public static string ShareLine(DailyRun run, int cleared, int turns, int hp) =>
        string.Create(CultureInfo.InvariantCulture, $"Starlight Dice daily {run.Key} · {cleared}/{run.MapIds.Count} · {turns} turns · ♥{hp}");

    // SplitMix64: a fixed, tiny generator, so the run never depends on the runtime's own random classes.
    private static ulong Next(ref ulong state)
    {
        var z = state += 0x9E37_79B9_7F4A_7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58_476D_1CE4_E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D0_49BB_1331_11EBUL;
        return z ^ (z >> 31);
    }

    private static int Below(ref ulong state, int count) => (int)(Next(ref state) % (ulong)count);
}
