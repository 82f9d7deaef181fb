/*
 * Runs the balance simulator in process over small batches and checks its results, its report, its
 * win band check and its option parsing. Simulation.Run gives one result per battle, which
 * SimulationReport condenses and WinBandProblems compares with a band. Batches are kept to a few
 * runs of chapter 1 because real battles are played. BuiltIn loads the tables anew on each call,
 * so edits made by one test stay in that test.
 */
using StarlightDice.Data;
using StarlightDice.DataTool.Simulation;

namespace StarlightDice.Tests.Tools;

/// <summary>The balance simulator over the game's own battle: reproducible, unmoved by the worker count, and never stuck.</summary>
public sealed class SimulatorTests
{
    private static SpecData BuiltIn() => Simulation.LoadTables("builtin");

    [Fact]
    public void A_battle_depends_on_its_seed_alone_and_the_report_on_no_worker_count()
    {
        var spec = BuiltIn();
        var options = new SimulationOptions { Runs = 3, Chapter = 1, Seed = 7, Progress = false };
        var alone = Simulation.Run(spec, options with { Jobs = 1 });
        // This run loads its own tables while the other two share theirs. Equal results therefore
        // also show that a run does not alter the tables in a way the next one would feel.
        var again = Simulation.Run(BuiltIn(), options with { Jobs = 1 });
        var workers = Simulation.Run(spec, options with { Jobs = 3 });

        Assert.Equal(alone.Select(r => r.ToLine()), again.Select(r => r.ToLine()));
        // The sequences are compared in order, so results must come back in a fixed order
        // whichever worker finishes first.
        Assert.Equal(alone.Select(r => r.ToLine()), workers.Select(r => r.ToLine()));
        // Four stages, two policies by default and three runs give 24 battles.
        Assert.Equal(4 * 2 * 3, alone.Count);
        Assert.All(alone, r => Assert.True(r.Outcome is StageOutcome.Won or StageOutcome.Lost, r.ToLine()));
        Assert.Contains(alone, r => r.Outcome == StageOutcome.Won && r.HpLeft > 0);
    }

    [Fact]
    public void A_stage_no_one_can_win_stops_at_the_turn_cap_and_is_reported()
    {
        // An enemy that only waits and cannot be killed: the battle would go on for ever.
        var spec = BuiltIn();
        spec.specEnemy[0].hp = 1_000_000_000;
        spec.specEnemy[0].action_list = [1];
        var map = spec.specMap.First(m => m.chapter == 1);
        map.enemy_list = $"0,1,{spec.specEnemy[0].enemy_id},1";
        map.obstacle_list = "";

        var runs = Simulation.Run(spec, new SimulationOptions { Runs = 2, Chapter = 1, TurnCap = 30, Jobs = 1, Policies = [HeroPolicy.Greedy] });
        // Only the map of stage 1 was rebuilt, so the other stages of the chapter are left out of
        // the checks.
        var first = runs.Where(r => r.Stage == 1).ToList();
        Assert.All(first, r => Assert.Equal(StageOutcome.Capped, r.Outcome));
        // With a cap of 30 the count reads 31: the battle is given up once its turn number has
        // passed the cap.
        Assert.All(first, r => Assert.Equal(31, r.Turns));

        var report = SimulationReport.Format(SimulationReport.Summarize(runs), id => $"e{id}");
        Assert.Contains("chapter 1 stage 1 (Greedy): 2 of 2 battles reached the turn cap undecided", report, StringComparison.Ordinal);
    }

    [Fact]
    public void Damage_is_put_on_the_enemy_that_dealt_it()
    {
        var runs = Simulation.Run(BuiltIn(), new SimulationOptions { Runs = 4, Chapter = 1, Jobs = 1, Policies = [HeroPolicy.Random] });
        var lost = runs.Where(r => r.Outcome == StageOutcome.Lost).ToList();
        // Without a lost battle the loop below would check nothing and still pass.
        Assert.NotEmpty(lost);
        var spec = BuiltIn();
        foreach (var r in lost)
        {
            // The hero started with full hp and ended at 0: every point it lost belongs to someone.
            var maxHp = spec.specHero[0].hp;
            // The sum may be above full hp, so this asks for at least that much and not for
            // equality.
            Assert.True(r.DamageByEnemy.Values.Sum() >= maxHp, r.ToLine());
            // Stages count from 1 in the order of the chapter's maps in the table, so stage 1 is
            // element 0.
            var onStage = spec.specMap.Where(m => m.chapter == 1).ElementAt(r.Stage - 1).enemy_list!;
            // Commas are put round every number so that an id matches only as a whole.
            // "0,1,77,1/2,0,5,1" becomes "/0,1,77,1,/,2,0,5,1,", where ",77," is found but ",7,"
            // is not. Key 0 is not looked up on the map.
            Assert.All(r.DamageByEnemy.Keys.Where(k => k != 0), id => Assert.Contains($",{id},", "/" + onStage.Replace("/", ",/,") + ",", StringComparison.Ordinal));
        }
    }

    [Theory]
    [InlineData("0.3-0.9", 0.3, 0.9)]
    [InlineData("30%-95%", 0.3, 0.95)]
    [InlineData("0-1", 0.0, 1.0)]
    public void Win_bands_read_as_fractions_or_percentages(string text, double min, double max)
    {
        var (lo, hi) = SimulateCommand.ParseBand(text);
        // Compared to six decimal places, since a percentage such as 95% is turned into a fraction
        // in floating point.
        Assert.Equal(min, lo, 6);
        Assert.Equal(max, hi, 6);
    }

    /// <summary>
    /// In order: the lower end above the upper, a single number, an end above 1, and text that is
    /// not a number.
    /// </summary>
    [Theory]
    [InlineData("0.9-0.3")]
    [InlineData("50")]
    [InlineData("0.2-1.5")]
    [InlineData("a-b")]
    public void A_bad_win_band_is_refused(string text) => Assert.Throws<FormatException>(() => SimulateCommand.ParseBand(text));

    [Fact]
    public void The_lint_band_names_the_stages_outside_it()
    {
        var options = new SimulationOptions { Runs = 4, Chapter = 1, Jobs = 1, Policies = [HeroPolicy.Greedy] };
        // A win rate always lies between 0 and 1, so this band can never be missed.
        Assert.Empty(SimulateCommand.WinBandProblems(BuiltIn(), 0, 1, options));

        // No stage is both never and always won: between them the two bands name every stage.
        var problems = SimulateCommand.WinBandProblems(BuiltIn(), 0, 0, options)
            .Concat(SimulateCommand.WinBandProblems(BuiltIn(), 1, 1, options)).ToList();
        // Splitting "chapter 1 stage 2: ..." at spaces gives "2:" at index 3, and trimming the
        // colon leaves "2". A stage that is won only sometimes is outside both bands and is named
        // twice, hence Distinct.
        Assert.Equal(["1", "2", "3", "4"], problems.Select(p => p.Split(' ')[3].TrimEnd(':')).Distinct().Order());
        Assert.All(problems, p => Assert.Matches(@"^chapter 1 stage \d: simulated win rate [\d.]+% \(Greedy, 4 battles\) is outside (0%–0%|100%–100%)$", p));
    }

    /// <summary>
    /// The last case gives an option without its value. In each case the message must name the
    /// option that was refused, which is the first argument.
    /// </summary>
    [Theory]
    [InlineData("--runs", "0")]
    [InlineData("--policy", "clever")]
    [InlineData("--worker", "3/3")]
    [InlineData("--bogus", "1")]
    [InlineData("--flow", "sideways")]
    [InlineData("--flow", "1")]
    [InlineData("--revive", "twice")]
    [InlineData("--runs")]
    public void Bad_options_are_refused_by_name(params string[] args) =>
        Assert.Contains(args[0], Assert.Throws<FormatException>(() => SimulateCommand.Parse(args, out _)).Message, StringComparison.Ordinal);
}
