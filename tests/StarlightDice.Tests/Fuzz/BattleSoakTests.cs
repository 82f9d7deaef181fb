using System.Globalization;
using StarlightDice.DataTool.Simulation;
using StarlightDice.Shell;

namespace StarlightDice.Tests.Fuzz;

/// <summary>
/// Thousands of stages one after another in one battle, as a long session plays them: won stages lead to the next
/// map through the battle's own stage flow (recorded and saved, the fade), a finished chapter to the next chapter, a lost stage to a revive.
/// After a warm-up (a fifth of the stages) the pool holds no more objects and the managed heap has not grown. <c>STARLIGHTDICE_SOAK_STAGES</c>
/// sets the number of stages (10,000 unless set).
/// </summary>
public sealed class BattleSoakTests
{
    private static int Stages => int.TryParse(Environment.GetEnvironmentVariable("STARLIGHTDICE_SOAK_STAGES"), NumberStyles.None,
        CultureInfo.InvariantCulture, out var n) && n >= 100 ? n : 10_000;

    [Fact]
    public void Ten_thousand_stages_leave_the_pool_and_the_heap_as_they_were_after_warm_up()
    {
        const int turnCap = 200;
        var spec = Simulation.LoadTables("builtin");
        var chapters = spec.specChapter.Select(c => c.chapter_id).ToArray();
        using var battle = new SimulatedBattle(spec, chapters[0], 1, HeroPolicy.Greedy, seed: 2026);
        var manager = battle.Manager;

        var total = Stages;

        // Long enough for every chapter to have been played through a few times, so every kind has its pooled copies.
        var warmUp = total / 5;
        int stages = 0, wins = 0, revives = 0, capped = 0, chapter = 0, stageStartRoll = 0, stageFrames = 0;
        var warmPool = -1;
        var warmHeap = 0L;
        var ended = false;
        while (stages < total)
        {
            battle.Host.Step();
            Assert.Empty(battle.Host.Errors);
            Assert.True(++stageFrames < (turnCap + 2) * 64,
                $"stage {stages + 1} (chapter {manager.currentChapter}, map {manager.stageClearCount + 1}) made no progress: {battle.Dice.rollCount - stageStartRoll} turns in {stageFrames} frames");

            // The flags hold from the stage's end until the next stage starts.
            if (battle.Outcome is not { } won)
            {
                ended = false;
            }
            else if (!ended)
            {
                ended = true;
                stages++;
                stageFrames = 0;
                stageStartRoll = battle.Dice.rollCount;
                if (manager.IsGameOver)
                {
                    // The game-over popup's revive; every loss is met as the battle's first, so none sends the soak to the lobby.
                    revives++;
                    manager.ReviveGame();
                    manager.reviveCount = 0;
                }

                if (won)
                {
                    wins++;
                }
            }

            // A chapter's last clear opens the chapter-clear popup, which the soak answers with the next chapter.
            if (manager.IsGameClear && manager.GetCurrentStageMapData() is null)
            {
                chapter = (chapter + 1) % chapters.Length;
                StartChapter(manager, chapters[chapter]);
            }
            else if (battle.Dice.rollCount - stageStartRoll > turnCap)
            {
                capped++;
                stages++;
                stageFrames = 0;
                stageStartRoll = battle.Dice.rollCount;
                manager.ChangeMap(manager.GetCurrentStageMapData()!);
                manager.GameStart();
            }

            if (stages == warmUp && warmPool < 0)
            {
                warmPool = PoolSize();
                warmHeap = GC.GetTotalMemory(forceFullCollection: true);
            }
        }

        var pool = PoolSize();
        var heap = GC.GetTotalMemory(forceFullCollection: true);
        Console.WriteLine($"soak: {stages} stages ({wins} won, {revives} revives, {capped} capped), {battle.Dice.rollCount} turns; " +
                          $"pool {warmPool} → {pool} objects, heap {warmHeap / 1024} → {heap / 1024} KiB");
        Assert.True(wins > total / 2, $"{wins} of {total} stages won: the soak did not play the stages through");
        Assert.True(pool <= warmPool, $"the pool grew from {warmPool} to {pool} objects after the warm-up");
        Assert.True(heap - warmHeap < 1024 * 1024, $"the managed heap grew by {(heap - warmHeap) / 1024} KiB after the warm-up");
    }

    private static void StartChapter(StarlightDice.Battle.GameManager_Normal manager, int chapter)
    {
        manager.currentChapter = chapter;
        manager.totalMapIDList = StarlightDice.Data.GameDataManager.GetTotalChapterMapIDList(chapter);
        manager.stageClearCount = 0;
        manager.ChangeMap(manager.GetCurrentStageMapData()!);
        manager.hero!.Revive();
        manager.GameStart();
    }

    /// <summary>
    /// The objects the pool has made. Its map from clone to template keeps every clone it ever made, handed out or
    /// parked, so adding the parked ones again would count them twice and make the figure hang on how many happen
    /// to be parked at the moment it is read.
    /// </summary>
    private static int PoolSize() => ObjectGenerator.Instance.activedObjectList.Count;
}
