using System.Globalization;
using StarlightDice.Data;

namespace StarlightDice.DataTool.Simulation;

/// <summary>The win rate a stage is meant to have: between <see cref="Min"/> and <see cref="Max"/> (fractions).</summary>
public readonly record struct WinBand(int Chapter, int Stage, double Min, double Max);

/// <summary>
/// Per-stage win-rate bands (a CSV sheet: chapter,stage,min,max; lines starting with # are notes), and the lint's
/// check of the tables against them. The committed sheet, <c>Balance/win-bands.csv</c> beside the tool, describes
/// the built-in tables.
/// </summary>
public static class WinBands
{
    public static string BuiltInPath => Path.Combine(AppContext.BaseDirectory, "Balance", "win-bands.csv");

    public static List<WinBand> Load(string source) => Parse(File.ReadAllText(source == "builtin" ? BuiltInPath : source));

    public static List<WinBand> Parse(string text)
    {
        var bands = new List<WinBand>();
        var lines = text.Split('\n');
        for (var i = 0; i < lines.Length; i++)
        {
            var line = lines[i].Trim();
            if (line.Length == 0 || line.StartsWith('#') || line.StartsWith("chapter,", StringComparison.Ordinal))
            {
                continue;
            }

            var f = line.Split(',');
            if (f.Length != 4 || !Int(f[0], out var chapter) || !Int(f[1], out var stage) || !Fraction(f[2], out var min) || !Fraction(f[3], out var max) || min > max)
            {
                throw new FormatException($"win bands, line {i + 1}: '{line}' is not chapter,stage,min,max with 0 <= min <= max <= 1");
            }

            if (bands.Any(b => b.Chapter == chapter && b.Stage == stage))
            {
                throw new FormatException($"win bands, line {i + 1}: chapter {chapter} stage {stage} has a band already");
            }

            bands.Add(new WinBand(chapter, stage, min, max));
        }

        return bands;
    }

    /// <summary>One problem per banded stage whose simulated win rate lies outside its band, or that the tables do not have.</summary>
    public static List<string> Problems(SpecData spec, IReadOnlyList<WinBand> bands, SimulationOptions options) =>
        Problems(SimulationReport.Summarize(Simulation.Run(spec, options)), bands, options);

    /// <summary>The same check over battles already simulated and summed.</summary>
    public static List<string> Problems(IReadOnlyList<StageSummary> stages, IReadOnlyList<WinBand> bands, SimulationOptions options)
    {
        var problems = new List<string>();
        foreach (var band in bands.Where(b => options.Chapter is null || b.Chapter == options.Chapter))
        {
            var played = stages.Where(s => s.Chapter == band.Chapter && s.Stage == band.Stage).ToList();
            if (played.Count == 0)
            {
                problems.Add($"chapter {band.Chapter} stage {band.Stage}: has a win band but no map in the tables");
            }

            problems.AddRange(played.Where(s => s.WinRate < band.Min || s.WinRate > band.Max).Select(s => string.Create(CultureInfo.InvariantCulture,
                $"chapter {s.Chapter} stage {s.Stage}: simulated win rate {s.WinRate * 100:0.0}% ({s.Policy}, {s.Runs} battles) is outside its band {band.Min * 100:0.#}%–{band.Max * 100:0.#}%")));
        }

        return problems;
    }

    private static bool Int(string text, out int value) => int.TryParse(text.Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out value) && value > 0;

    private static bool Fraction(string text, out double value) =>
        double.TryParse(text.Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out value) && value is >= 0 and <= 1;
}
