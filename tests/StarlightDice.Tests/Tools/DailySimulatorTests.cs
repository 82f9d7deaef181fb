/*
 * Plays generated daily challenges through the simulator and checks the outcomes and the text
 * report. Day builds a run from a date, and the tests hand it with a set of tables to
 * DailySimulator.Play for one attempt, or give Run a start date for a sweep that writes to a
 * StringWriter and returns whether it passed.
 */
using StarlightDice.Battle;
using StarlightDice.Data;
using StarlightDice.DataTool.Simulation;

namespace StarlightDice.Tests.Tools;

/// <summary>The simulator on the daily generator: each day's run plays to an end, attempts repeat, and a day the tables cannot play fails the sweep.</summary>
[Collection(StarlightDice.Tests.Data.DataStatics.Collection)]
public sealed class DailySimulatorTests
{
    private static SpecData BuiltIn() => Simulation.LoadTables("builtin");

    /// <summary>
    /// The run comes from the generator's own built-in tables, not from those a test passes to the
    /// simulator, so changing the latter leaves the day's maps and hero as they were.
    /// </summary>
    private static DailyRun Day(DateOnly date) =>
        DailyChallenge.For(date, DailyChallenge.BuiltIn().specMap, DailyChallenge.HeroIds(DailyChallenge.BuiltIn()));

    [Fact]
    public void Every_generated_day_of_two_months_plays_its_three_maps_to_a_win_or_a_fall()
    {
        var spec = BuiltIn();
        var heroes = new HashSet<int>();
        for (var d = 0; d < 60; d++)
        {
            var day = Day(new DateOnly(2027, 1, 1).AddDays(d));
            heroes.Add(day.HeroId);
            foreach (var policy in new[] { HeroPolicy.Greedy, HeroPolicy.Random })
            {
                var attempt = DailySimulator.Play(spec, day, policy, 0, 200);
                Assert.True(attempt.Outcome is StageOutcome.Won or StageOutcome.Lost, $"{day} {policy}: {attempt.Outcome} {attempt.Error}");
                // A win must have exactly 3 stages won, a loss 0 to 2.
                Assert.InRange(attempt.StagesWon, attempt.Outcome == StageOutcome.Won ? 3 : 0, attempt.Outcome == StageOutcome.Won ? 3 : 2);
                Assert.True(attempt.Turns > 0, $"{day} {policy}: no roll");
            }
        }

        // The 60 days together must bring up heroes 1, 2 and 3 and no other.
        Assert.Equal([1, 2, 3], heroes.Order());
    }

    [Fact]
    public void An_attempt_repeats_for_the_same_day_and_run_and_the_sweep_reports_each_day()
    {
        var spec = BuiltIn();
        var day = Day(new DateOnly(2027, 1, 4));
        // Even the random policy must give an equal result for the same day and run number 3.
        Assert.Equal(DailySimulator.Play(spec, day, HeroPolicy.Random, 3, 200), DailySimulator.Play(spec, day, HeroPolicy.Random, 3, 200));

        var output = new StringWriter();
        Assert.True(DailySimulator.Run(spec, new DateOnly(2027, 1, 4), 2, 2, [HeroPolicy.Greedy], 200, output));
        var text = output.ToString();
        // These literals pin the generator's output: a change to how it picks maps, hero or seed
        // breaks them.
        Assert.Contains("daily 2027-01-04: maps 102,203,404, hero 3, seed 288119376  greedy cleared", text, StringComparison.Ordinal);
        Assert.Contains("daily 2027-01-05: maps 102,203,305, hero 2", text, StringComparison.Ordinal);
        Assert.Contains("greedy: 2 day(s) x 2 run(s): cleared", text, StringComparison.Ordinal);
        Assert.Contains("0 unplayable", text, StringComparison.Ordinal);
    }

    [Fact]
    public void A_day_whose_map_the_tables_lack_is_reported_unplayable_and_fails_the_sweep()
    {
        var spec = BuiltIn();
        // Map 404 is on this day's list, as the sweep test above shows, so removing it leaves the
        // day naming a map the tables lack.
        spec.specMap = [.. spec.specMap.Where(m => m.map_id != 404)];
        var output = new StringWriter();

        // One day and one run, so that day alone decides the false result.
        Assert.False(DailySimulator.Run(spec, new DateOnly(2027, 1, 4), 1, 1, [HeroPolicy.Greedy], 200, output));
        Assert.Contains("unplayable: daily 2027-01-04", output.ToString(), StringComparison.Ordinal);
        Assert.Contains("the tables have no map 404", output.ToString(), StringComparison.Ordinal);
    }
}
