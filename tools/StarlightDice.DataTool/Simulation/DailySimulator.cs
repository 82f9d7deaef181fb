using System.Globalization;
using StarlightDice.Battle;
using StarlightDice.Data;

namespace StarlightDice.DataTool.Simulation;

/// <summary>One simulated attempt at a day's challenge: how far it got (stages cleared of the run's), in how many rolls.</summary>
public sealed record DailyAttempt(DailyRun Day, HeroPolicy Policy, int Run, StageOutcome Outcome, int StagesWon, int Turns, string? Error = null);

/// <summary>
/// Plays the daily challenge as the lobby starts it: the day's three maps in one battle, the day's hero, the dice
/// seeded with the day's seed, the one revive taken, the dice upgrade between stages chosen by the policy. Attempts
/// at one day differ only in the policy's own choices (the dice and the enemies follow the day's seed).
/// </summary>
public static class DailySimulator
{
    public static DailyAttempt Play(SpecData spec, DailyRun day, HeroPolicy policy, int run, int turnCap)
    {
        var popups = new ChapterFlowPopups(policy, revive: true, new Random(day.Seed ^ run ^ 0x0DE5));
        SimulatedBattle? battle = null;
        DailyAttempt End(StageOutcome outcome, string? error = null) =>
            new(day, policy, run, outcome, battle?.Manager.stageClearCount ?? 0, battle?.Dice.rollCount ?? 0, error);

        try
        {
            var first = spec.specMap.FirstOrDefault(m => m.map_id == day.MapIds[0])?.chapter ?? 1;
            battle = new SimulatedBattle(spec, Math.Max(1, first), 1, policy, day.Seed, popups: popups, daily: day, choiceSeed: day.Seed + run);
            var manager = battle.Manager;
            var frames = 0;
            var frameCap = (turnCap + 1) * 64 * day.MapIds.Count;
            while (true)
            {
                if (battle.Host.Errors.Count > 0)
                {
                    return End(StageOutcome.Error, battle.Host.Errors[0].Message);
                }

                if (popups.DailyOver || manager.stageClearCount >= day.MapIds.Count)
                {
                    return End(manager.stageClearCount >= day.MapIds.Count ? StageOutcome.Won : StageOutcome.Lost);
                }

                if (manager.IsGameOver && !popups.ReviveAvailable && manager.reviveCount == 0)
                {
                    return End(StageOutcome.Lost);
                }

                if (battle.Dice.rollCount > turnCap * day.MapIds.Count || frames++ >= frameCap)
                {
                    return End(StageOutcome.Capped);
                }

                battle.Host.Step();
                popups.Answer();
            }
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            return End(StageOutcome.Error, $"{e.GetType().Name}: {e.Message}");
        }
        finally
        {
            battle?.Dispose();
        }
    }

    /// <summary>
    /// Plays <paramref name="days"/> days from <paramref name="from"/>, each <paramref name="runs"/> times per policy,
    /// and writes a line per day and policy, then the clear rate over all of them. False when any attempt could not
    /// be played (an error in the battle, or a map or hero the tables lack).
    /// </summary>
    public static bool Run(SpecData spec, DateOnly from, int days, int runs, IReadOnlyList<HeroPolicy> policies, int turnCap, TextWriter output)
    {
        var heroIds = DailyChallenge.HeroIds(DailyChallenge.BuiltIn());
        var maps = DailyChallenge.BuiltIn().specMap;
        var all = new List<DailyAttempt>();
        for (var d = 0; d < days; d++)
        {
            var day = DailyChallenge.For(from.AddDays(d), maps, heroIds);
            foreach (var policy in policies)
            {
                var attempts = Enumerable.Range(0, runs).Select(r => Unplayable(spec, day, policy, r) ?? Play(spec, day, policy, r, turnCap)).ToList();
                all.AddRange(attempts);
                output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"{day}  {policy.ToString().ToLowerInvariant(),-6} cleared {Rate(attempts),5:0.0}%  stages {attempts.Average(a => a.StagesWon):0.00}/{day.MapIds.Count}  turns {attempts.Average(a => a.Turns):0}{Problems(attempts)}"));
            }
        }

        output.WriteLine();
        foreach (var policy in policies)
        {
            var mine = all.Where(a => a.Policy == policy).ToList();
            var byHero = string.Join(", ", mine.GroupBy(a => a.Day.HeroId).OrderBy(g => g.Key).Select(g => string.Create(CultureInfo.InvariantCulture, $"hero {g.Key} {Rate([.. g]):0.0}% of {g.Count()}")));
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{policy.ToString().ToLowerInvariant()}: {days} day(s) x {runs} run(s): cleared {Rate(mine):0.0}% ({byHero}); {mine.Count(a => a.Outcome == StageOutcome.Capped)} capped, {mine.Count(a => a.Outcome == StageOutcome.Error)} unplayable"));
        }

        foreach (var bad in all.Where(a => a.Outcome == StageOutcome.Error).Take(5))
        {
            output.WriteLine($"unplayable: {bad.Day} ({bad.Policy}, run {bad.Run}): {bad.Error}");
        }

        return all.All(a => a.Outcome != StageOutcome.Error);
    }

    // The daily's maps and hero come from the built-in tables; other tables may lack them.
    private static DailyAttempt? Unplayable(SpecData spec, DailyRun day, HeroPolicy policy, int run)
    {
        var missing = day.MapIds.Where(id => spec.specMap.All(m => m.map_id != id)).ToList();
        var error = missing.Count > 0 ? $"the tables have no map {string.Join(",", missing)}"
            : spec.specHero.All(h => h.hero_id != day.HeroId) ? $"the tables have no hero {day.HeroId}" : null;
        return error is null ? null : new DailyAttempt(day, policy, run, StageOutcome.Error, 0, 0, error);
    }

    private static double Rate(IReadOnlyCollection<DailyAttempt> attempts) =>
        attempts.Count == 0 ? 0 : 100.0 * attempts.Count(a => a.Outcome == StageOutcome.Won) / attempts.Count;

    private static string Problems(IReadOnlyCollection<DailyAttempt> attempts)
    {
        var capped = attempts.Count(a => a.Outcome == StageOutcome.Capped);
        var errors = attempts.Count(a => a.Outcome == StageOutcome.Error);
        return (capped > 0 ? $"  capped {capped}" : "") + (errors > 0 ? $"  UNPLAYABLE {errors}" : "");
    }
}
