/*
 * Runs whole chapters through the battle simulator and checks the runs, the report made from them
 * and the options that steer them. Simulation.RunChapters turns tables and options into a list of
 * runs, which ChapterReport.Summarize groups by stage and then formats as text or CSV. Most run
 * tests use the built-in tables, while some alter a row first to force an outcome. The upgrade
 * tests call UpgradePolicies directly on small hand-made dice, and the last test checks that
 * options survive being passed on as arguments.
 */
using StarlightDice.Battle;
using StarlightDice.Data;
using StarlightDice.DataTool.Simulation;

namespace StarlightDice.Tests.Tools;

/// <summary>Whole chapters in the simulator: hp carried, the dice upgrade between stages, the one revive, and the same report for any worker count.</summary>
public sealed class ChapterSimulatorTests
{
    private static SpecData BuiltIn() => Simulation.LoadTables("builtin");

    /// <summary>
    /// Leaves policies and revives at their defaults, two of each, so a test that needs one
    /// combination narrows them itself.
    /// </summary>
    private static SimulationOptions Chapter1(int runs) =>
        new() { Runs = runs, Chapter = 1, Seed = 5, Progress = false, Flow = SimulationFlow.Chapter, Jobs = 1 };

    /// <summary>Chapter 1 with its first stage replaced by <paramref name="enemy"/> standing right above the hero.</summary>
    private static SpecData FirstStageWith(int hp, int atk, int[] actions)
    {
        var spec = BuiltIn();
        // Overwrites the first enemy row in place, so the tables are loaded anew for each caller.
        var enemy = spec.specEnemy[0];
        (enemy.hp, enemy.atk, enemy.action_list) = (hp, atk, actions);
        var map = spec.specMap.First(m => m.chapter == 1);
        // A start of (3, 0) and enemy id 7 would give "3,1,7,1", one cell above the hero.
        map.enemy_list = $"{map.start_position_x},{map.start_position_y + 1},{enemy.enemy_id},1";
        map.obstacle_list = "";
        return spec;
    }

    [Fact]
    public void Chapter_runs_depend_on_their_seed_alone_and_the_report_on_no_worker_count()
    {
        var options = Chapter1(3);
        var alone = Simulation.RunChapters(BuiltIn(), options);
        var again = Simulation.RunChapters(BuiltIn(), options);
        var workers = Simulation.RunChapters(BuiltIn(), options with { Jobs = 3 });

        Assert.Equal(alone.Select(r => r.ToLine()), again.Select(r => r.ToLine()));
        Assert.Equal(alone.Select(r => r.ToLine()), workers.Select(r => r.ToLine()));
        // Two policies, two revive settings and three runs each make 12.
        Assert.Equal(2 * 2 * 3, alone.Count);
        Assert.All(alone, r => Assert.True(r.Outcome is StageOutcome.Won or StageOutcome.Lost, r.ToLine()));
    }

    [Fact]
    public void The_hero_takes_its_hp_from_stage_to_stage()
    {
        var runs = Simulation.RunChapters(BuiltIn(), Chapter1(6) with { Policies = [HeroPolicy.Greedy], Revives = [false] });
        var maxHp = BuiltIn().specHero[0].hp;
        Assert.All(runs, r =>
        {
            Assert.Equal(maxHp, r.HpOnEntry[0]);

            // One entry per stage reached: every won stage but the chapter's last leads into another.
            Assert.Equal(r.Outcome == StageOutcome.Won ? r.StagesWon : r.StagesWon + 1, r.HpOnEntry.Count);
            Assert.All(r.HpOnEntry, hp => Assert.InRange(hp, 1, maxHp));
        });

        // Somebody was hit and went on hurt: a later stage entered with less than full hp.
        Assert.Contains(runs, r => r.HpOnEntry.Skip(1).Any(hp => hp < maxHp));
        Assert.Contains(runs, r => r.StagesWon >= 2);
    }

    [Fact]
    public void The_dice_upgrade_between_stages_changes_how_runs_go()
    {
        // The same seeds with the upgrade turned off in the options: at least one run must go otherwise.
        var options = Chapter1(6) with { Policies = [HeroPolicy.Greedy], Revives = [false] };
        var with = Simulation.RunChapters(BuiltIn(), options);
        var off = BuiltIn();
        // Appending this row is the only difference between the two sets of tables.
        off.specOption = [.. off.specOption, new SpecOption { option_id = "DICE_UPGRADE_EVERY", value = "0" }];
        var without = Simulation.RunChapters(off, options);

        Assert.NotEqual(with.Select(r => r.ToLine()), without.Select(r => r.ToLine()));
    }

    [Fact]
    public void A_fall_is_revived_once_and_the_second_ends_the_run()
    {
        // An enemy that cannot be killed and kills the hero with one hit.
        var spec = FirstStageWith(1_000_000_000, 100, [6]);
        var options = Chapter1(2) with { Policies = [HeroPolicy.Greedy] };
        var runs = Simulation.RunChapters(spec, options);

        var plain = runs.Where(r => !r.Revive).ToList();
        var revived = runs.Where(r => r.Revive).ToList();
        // Zero in the last place means no revive took place; the revived runs below carry the
        // stage number, 1.
        Assert.All(plain, r => Assert.Equal((StageOutcome.Lost, 0, 0), (r.Outcome, r.StagesWon, r.RevivedInStage)));
        Assert.All(revived, r => Assert.Equal((StageOutcome.Lost, 0, 1), (r.Outcome, r.StagesWon, r.RevivedInStage)));
        // Indexing by run number works because one policy is left and its unrevived runs stand in
        // run order from 0.
        Assert.All(revived, r => Assert.True(r.Turns > plain[r.Run].Turns, $"{r.ToLine()} against {plain[r.Run].ToLine()}"));
    }

    [Fact]
    public void A_stage_no_one_can_win_stops_the_run_at_the_turn_cap()
    {
        // With no attack and a billion hp on the enemy, neither side can fall, so only the cap can
        // end the stage.
        var spec = FirstStageWith(1_000_000_000, 0, [1]);
        var runs = Simulation.RunChapters(spec, Chapter1(2) with { TurnCap = 30, Policies = [HeroPolicy.Greedy], Revives = [false] });
        // The run stops on the first turn past the cap, hence 31 for a cap of 30.
        Assert.All(runs, r => Assert.Equal((StageOutcome.Capped, 0, 31), (r.Outcome, r.StagesWon, r.Turns)));

        var report = ChapterReport.Format(ChapterReport.Summarize(runs, _ => 4));
        Assert.Contains("chapter 1 (Greedy, revive no): 2 of 2 runs reached the turn cap in a stage", report, StringComparison.Ordinal);
    }

    [Fact]
    public void The_report_counts_who_reached_and_who_won_each_stage()
    {
        // Varies only the run number, outcome, stages won and hp on entry; the rest is fixed so
        // that the sums below can be done by hand.
        ChapterRun Run(int run, StageOutcome outcome, int won, params int[] hp) => new(1, HeroPolicy.Greedy, false, run, outcome, won, hp, 0, 10);
        var runs = new[]
        {
            Run(0, StageOutcome.Won, 3, 6, 4, 2),
            Run(1, StageOutcome.Lost, 1, 6, 2),
            Run(2, StageOutcome.Lost, 0, 6),
            Run(3, StageOutcome.Capped, 2, 6, 5, 3),
        };

        var chapter = Assert.Single(ChapterReport.Summarize(runs, _ => 3));
        Assert.Equal((4, 1, 1), (chapter.Runs, chapter.Clears, chapter.Capped));
        // Runs 0, 1 and 3 won stage 1 and so reached stage 2; runs 0 and 3 won that, and only run
        // 0 won stage 3.
        Assert.Equal([(1, 4, 3), (2, 3, 2), (3, 2, 1)], chapter.Stages.Select(s => (s.Stage, s.Reached, s.Won)));
        // Stage 2 was entered with 4, 2 and 5 hp, a mean of 11/3, and stage 3 with 2 and 3, a mean
        // of 2.5.
        Assert.Equal([6.0, 11 / 3.0, 2.5], chapter.Stages.Select(s => s.MeanHpOnEntry), new ToleranceComparer(1e-9));
        // The first percentage is the share of all runs that reached the stage, the second the
        // share of those that won it: stage 2 has 3 of 4, then 2 of 3.
        Assert.Contains("      1 Greedy  no        4   25.0        0  1: 100.0/75.0 (6.0)  2: 75.0/66.7 (3.7)  3: 50.0/50.0 (2.5)",
            ChapterReport.Format([chapter]), StringComparison.Ordinal);
        Assert.Contains("1,Greedy,0,4,1,0.25,0,1,0,2,3,2,0.6667,3.67", ChapterReport.ToCsv([chapter]), StringComparison.Ordinal);
    }

    public static TheoryData<int[], int[][]> Upgrades => new()
    {
        // The attack, then the heal, on the faces that do nothing, in die order; the step finds no face left.
        { [2, 6, 7], [[6, 2, 3], [7, 6, 6]] },
        { [8, 3, 8], [[8, 2, 3], [8, 6, 6]] },
    };

    [Theory]
    [MemberData(nameof(Upgrades))]
    public void Greedy_puts_the_best_offers_on_the_faces_that_do_nothing(int[] offers, int[][] expected)
    {
        // Each die has one face with id 1, the face that does nothing, so two of the three offers
        // can be placed.
        var hero = new HeroData(1, [Die(1, 2, 3), Die(1, 6, 6)]);
        var changed = UpgradePolicies.Apply(HeroPolicy.Greedy, hero, [.. offers.Select(id => new ActionData(id, 1))], new Random(0));
        Assert.Equal(2, changed);
        Assert.Equal(expected, hero.reelData.Select(d => d.actionList.Select(a => a.action_id).ToArray()));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void Random_never_takes_away_a_face_that_acts(int seed)
    {
        var hero = new HeroData(1, [Die(1, 2, 3), Die(1, 6, 1)]);
        var changed = UpgradePolicies.Apply(HeroPolicy.Random, hero, [new ActionData(8, 1), new ActionData(7, 1), new ActionData(4, 1)], new Random(seed));
        var faces = hero.reelData.Select(d => d.actionList.Select(a => a.action_id).ToArray()).ToArray();
        // These three faces acted from the start and must keep their ids whatever the seed.
        Assert.Equal((2, 3, 6), (faces[0][1], faces[0][2], faces[1][1]));
        // No offer has id 1, so a blank face that now differs was replaced. The number replaced
        // may vary with the seed but must match the returned count.
        Assert.Equal(changed, new[] { faces[0][0], faces[1][0], faces[1][2] }.Count(id => id != 1));
    }

    [Theory]
    [InlineData("chapter", "both", SimulationFlow.Chapter, new[] { false, true })]
    [InlineData("stages", "once", SimulationFlow.Stages, new[] { true })]
    [InlineData("Chapter", "no", SimulationFlow.Chapter, new[] { false })]
    public void Flow_and_revive_options_read_and_reach_the_workers(string flow, string revive, SimulationFlow expectedFlow, bool[] expectedRevives)
    {
        var options = SimulateCommand.Parse(["--flow", flow, "--revive", revive], out _);
        Assert.Equal(expectedFlow, options.Flow);
        Assert.Equal(expectedRevives, options.Revives);
        // Writes the options out as arguments and parses them again, the way they reach a worker.
        var forWorkers = SimulateCommand.Parse(options.ToArguments(), out _);
        Assert.Equal(options.Flow, forWorkers.Flow);
        Assert.Equal(options.Revives, forWorkers.Revives);
    }

    private static SlotReelData Die(params int[] ids) => new([.. ids.Select(id => new ActionData(id, 1))]);

    private sealed class ToleranceComparer(double tolerance) : IEqualityComparer<double>
    {
        public bool Equals(double x, double y) => Math.Abs(x - y) <= tolerance;

        /// <summary>
        /// Values within the tolerance count as equal and so must share a hash; a constant is the
        /// simple way to guarantee it.
        /// </summary>
        public int GetHashCode(double obj) => 0;
    }
}
