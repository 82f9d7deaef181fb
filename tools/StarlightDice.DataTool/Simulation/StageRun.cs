using System.Globalization;

namespace StarlightDice.DataTool.Simulation;

/// <summary>How one simulated battle of one stage ended.</summary>
public enum StageOutcome
{
    Won,
    Lost,

    /// <summary>Still going at the turn cap: no enemy reachable, the hero boxed in, or a stalemate.</summary>
    Capped,

    /// <summary>The battle code logged an error or threw.</summary>
    Error,
}

/// <summary>
/// One simulated battle: where it was, what ended it, after how many turns, the hero's hp then, and the damage
/// each enemy kind dealt (key: enemy id; 0 for what no enemy dealt, such as traps).
/// </summary>
public sealed record StageRun(int Chapter, int Stage, HeroPolicy Policy, int Run, StageOutcome Outcome, int Turns, int HpLeft,
    SortedDictionary<int, int> DamageByEnemy, string? Error = null)
{
    /// <summary>One tab-separated line, the form the worker processes hand back.</summary>
    public string ToLine()
    {
        var damage = string.Join(';', DamageByEnemy.Select(d => string.Create(CultureInfo.InvariantCulture, $"{d.Key}:{d.Value}")));
        var error = (Error ?? string.Empty).Replace('\t', ' ').Replace('\n', ' ').Replace('\r', ' ');
        return string.Create(CultureInfo.InvariantCulture, $"{Chapter}\t{Stage}\t{Policy}\t{Run}\t{Outcome}\t{Turns}\t{HpLeft}\t{damage}\t{error}");
    }

    public static StageRun Parse(string line)
    {
        var f = line.Split('\t');
        if (f.Length != 9)
        {
            throw new FormatException($"not a simulated battle: '{line}'");
        }

        var damage = new SortedDictionary<int, int>();
        foreach (var pair in f[7].Split(';', StringSplitOptions.RemoveEmptyEntries))
        {
            var kv = pair.Split(':');
            damage[int.Parse(kv[0], CultureInfo.InvariantCulture)] = int.Parse(kv[1], CultureInfo.InvariantCulture);
        }

        return new StageRun(int.Parse(f[0], CultureInfo.InvariantCulture), int.Parse(f[1], CultureInfo.InvariantCulture),
            Enum.Parse<HeroPolicy>(f[2]), int.Parse(f[3], CultureInfo.InvariantCulture), Enum.Parse<StageOutcome>(f[4]),
            int.Parse(f[5], CultureInfo.InvariantCulture), int.Parse(f[6], CultureInfo.InvariantCulture), damage,
            f[8].Length == 0 ? null : f[8]);
    }
}
