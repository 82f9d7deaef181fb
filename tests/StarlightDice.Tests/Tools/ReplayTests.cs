/*
 * Records simulated battles and plays them back. SimulatedReplay.Record plays a stage under a
 * policy and returns a BattleReplay with the seed, the inputs and the end; PlayBack needs no
 * policy, because it follows those inputs. Going through ToJson and Read also gives a test its own
 * copy to alter. Playback must reach the recorded end, and must be refused when tables, rules or
 * source differ.
 */
using StarlightDice.Battle;
using StarlightDice.DataTool.Simulation;

namespace StarlightDice.Tests.Tools;

/// <summary>Replays of simulated stages: a battle kept as its seed and locks plays back to the same end, and only under its own tables and rules.</summary>
public sealed class ReplayTests
{
    [Theory]
    [InlineData(1, 4, HeroPolicy.Greedy, 11)]
    [InlineData(3, 2, HeroPolicy.Random, 5)]
    [InlineData(4, 5, HeroPolicy.Greedy, 3)]
    public void A_recorded_battle_plays_back_through_its_file_to_the_same_end(int chapter, int stage, HeroPolicy policy, int seed)
    {
        var spec = Simulation.LoadTables("builtin");
        var recorded = SimulatedReplay.Record(spec, chapter, stage, policy, seed);
        // Playback needs one set of locks for each recorded turn.
        Assert.Equal(recorded.turns, SimulatedReplay.LocksOf(recorded).Count);

        var read = BattleReplay.Read(recorded.ToJson());
        // The replay has gone through JSON and the tables are loaded afresh, so nothing but the
        // file's content can carry the battle to the same end.
        var played = SimulatedReplay.PlayBack(read, Simulation.LoadTables("builtin"));
        Assert.Equal(read.End, played);
    }

    [Fact]
    public void Other_locks_give_another_battle()
    {
        var spec = Simulation.LoadTables("builtin");
        var recorded = SimulatedReplay.Record(spec, 2, 3, HeroPolicy.Greedy, 8);
        var changed = BattleReplay.Read(recorded.ToJson());
        // Rolls stay, so the number of turns on offer is the same. Each "unlock" becomes "lock 0"
        // and any other input becomes "unlock"; a "lock 2", for example, turns into "unlock".
        changed.inputs = [.. changed.inputs.Select(i => i == "roll" ? i : i == "unlock" ? "lock 0" : "unlock")];
        Assert.NotEqual(recorded.End, SimulatedReplay.PlayBack(changed, spec));
    }

    [Fact]
    public void A_replay_of_other_tables_rules_or_source_is_refused_naming_the_difference()
    {
        var spec = Simulation.LoadTables("builtin");
        var recorded = SimulatedReplay.Record(spec, 1, 1, HeroPolicy.Greedy, 1);

        var edited = Simulation.LoadTables("builtin");
        // One point of attack on one enemy is enough to change the fingerprint of this stage's
        // tables. The message must show both fingerprints, the recorded one and the one computed
        // here.
        edited.specEnemy.First(e => e.enemy_id == 1).atk += 1;
        var tables = Assert.Throws<ReplayMismatchException>(() => SimulatedReplay.PlayBack(recorded, edited));
        Assert.Contains($"made with the tables {recorded.tables}; the tables here are {BattleReplay.TablesFingerprint(edited, 1, 1, 1)}", tables.Message, StringComparison.Ordinal);

        // A fresh copy is read for each spoiled field, so that every refusal has a single cause
        // and the recorded replay stays whole.
        var old = BattleReplay.Read(recorded.ToJson());
        old.rules = "battle-1";
        Assert.Contains("rules \"battle-1\"; these are \"battle-2\"", Assert.Throws<ReplayMismatchException>(() => SimulatedReplay.PlayBack(old, spec)).Message, StringComparison.Ordinal);

        var game = BattleReplay.Read(recorded.ToJson());
        game.source = BattleReplay.FromGame;
        // A replay marked as made by the game is refused with a message that names the --replay
        // option.
        Assert.Contains("--replay", Assert.Throws<ReplayMismatchException>(() => SimulatedReplay.PlayBack(game, spec)).Message, StringComparison.Ordinal);
    }
}
