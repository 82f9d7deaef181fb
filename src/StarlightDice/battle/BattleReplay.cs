using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json.Serialization;
using StarlightDice.Data;
using StarlightDice.Engine.Storage;

namespace StarlightDice.Battle;

/// <summary>
/// A battle as its seed and the player's inputs, with the tables and rules it was played under and how it ended.
/// The game writes one for the last battle played; the data tool writes them for simulated stages. Both read
/// them here, and a replay made under other rules or tables is refused naming both sides.
/// </summary>
public sealed class BattleReplay
{
    public const int CurrentFormat = 2;

    /// <summary>Raised when the rules of the battle change in a way that changes outcomes.</summary>
    public const string CurrentRules = "battle-2";

    /// <summary>Who played it: the game, or the data tool's simulator (which plays one stage, hero at full hp).</summary>
    public const string FromGame = "game";

    public const string FromSimulator = "simulator";

    public int format = CurrentFormat;
    public string rules = CurrentRules;
    public string tables = "";
    public string source = FromGame;
    public int chapter;

    /// <summary>The stage the battle started at (from 1).</summary>
    public int stage = 1;

    /// <summary>The UTC day (2027-01-04) of the daily challenge the battle played; empty for a chapter's battle.</summary>
    public string daily = "";

    public int seed;
    public bool attackBooster;
    public bool hpBooster;

    /// <summary>Hero-table id of the hero who played; 0 in files from before heroes, which the warrior played.</summary>
    public int hero;

    /// <summary>The hero to play it with: the recorded one, the table's first for an older file.</summary>
    [JsonIgnore]
    public int HeroID => hero > 0 ? hero : GameDataManager.DefaultHeroID;

    /// <summary>The player's inputs in order, as <see cref="ReplayInput"/> texts ("lock 1", "swap 0 2", "roll", "revive", …).</summary>
    public List<string> inputs = [];

    public string outcome = "";
    public int turns;
    public int hpLeft;

    /// <summary>Stages won in this battle.</summary>
    public int cleared;

    [JsonIgnore]
    public ReplayEnd End
    {
        get => new(outcome, turns, hpLeft, cleared);
        set => (outcome, turns, hpLeft, cleared) = (value.Outcome, value.Turns, value.Hp, value.Cleared);
    }

    public IReadOnlyList<ReplayInput> ParsedInputs()
    {
        var parsed = new ReplayInput[inputs.Count];
        for (var i = 0; i < inputs.Count; i++)
        {
            parsed[i] = ReplayInput.TryParse(inputs[i], out var input)
                ? input
                : throw new ReplayMismatchException($"not a replay file: input {i + 1} \"{OneLine(inputs[i])}\" is none of lock, unlock, swap, roll, revive, upgrade, leave");
        }

        return parsed;
    }

    /// <summary>The stages the battle played: from its first to the one it ended on.</summary>
    [JsonIgnore]
    public int LastStage => stage + Math.Max(0, outcome == "won" ? cleared - 1 : cleared);

    /// <summary>
    /// A short fingerprint of the tables the battle read: the options, heroes and actions, the chapter's stage count,
    /// the maps of stages <paramref name="firstStage"/> to <paramref name="lastStage"/> and the enemies and obstacles
    /// they place. Any change there changes it; other stages and chapters, dialogs and texts do not.
    /// </summary>
    public static string TablesFingerprint(SpecData spec, int chapter, int firstStage, int lastStage)
    {
        var maps = spec.specMap.Where(m => m.chapter == chapter).Skip(firstStage - 1).Take(Math.Max(1, lastStage - firstStage + 1)).ToArray();
        SpecChapter[] chapters = [.. spec.specChapter.Where(c => c.chapter_id == chapter).Select(c => new SpecChapter { chapter_id = c.chapter_id, stage_count = c.stage_count })];
        return Fingerprint(spec, chapters, maps);
    }

    private static string Fingerprint(SpecData spec, SpecChapter[] chapters, SpecMap[] maps)
    {
        var enemies = new HashSet<int>();
        var obstacles = new HashSet<int>();
        foreach (var map in maps)
        {
            foreach (var (_, id, _) in Placements(map.enemy_list))
            {
                enemies.Add(id);
            }

            foreach (var (_, id, _) in Placements(map.obstacle_list))
            {
                obstacles.Add(id);
            }
        }

        var used = new SpecData
        {
            specOption = spec.specOption,
            specHero = spec.specHero,
            specAction = spec.specAction,
            specChapter = chapters,
            specMap = maps,
            specEnemy = [.. spec.specEnemy.Where(e => enemies.Contains(e.enemy_id))],
            specObstacle = [.. spec.specObstacle.Where(o => obstacles.Contains(o.obstacle_id))],
        };
        return Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(SpecDataJson.Write(used))))[..16];
    }

    private static List<(GamePos pos, int id, int level)> Placements(string? text) =>
        string.IsNullOrWhiteSpace(text) ? [] : MapData.ParsePlacements(text);

    /// <summary>The fingerprint of <paramref name="spec"/> over this battle's chapter and stages.</summary>
    public string FingerprintOf(SpecData spec) =>
        DailyRun() is { } run ? DailyFingerprint(spec, run, stage, LastStage) : TablesFingerprint(spec, chapter, stage, LastStage);

    /// <summary>The daily challenge the replay played, none for a chapter's battle; refused when its day does not read.</summary>
    public DailyRun? DailyRun()
    {
        if (daily.Length == 0)
        {
            return null;
        }

        return DateOnly.TryParseExact(daily, "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out var day)
            ? DailyChallenge.For(day)
            : throw new ReplayMismatchException($"this replay's daily challenge day \"{daily}\" is not a date (yyyy-MM-dd)");
    }

    /// <summary>As <see cref="TablesFingerprint"/> over a daily challenge's maps (no chapter row).</summary>
    public static string DailyFingerprint(SpecData spec, DailyRun run, int firstStage, int lastStage)
    {
        var ids = run.MapIds.Skip(firstStage - 1).Take(Math.Max(1, lastStage - firstStage + 1)).ToList();
        var maps = ids.Select(id => spec.specMap.FirstOrDefault(m => m.map_id == id)).OfType<SpecMap>().ToArray();
        return Fingerprint(spec, [], maps);
    }

    /// <summary>Refuses, naming the difference, a replay that cannot be played here: another format, other rules or other tables.</summary>
    public void CheckPlayable(SpecData spec)
    {
        if (format != CurrentFormat)
        {
            throw new ReplayMismatchException($"this replay has format {format}; this version reads format {CurrentFormat}");
        }

        if (rules != CurrentRules)
        {
            throw new ReplayMismatchException($"this replay was made under the rules \"{rules}\"; these are \"{CurrentRules}\"");
        }

        var stages = spec.specMap.Count(m => m.chapter == chapter);
        if (stage > stages)
        {
            throw new ReplayMismatchException(string.Create(CultureInfo.InvariantCulture,
                $"this replay starts at stage {stage} of chapter {chapter}; the tables here give that chapter {stages} stage(s)"));
        }

        var now = FingerprintOf(spec);
        if (tables != now)
        {
            throw new ReplayMismatchException($"this replay was made with the tables {tables}; the tables here are {now}");
        }

        ParsedInputs();
    }

    public string ToJson() => JsonRecords.ToJson(this);

    /// <summary>Reads a replay file's text; anything else, or a replay with a value no battle can have, is refused in one line.</summary>
    public static BattleReplay Read(string json)
    {
        if (!JsonRecords.TryFromJson<BattleReplay>(json, out var replay) || replay.format <= 0)
        {
            throw new ReplayMismatchException("not a replay file");
        }

        if (replay.Malformation() is { } problem)
        {
            throw new ReplayMismatchException($"not a replay file: {problem}");
        }

        return replay;
    }

    /// <summary>What makes this replay one no battle could have left, or null.</summary>
    private string? Malformation()
    {
        if (rules is null || tables is null || source is null || outcome is null)
        {
            return "rules, tables, source and outcome must be texts";
        }

        if (inputs is null)
        {
            return "inputs must be a list";
        }

        if (chapter < 1 || stage < 1)
        {
            return string.Create(CultureInfo.InvariantCulture, $"chapter {chapter}, stage {stage}: both count from 1");
        }

        if (turns < 0 || hpLeft < 0 || cleared < 0)
        {
            return "turns, hpLeft and cleared cannot be negative";
        }

        for (var i = 0; i < inputs.Count; i++)
        {
            if (inputs[i] is null || !ReplayInput.TryParse(inputs[i], out _))
            {
                return string.Create(CultureInfo.InvariantCulture, $"input {i + 1} \"{OneLine(inputs[i])}\" is none of lock, unlock, swap, roll, revive, upgrade, leave");
            }
        }

        return null;
    }

    // A refusal is one line whatever the file holds: control characters of a quoted input are shown escaped.
    private static string OneLine(string? text)
    {
        if (text is null || !text.Any(char.IsControl))
        {
            return text ?? "null";
        }

        var line = new StringBuilder(text.Length + 8);
        foreach (var c in text)
        {
            if (char.IsControl(c))
            {
                line.Append(CultureInfo.InvariantCulture, $"\\u{(int)c:x4}");
            }
            else
            {
                line.Append(c);
            }
        }

        return line.ToString();
    }

    /// <summary>Writes the file whole or not at all: a crash mid-write leaves the last good replay.</summary>
    public void WriteTo(string path)
    {
        var temp = path + ".tmp";
        File.WriteAllText(temp, ToJson());
        File.Move(temp, path, overwrite: true);
    }
}

/// <summary>How a battle ended: won (the chapter cleared), lost, left, or undecided (the simulator's turn cap), after how many rolls, with the hero's hp and the stages won.</summary>
public readonly record struct ReplayEnd(string Outcome, int Turns, int Hp, int Cleared)
{
    public override string ToString() =>
        string.Create(CultureInfo.InvariantCulture, $"{Outcome} after {Turns} turns, hp {Hp}, cleared {Cleared}");
}

/// <summary>A replay that cannot be played here: not a replay, another format, other rules or other tables.</summary>
public sealed class ReplayMismatchException(string message) : Exception(message);
