/*
 * Turns finished chapter runs into statistics and prints them. Summarize groups the runs and
 * builds one ChapterSummary per group, with a ChapterStageSummary for each stage; Format and ToCsv
 * then render that list in the order given. Rates are held as fractions from 0 to 1, which Format
 * multiplies by 100 and ToCsv writes as they are. Numbers are formatted with the invariant
 * culture, so a decimal comma can't break the CSV.
 */
using System.Globalization;
using System.Text;

namespace StarlightDice.DataTool.Simulation;

/// <summary>One stage of a chapter run summed over the runs: how many got there, how many won it, the hp they came with.</summary>
public sealed record ChapterStageSummary(int Stage, int Reached, int Won, double MeanHpOnEntry)
{
    /// <summary>
    /// The cast keeps the division from truncating: 3 won of 8 reached gives 0.375, not 0. A stage
    /// nobody reached gives 0 instead of NaN.
    /// </summary>
    public double WinRateOfReached => Reached == 0 ? 0 : Won / (double)Reached;
}

/// <summary>Per chapter, policy and revive rule: how the whole-chapter runs went.</summary>
public sealed record ChapterSummary(int Chapter, HeroPolicy Policy, bool Revive, int Runs, int Clears, int Capped, int Errors, int RevivesUsed,
    IReadOnlyList<ChapterStageSummary> Stages, string? FirstError)
{
    /// <summary>
    /// Capped and failed runs stay in the divisor, so they lower the rate just as losses do.
    /// </summary>
    public double ClearRate => Runs == 0 ? 0 : Clears / (double)Runs;
}

/// <summary>Sums the chapter runs and writes their table and CSV.</summary>
public static class ChapterReport
{
    /// <summary>
    /// False sorts before true, so a chapter's runs without revive come first. A combination with
    /// no runs gets no summary.
    /// </summary>
    public static List<ChapterSummary> Summarize(IEnumerable<ChapterRun> runs, Func<int, int> stageCount) =>
        [.. runs.GroupBy(r => (r.Chapter, r.Policy, r.Revive))
            .OrderBy(g => g.Key.Chapter).ThenBy(g => g.Key.Revive).ThenBy(g => g.Key.Policy)
            .Select(g =>
            {
                var stages = new List<ChapterStageSummary>();
                for (var s = 1; s <= stageCount(g.Key.Chapter); s++)
                {
                    // A run reached stage s when it won the s - 1 before it.
                    var reached = g.Where(r => r.StagesWon >= s - 1).ToList();
                    // With StagesWon 2 in a three-stage chapter, a run counts as reaching stages 1
                    // to 3 and winning 1 and 2. A run that stopped before its entry hp was
                    // recorded adds 0 to the mean.
                    stages.Add(new ChapterStageSummary(s, reached.Count, g.Count(r => r.StagesWon >= s),
                        reached.Count == 0 ? 0 : reached.Average(r => r.HpOnEntry.Count >= s ? r.HpOnEntry[s - 1] : 0)));
                }

                // GroupBy keeps input order, so the error kept is that of the group's earliest
                // failed run.
                return new ChapterSummary(g.Key.Chapter, g.Key.Policy, g.Key.Revive, g.Count(), g.Count(r => r.Outcome == StageOutcome.Won),
                    g.Count(r => r.Outcome == StageOutcome.Capped), g.Count(r => r.Outcome == StageOutcome.Error), g.Count(r => r.RevivedInStage > 0),
                    stages, g.FirstOrDefault(r => r.Error is not null)?.Error);
            })];

    public static string Format(IReadOnlyList<ChapterSummary> chapters)
    {
        var text = new StringBuilder();
        text.AppendLine("whole chapters: hp carried, dice upgrade between stages; per stage: reached% / won% of those reached (mean hp on entry)");
        text.AppendLine("chapter policy  revive runs  clear%  revived  stages");
        foreach (var c in chapters)
        {
            // With 10 runs, 8 reaching the stage and 6 winning it, this prints 80.0/75.0.
            var stages = string.Join("  ", c.Stages.Select(s => string.Create(CultureInfo.InvariantCulture,
                $"{s.Stage}: {s.Reached * 100.0 / Math.Max(1, c.Runs):0.0}/{s.WinRateOfReached * 100:0.0} ({s.MeanHpOnEntry:0.0})")));
            text.AppendLine(string.Create(CultureInfo.InvariantCulture,
                $"{c.Chapter,7} {c.Policy,-7} {(c.Revive ? "once" : "no"),-6} {c.Runs,4} {c.ClearRate * 100,6:0.0} {c.RevivesUsed,8}  {stages}"));
        }

        foreach (var c in chapters.Where(c => c.Capped > 0))
        {
            text.AppendLine(string.Create(CultureInfo.InvariantCulture,
                $"chapter {c.Chapter} ({c.Policy}, revive {(c.Revive ? "once" : "no")}): {c.Capped} of {c.Runs} runs reached the turn cap in a stage"));
        }

        foreach (var c in chapters.Where(c => c.Errors > 0))
        {
            text.AppendLine(string.Create(CultureInfo.InvariantCulture,
                $"chapter {c.Chapter} ({c.Policy}, revive {(c.Revive ? "once" : "no")}): {c.Errors} runs stopped on an error: {c.FirstError}"));
        }

        return text.ToString();
    }

    public static string ToCsv(IReadOnlyList<ChapterSummary> chapters)
    {
        // The column order must match the row written below.
        var text = new StringBuilder("chapter,policy,revive,runs,clears,clear_rate,revives_used,capped,errors,stage,reached,won,win_rate_of_reached,mean_hp_on_entry\n");
        foreach (var c in chapters)
        {
            foreach (var s in c.Stages)
            {
                // Chapter totals repeat on each stage row, so summing them over rows would
                // overcount.
                text.Append(string.Create(CultureInfo.InvariantCulture,
                    $"{c.Chapter},{c.Policy},{(c.Revive ? 1 : 0)},{c.Runs},{c.Clears},{c.ClearRate:0.####},{c.RevivesUsed},{c.Capped},{c.Errors},{s.Stage},{s.Reached},{s.Won},{s.WinRateOfReached:0.####},{s.MeanHpOnEntry:0.##}\n"));
            }
        }

        return text.ToString();
    }
}
