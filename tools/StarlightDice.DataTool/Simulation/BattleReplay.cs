using System.Security.Cryptography;
using System.Text;
using StarlightDice.Data;
using StarlightDice.Engine.Storage;

namespace StarlightDice.DataTool.Simulation;

/// <summary>
/// A battle as its seed and the player's inputs (here the lock before each roll; the simulated player neither
/// reorders the dice nor revives), with the tables and rules it was played under and how it ended.
/// </summary>
public sealed class BattleReplay
{
    /// <summary>Raised when the rules of the battle change in a way that changes outcomes.</summary>
    public const string CurrentRules = "battle-1";

    public int format = 1;
    public string rules = CurrentRules;
    public string tables = "";
    public int chapter;
    public int stage;
    public int seed;
    public List<int> locks = [];
    public string outcome = "";
    public int turns;
    public int hpLeft;

    /// <summary>A short fingerprint of the tables: any change to any row changes it.</summary>
    public static string TablesFingerprint(SpecData spec) =>
        Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(SpecDataJson.Write(spec))))[..16];

    /// <summary>Plays a stage with a policy and keeps it as a replay.</summary>
    public static BattleReplay Record(SpecData spec, int chapter, int stage, HeroPolicy policy, int seed, int turnCap = 200)
    {
        var replay = new BattleReplay { tables = TablesFingerprint(spec), chapter = chapter, stage = stage, seed = seed };
        var end = Play(spec, replay, policy, null, turnCap);
        replay.locks = end.locks;
        (replay.outcome, replay.turns, replay.hpLeft) = (end.outcome, end.turns, end.hpLeft);
        return replay;
    }

    /// <summary>
    /// Plays the replay back: the same seed, the same locks. Refused, naming the difference, when it was made
    /// under other rules or other tables. Returns the end reached; <see cref="SameEnd"/> compares it with the recorded one.
    /// </summary>
    public BattleReplay PlayBack(SpecData spec)
    {
        if (format != 1)
        {
            throw new ReplayMismatchException($"this replay has format {format}; this version reads format 1");
        }

        if (rules != CurrentRules)
        {
            throw new ReplayMismatchException($"this replay was made under the rules \"{rules}\"; these are \"{CurrentRules}\"");
        }

        var now = TablesFingerprint(spec);
        if (tables != now)
        {
            throw new ReplayMismatchException($"this replay was made with the tables {tables}; the tables given are {now}");
        }

        return Play(spec, this, HeroPolicy.Random, locks, turns + 1);
    }

    public bool SameEnd(BattleReplay other) => outcome == other.outcome && turns == other.turns && hpLeft == other.hpLeft;

    public string End => $"{outcome} after {turns} turns with {hpLeft} hp";

    public string ToJson() => JsonRecords.ToJson(this);

    public static BattleReplay FromJson(string json) =>
        JsonRecords.TryFromJson<BattleReplay>(json, out var replay) ? replay : throw new ReplayMismatchException("not a replay file");

    private static BattleReplay Play(SpecData spec, BattleReplay from, HeroPolicy policy, IReadOnlyList<int>? script, int turnCap)
    {
        using var battle = new SimulatedBattle(spec, from.chapter, from.stage, policy, from.seed, lockScript: script);
        var frameCap = (turnCap + 1) * 64;
        for (var frame = 0; battle.Outcome is null && battle.Dice.rollCount <= turnCap && frame < frameCap; frame++)
        {
            battle.Host.Step();
        }

        return new BattleReplay
        {
            rules = from.rules, tables = from.tables, chapter = from.chapter, stage = from.stage, seed = from.seed,
            locks = [.. battle.Dice.lockLog],
            outcome = battle.Outcome switch { true => "won", false => "lost", null => "undecided" },
            turns = battle.Dice.rollCount,
            hpLeft = Math.Max(0, battle.Manager.hero?.hp ?? 0),
        };
    }
}

/// <summary>A replay that cannot be played here: another format, other rules or other tables.</summary>
public sealed class ReplayMismatchException(string message) : Exception(message);
