/*
 * Checks the bands that say how often each hero should clear each chapter. HeroBands.Parse turns a
 * sheet into bands, Check holds them against finished summaries, and Problems runs the simulation
 * itself before comparing. Small hand-made sheets test the rules, and then the committed bands are
 * tested against the built-in tables.
 */
using StarlightDice.DataTool.Simulation;

namespace StarlightDice.Tests.Tools;

/// <summary>
/// xUnit runs the classes of one collection one after another, so this class never overlaps with
/// the others in it.
/// </summary>
[Collection(StarlightDice.Tests.Data.DataStatics.Collection)]
public sealed class HeroBandTests
{
    [Theory]
    [InlineData("1,1,0.6", "line 1")]
    [InlineData("hero,chapter,min,max\n1,1,0.7,0.6", "line 2")]
    [InlineData("0,1,0.1,0.2", "line 1")]
    [InlineData("1,1,0.1,1.2", "line 1")]
    [InlineData("# note\n2,3,0.1,0.2\n2,3,0.3,0.4", "hero 2 chapter 3 has a band already")]
    public void A_bad_band_sheet_names_the_line_or_the_repeat(string sheet, string expected)
    {
        var error = Assert.Throws<FormatException>(() => HeroBands.Parse(sheet));
        Assert.Contains(expected, error.Message);
    }

    /// <summary>
    /// With 100 battles per summary, the clears are also the percentage: 41 clears read as 41.0%.
    /// </summary>
    private static ChapterSummary Cleared(int chapter, int clears) =>
        new(chapter, HeroPolicy.Greedy, true, 100, clears, 0, 0, 0, [], null);

    [Fact]
    public void Only_a_clear_rate_outside_its_band_or_a_chapter_the_tables_lack_is_a_problem()
    {
        // Chapter 1 clears 60 of 100, exactly its minimum, and passes, so the bounds belong to the
        // band. Chapter 3 is over 0.4 and chapter 4 under 0.2. Chapter 5 has no summary and is
        // reported although its band of 0 to 1 would accept any rate.
        var bands = HeroBands.Parse("hero,chapter,min,max\n2,1,0.6,1\n2,3,0.2,0.4\n2,4,0.2,0.4\n2,5,0,1\n");
        var problems = HeroBands.Check(2, [Cleared(1, 60), Cleared(3, 41), Cleared(4, 19)], bands).ToList();

        Assert.Equal(3, problems.Count);
        Assert.StartsWith("hero 2 chapter 3: simulated clear rate 41.0%", problems[0]);
        Assert.StartsWith("hero 2 chapter 4: simulated clear rate 19.0%", problems[1]);
        Assert.Equal("hero 2 chapter 5: has a clear band but the tables have no such chapter", problems[2]);
    }

    [Fact]
    public void The_committed_bands_cover_every_built_in_hero_and_chapter_and_keep_the_clear_floors()
    {
        var spec = Simulation.LoadTables("builtin");
        var bands = HeroBands.Load("builtin");
        foreach (var hero in spec.specHero)
        {
            foreach (var chapter in spec.specChapter)
            {
                var band = Assert.Single(bands, b => b.Hero == hero.hero_id && b.Chapter == chapter.chapter_id);
                // The floor is 60% for chapter 1 and 20% for the others. It is the band's maximum
                // that must exceed it, so no band may lie wholly at or below the floor.
                Assert.True(band.Max > (chapter.chapter_id == 1 ? 0.6 : 0.2), $"hero {hero.hero_id} chapter {chapter.chapter_id}");
            }
        }

        Assert.Equal(["hero 9: has clear bands but no row in the hero table"],
            HeroBands.Problems(spec, [new HeroBand(9, 1, 0, 1)], new SimulationOptions { Runs = 1, Jobs = 1, Progress = false }));
    }

    [Fact]
    public void Every_built_in_hero_clears_every_chapter_as_often_as_its_band_says()
    {
        // One battle in 400 moves a rate by 0.25 points. A change to rules or tables that pushes a
        // hero out of a band shows up here.
        var options = new SimulationOptions { Runs = 400, Seed = 1, Progress = false, Jobs = Math.Clamp(Environment.ProcessorCount, 1, 4) };
        Assert.Empty(HeroBands.Problems(Simulation.LoadTables("builtin"), HeroBands.Load("builtin"), options));
    }

    [Theory]
    [InlineData(2)]
    [InlineData(3)]
    public void The_simulator_plays_the_hero_it_is_told_to(int hero)
    {
        var spec = Simulation.LoadTables("builtin");
        Assert.Equal(hero, SimulateCommand.Parse(["--hero", hero.ToString(System.Globalization.CultureInfo.InvariantCulture)], out _).Hero);

        using var battle = new SimulatedBattle(spec, 1, 1, HeroPolicy.Greedy, seed: 5, hero: hero);
        var row = spec.specHero.Single(h => h.hero_id == hero);
        // Comparing hp and attack with the table row, and not just the id, catches a battle that
        // carries the right id but another hero's numbers.
        Assert.Equal((hero, row.hp, row.atk), (battle.Manager.hero!.heroData!.specID, battle.Manager.hero.GetMaxHP(), battle.Manager.hero.GetAtk()));
    }
}
