/*
 * Condenses single battle results into one summary per chapter, stage and policy, then renders the
 * summaries as text. Summarize has to come first; Format and ToCsv both take its list and keep its
 * order. Format is for reading and adds notes on capped and failed battles, while ToCsv writes
 * bare values, with the enemy as an id.
 */
using System.Globalization;
using System.Text;

namespace StarlightDice.DataTool.Simulation;

/// <summary>Per stage and policy: how the simulated battles went.</summary>
public sealed record StageSummary(int Chapter, int Stage, HeroPolicy Policy, int Runs, int Wins, int Losses, int Capped, int Errors,
    double MeanTurnsToWin, double MeanHpLeft, int TopEnemy, int TopEnemyDamage, string? FirstError)
{
    /// <summary>
    /// Capped and failed battles count in Runs, so they lower the rate: 30 wins, 60 losses and 10
    /// errors give 0.3.
    /// </summary>
    public double WinRate => Runs == 0 ? 0 : Wins / (double)Runs;
}

/// <summary>Sums the battles per stage and writes the table and the CSV.</summary>
public static class SimulationReport
{
    public static List<StageSummary> Summarize(IEnumerable<StageRun> runs) =>
        [.. runs.GroupBy(r => (r.Chapter, r.Stage, r.Policy))
            .OrderBy(g => g.Key.Chapter).ThenBy(g => g.Key.Stage).ThenBy(g => g.Key.Policy)
            .Select(g =>
            {
                // The means of turns and hp are taken over these alone.
                var wins = g.Where(r => r.Outcome == StageOutcome.Won).ToList();
                // Sorted by enemy id, so that a tie for most damage goes to the lowest id.
                var damage = new SortedDictionary<int, int>();
                foreach (var r in g)
                {
                    foreach (var (enemy, dealt) in r.DamageByEnemy)
                    {
                        // Totals over the whole group, not a mean per battle: {3: 10, 5: 4} and
                        // {5: 8} add up to {3: 10, 5: 12}, which makes enemy 5 the top with 12.
                        damage[enemy] = damage.GetValueOrDefault(enemy) + dealt;
                    }
                }

                // An id of -1 marks a group in which no damage was booked; Format shows it as a
                // dash, and the CSV keeps the -1.
                var top = damage.Count == 0 ? (Key: -1, Value: 0) : damage.Select(d => (d.Key, d.Value)).MaxBy(d => d.Value);
                // Average throws on an empty sequence, so a group without wins reports 0 for both
                // means.
                return new StageSummary(g.Key.Chapter, g.Key.Stage, g.Key.Policy, g.Count(), wins.Count,
                    g.Count(r => r.Outcome == StageOutcome.Lost), g.Count(r => r.Outcome == StageOutcome.Capped),
                    g.Count(r => r.Outcome == StageOutcome.Error),
                    wins.Count == 0 ? 0 : wins.Average(r => r.Turns), wins.Count == 0 ? 0 : wins.Average(r => r.HpLeft),
                    top.Key, top.Value, g.FirstOrDefault(r => r.Error is not null)?.Error);
            })];

    /// <summary>The table a designer reads: one line per stage and policy, then what went wrong.</summary>
    public static string Format(IReadOnlyList<StageSummary> stages, Func<int, string> enemyName)
    {
        var text = new StringBuilder();
        text.AppendLine("chapter stage policy  runs   win%  turns-to-win  hp-left  capped errors  most damage");
        foreach (var s in stages)
        {
            // Id 0 stands for traps and has to be caught before enemyName, which is asked only
            // about positive ids.
            var top = s.TopEnemy switch
            {
                < 0 => "-",
                0 => $"traps ({s.TopEnemyDamage})",
                _ => $"{enemyName(s.TopEnemy)} ({s.TopEnemyDamage})",
            };
            // The column widths line up with the header above; change them together.
            text.AppendLine(string.Create(CultureInfo.InvariantCulture,
                $"{s.Chapter,7} {s.Stage,5} {s.Policy,-7} {s.Runs,4} {s.WinRate * 100,6:0.0} {s.MeanTurnsToWin,13:0.0} {s.MeanHpLeft,8:0.0} {s.Capped,7} {s.Errors,6}  {top}"));
        }

        foreach (var s in stages.Where(s => s.Capped > 0))
        {
            text.AppendLine(string.Create(CultureInfo.InvariantCulture,
                $"chapter {s.Chapter} stage {s.Stage} ({s.Policy}): {s.Capped} of {s.Runs} battles reached the turn cap undecided (no enemy in reach, or the hero boxed in?)"));
        }

        foreach (var s in stages.Where(s => s.Errors > 0))
        {
            text.AppendLine(string.Create(CultureInfo.InvariantCulture,
                $"chapter {s.Chapter} stage {s.Stage} ({s.Policy}): {s.Errors} battles stopped on an error: {s.FirstError}"));
        }

        return text.ToString();
    }

    public static string ToCsv(IReadOnlyList<StageSummary> stages)
    {
        var text = new StringBuilder("chapter,stage,policy,runs,wins,losses,capped,errors,win_rate,mean_turns_to_win,mean_hp_left,top_enemy,top_enemy_damage\n");
        foreach (var s in stages)
        {
            // The invariant culture matters here, as a decimal comma would split a column. The
            // values follow the header's order, and win_rate is a fraction, not the table's
            // percentage: 1 win in 3 is written as 0.3333.
            text.Append(string.Create(CultureInfo.InvariantCulture,
                $"{s.Chapter},{s.Stage},{s.Policy},{s.Runs},{s.Wins},{s.Losses},{s.Capped},{s.Errors},{s.WinRate:0.####},{s.MeanTurnsToWin:0.##},{s.MeanHpLeft:0.##},{s.TopEnemy},{s.TopEnemyDamage}\n"));
        }

        return text.ToString();
    }
}
