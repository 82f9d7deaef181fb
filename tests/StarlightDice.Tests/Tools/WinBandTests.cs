using StarlightDice.Data;
using StarlightDice.DataTool.Simulation;

namespace StarlightDice.Tests.Tools;

/// <summary>The built-in tables against the committed per-stage win bands, and the bands' sheet itself.</summary>
public sealed class WinBandTests
{
    // The figures the committed bands were set from: greedy, each stage alone with full hp, on a few workers.
    private static SimulationOptions Greedy => new()
    {
        Runs = 400, Seed = 1, Policies = [HeroPolicy.Greedy], Progress = false, Jobs = Math.Clamp(Environment.ProcessorCount, 1, 4),
    };

    private static SpecData BuiltIn() => Simulation.LoadTables("builtin");

    [Fact]
    public void Every_stage_of_the_built_in_tables_wins_as_often_as_its_band_says()
    {
        var bands = WinBands.Load("builtin");
        var spec = BuiltIn();

        // Every stage has a band, so a new stage cannot slip past the check.
        Assert.Equal(spec.specMap.GroupBy(m => m.chapter).SelectMany(g => Enumerable.Range(1, g.Count()).Select(s => (g.Key, s))).Order(),
            bands.Select(b => (b.Chapter, b.Stage)).Order());
        Assert.Empty(WinBands.Problems(spec, bands, Greedy));
    }

    [Fact]
    public void A_stage_made_a_wall_is_named_with_its_band()
    {
        var spec = BuiltIn();
        spec.specEnemy.Single(e => e.resource_name == "Enemy_Slime_StarKing").atk = 6;
        var problems = WinBands.Problems(spec, WinBands.Load("builtin"), Greedy with { Runs = 60, Chapter = 4 });
        var problem = Assert.Single(problems);
        Assert.Matches(@"^chapter 4 stage 5: simulated win rate [\d.]+% \(Greedy, 60 battles\) is outside its band 30%–55%$", problem);
    }

    [Fact]
    public void A_band_for_a_stage_the_tables_lack_is_a_problem()
    {
        var problems = WinBands.Problems(BuiltIn(), [new WinBand(1, 9, 0, 1)], Greedy with { Runs = 2, Chapter = 1 });
        Assert.Equal(["chapter 1 stage 9: has a win band but no map in the tables"], problems);
    }

    [Theory]
    [InlineData("1,1,0.5")]
    [InlineData("1,1,0.9,0.5")]
    [InlineData("1,1,0.5,1.5")]
    [InlineData("0,1,0.1,0.2")]
    [InlineData("1,x,0.1,0.2")]
    [InlineData("1,1,0.1,0.2\n1,1,0.3,0.4")]
    public void A_bad_band_sheet_is_refused_naming_its_line(string text)
    {
        var error = Assert.Throws<FormatException>(() => WinBands.Parse("# note\nchapter,stage,min,max\n" + text));
        Assert.Contains("line ", error.Message, StringComparison.Ordinal);
    }
}
