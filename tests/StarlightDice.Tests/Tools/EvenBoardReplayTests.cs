using StarlightDice.Battle;
using StarlightDice.DataTool.Simulation;

namespace StarlightDice.Tests.Tools;

/// <summary>
/// Kept battles on boards of even width or height, where the hero once walked into a column and a row that are not
/// drawn: played back frame by frame, every unit stands on drawn cells and the battle reaches its recorded end.
/// </summary>
public sealed class EvenBoardReplayTests
{
    private static readonly string Fixtures = Path.Combine(AppContext.BaseDirectory, "Tools", "Replays");

    // STARLIGHTDICE_REPLAY_FIXTURES=<folder> writes the replays out again, to re-record them after a rules or tables change.
    [Theory]
    [InlineData("chapter-2-stage-2-seed-11.replay.json", 2, 2, 11)]
    [InlineData("chapter-4-stage-1-seed-7.replay.json", 4, 1, 7)]
    public void A_kept_even_board_battle_stays_on_the_drawn_cells_to_its_recorded_end(string file, int chapter, int stage, int seed)
    {
        var spec = Simulation.LoadTables("builtin");
        if (Environment.GetEnvironmentVariable("STARLIGHTDICE_REPLAY_FIXTURES") is { Length: > 0 } folder)
        {
            SimulatedReplay.Record(spec, chapter, stage, HeroPolicy.Greedy, seed).WriteTo(Path.Combine(folder, file));
        }

        var replay = BattleReplay.Read(File.ReadAllText(Path.Combine(Fixtures, file)));
        Assert.Equal((chapter, stage, seed), (replay.chapter, replay.stage, replay.seed));
        replay.CheckPlayable(spec);

        using var battle = new SimulatedBattle(spec, chapter, stage, HeroPolicy.Random, seed, lockScript: SimulatedReplay.LocksOf(replay));
        var map = GameBoard.Instance.currentMapData!;
        Assert.True(map.width % 2 == 0 || map.height % 2 == 0, $"the board is {map.width} × {map.height}");
        var columns = new HashSet<int>();
        var rows = new HashSet<int>();
        // The loop of the simulator's own playback: its turn cap one past the recorded turns.
        var turnCap = replay.turns + 1;
        for (var frame = 0; battle.Outcome is null && battle.Dice.rollCount <= turnCap && frame < (turnCap + 1) * 64; frame++)
        {
            battle.Host.Step();
            var manager = battle.Manager;
            foreach (var unit in manager.enemies.Cast<GameBoardObject>().Append(manager.hero).OfType<GameBoardObject>())
            {
                foreach (var cell in unit.GetRelatedPos_CurrentPos())
                {
                    Assert.True(map.IsDrawnCell(cell), $"turn {battle.Dice.rollCount}: {unit.Node.Name} stands at {cell}, off the {map.width} × {map.height} board");
                }
            }

            if (manager.hero is { } hero)
            {
                columns.Add(hero.currentPos.x);
                rows.Add(hero.currentPos.y);
            }
        }

        var outcome = battle.Outcome switch { true => "won", false => "lost", null => "undecided" };
        Assert.Equal(replay.End, new ReplayEnd(outcome, battle.Dice.rollCount, Math.Max(0, battle.Manager.hero?.hp ?? 0), battle.Outcome == true ? 1 : 0));

        // The battle went to the edges the fault was about: the last drawn column or row of an even side.
        var (_, right) = MapData.CellRange(map.width);
        var (_, top) = MapData.CellRange(map.height);
        Assert.True((map.width % 2 == 0 && columns.Contains(right)) || (map.height % 2 == 0 && rows.Contains(top)),
            $"the hero never reached column {right} or row {top}");
    }
}
