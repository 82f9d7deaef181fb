using StarlightDice.DataTool.Simulation;

namespace StarlightDice.Tests.Tools;

/// <summary>Replays: a battle kept as its seed and locks plays back to the same end, and only under its own tables and rules.</summary>
public sealed class ReplayTests
{
    [Theory]
    [InlineData(1, 4, HeroPolicy.Greedy, 11)]
    [InlineData(3, 2, HeroPolicy.Random, 5)]
    [InlineData(4, 5, HeroPolicy.Greedy, 3)]
    public void A_recorded_battle_plays_back_through_its_file_to_the_same_end(int chapter, int stage, HeroPolicy policy, int seed)
    {
        var spec = Simulation.LoadTables("builtin");
        var recorded = BattleReplay.Record(spec, chapter, stage, policy, seed);
        Assert.Equal(recorded.turns, recorded.locks.Count);

        var read = BattleReplay.FromJson(recorded.ToJson());
        var played = read.PlayBack(Simulation.LoadTables("builtin"));
        Assert.True(read.SameEnd(played), $"recorded {read.End}, played {played.End}");
        Assert.Equal(recorded.locks, played.locks);
    }

    [Fact]
    public void Other_locks_give_another_battle()
    {
        var spec = Simulation.LoadTables("builtin");
        var recorded = BattleReplay.Record(spec, 2, 3, HeroPolicy.Greedy, 8);
        var changed = BattleReplay.FromJson(recorded.ToJson());
        changed.locks = [.. changed.locks.Select(l => l == -1 ? 0 : -1)];
        var played = changed.PlayBack(spec);
        Assert.NotEqual(recorded.locks.Take(played.locks.Count), played.locks);
    }

    [Fact]
    public void A_replay_of_other_tables_or_rules_is_refused_naming_the_difference()
    {
        var spec = Simulation.LoadTables("builtin");
        var recorded = BattleReplay.Record(spec, 1, 1, HeroPolicy.Greedy, 1);

        var edited = Simulation.LoadTables("builtin");
        edited.specEnemy[0].atk += 1;
        var tables = Assert.Throws<ReplayMismatchException>(() => recorded.PlayBack(edited));
        Assert.Contains($"made with the tables {recorded.tables}; the tables given are {BattleReplay.TablesFingerprint(edited)}", tables.Message, StringComparison.Ordinal);

        var old = BattleReplay.FromJson(recorded.ToJson());
        old.rules = "battle-0";
        Assert.Contains("rules \"battle-0\"; these are \"battle-1\"", Assert.Throws<ReplayMismatchException>(() => old.PlayBack(spec)).Message, StringComparison.Ordinal);

        Assert.Throws<ReplayMismatchException>(() => BattleReplay.FromJson("{\"format\": \"x\""));
    }
}
