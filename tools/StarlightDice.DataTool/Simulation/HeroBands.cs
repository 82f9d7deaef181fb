using System.Globalization;
using StarlightDice.Data;

namespace StarlightDice.DataTool.Simulation;

/// <summary>The share of whole-chapter runs a hero is meant to clear (greedy policy, the battle's one revive): between Min and Max.</summary>
public readonly record struct HeroBand(int Hero, int Chapter, double Min, double Max);

/// <summary>
/// Per hero and chapter clear-rate bands (a CSV sheet: hero,chapter,min,max; lines starting with # are notes), and
/// the lint's check of the tables against them: each banded hero plays each banded chapter from its first stage
/// as the game does (hp carried, the dice upgrade between stages, one revive). The committed sheet,
/// <c>Balance/hero-bands.csv</c> beside the tool, describes the built-in tables.
/// </summary>
public static class HeroBands
{
    public static string BuiltInPath => Path.Combine(AppContext.BaseDirectory, "Balance", "hero-bands.csv");

    public static List<HeroBand> Load(string source) => Parse(File.ReadAllText(source == "builtin" ? BuiltInPath : source));

    public static List<HeroBand> Parse(string text)
    {
        var bands = new List<HeroBand>();
        var lines = text.Split('\n');
        for (var i = 0; i < lines.Length; i++)
        {
            var line = lines[i].Trim();
            if (line.Length == 0 || line.StartsWith('#') || line.StartsWith("hero,", StringComparison.Ordinal))
            {
                continue;
            }

            var f = line.Split(',');
            if (f.Length != 4 || !Int(f[0], out var hero) || !Int(f[1], out var chapter) || !Fraction(f[2], out var min) || !Fraction(f[3], out var max) || min > max)
            {
                throw new FormatException($"hero bands, line {i + 1}: '{line}' is not hero,chapter,min,max with 0 <= min <= max <= 1");
            }

            if (bands.Any(b => b.Hero == hero && b.Chapter == chapter))
            {
                throw new FormatException($"hero bands, line {i + 1}: hero {hero} chapter {chapter} has a band already");
            }

            bands.Add(new HeroBand(hero, chapter, min, max));
        }

        return bands;
    }

    /// <summary>Plays the banded heroes' chapters and lists each band the clear rate falls outside, or that the tables cannot play.</summary>
    public static List<string> Problems(SpecData spec, IReadOnlyList<HeroBand> bands, SimulationOptions options)
    {
        var problems = new List<string>();
        foreach (var hero in bands.Select(b => b.Hero).Distinct())
        {
            if (spec.specHero.All(h => h.hero_id != hero))
            {
                problems.Add($"hero {hero}: has clear bands but no row in the hero table");
                continue;
            }

            var mine = bands.Where(b => b.Hero == hero && (options.Chapter is null || b.Chapter == options.Chapter)).ToList();
            if (mine.Count == 0)
            {
                continue;
            }

            var runs = Simulation.RunChapters(spec, options with { Hero = hero, Flow = SimulationFlow.Chapter, Revives = [true], Policies = [HeroPolicy.Greedy] });
            var chapters = ChapterReport.Summarize(runs, c => spec.specChapter.FirstOrDefault(x => x.chapter_id == c)?.stage_count ?? 0);
            problems.AddRange(Check(hero, chapters, mine));
        }

        return problems;
    }

    /// <summary>The same check over one hero's chapter runs already summed.</summary>
    public static IEnumerable<string> Check(int hero, IReadOnlyList<ChapterSummary> chapters, IEnumerable<HeroBand> bands)
    {
        foreach (var band in bands)
        {
            var played = chapters.FirstOrDefault(c => c.Chapter == band.Chapter);
            if (played is null)
            {
                yield return $"hero {hero} chapter {band.Chapter}: has a clear band but the tables have no such chapter";
            }
            else if (played.ClearRate < band.Min || played.ClearRate > band.Max)
            {
                yield return string.Create(CultureInfo.InvariantCulture,
                    $"hero {hero} chapter {band.Chapter}: simulated clear rate {played.ClearRate * 100:0.0}% (greedy, one revive, {played.Runs} runs) is outside its band {band.Min * 100:0.#}%–{band.Max * 100:0.#}%");
            }
        }
    }

    private static bool Int(string text, out int value) => int.TryParse(text.Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out value) && value > 0;

    private static bool Fraction(string text, out double value) =>
        double.TryParse(text.Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out value) && value is >= 0 and <= 1;
}
