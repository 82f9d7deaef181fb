using StarlightDice.Data;

namespace StarlightDice.DataTool.Simulation;

/// <summary>
/// Plays a whole chapter with the game's own battle manager, as a player goes through it in one battle: the hero
/// keeps the hp it ends a stage with, the dice upgrade after a won stage is taken by the policy and its closing
/// starts the next stage (the fade, the next map), and a fall is revived once when the run allows it, as the
/// game-over popup's advert would. The run ends when the chapter is cleared, the hero falls for good, a stage
/// reaches the turn cap or the battle code errs.
/// </summary>
public static class ChapterSimulator
{
    /// <summary>Place of a chapter run in the seed: stage runs start at stage 1, so 0 is a chapter's own.</summary>
    private const int ChapterPlace = 0;

    public static ChapterRun Play(SpecData spec, int chapter, HeroPolicy policy, bool revive, int run, int baseSeed, int turnCap, int? hero = null)
    {
        var stages = spec.specChapter.FirstOrDefault(c => c.chapter_id == chapter)?.stage_count ?? spec.specMap.Count(m => m.chapter == chapter);
        var seed = StageSimulator.SeedFor(baseSeed, chapter, ChapterPlace, run);
        var popups = new ChapterFlowPopups(policy, revive, new Random(seed ^ 0x0DE5));
        var hpOnEntry = new List<int>();
        var revivedIn = 0;
        SimulatedBattle? battle = null;
        ChapterRun End(StageOutcome outcome, string? error = null) =>
            new(chapter, policy, revive, run, outcome, battle?.Manager.stageClearCount ?? 0, hpOnEntry, revivedIn, battle?.Dice.rollCount ?? 0, error);

        try
        {
            battle = new SimulatedBattle(spec, chapter, 1, policy, seed, popups: popups, hero: hero);
            var manager = battle.Manager;
            var dice = battle.Dice;
            hpOnEntry.Add(Hp(manager));
            var counted = manager.stageClearCount;
            var rollsAtStageStart = 0;
            var framesInStage = 0;
            var frameCap = (turnCap + 1) * 64;
            while (true)
            {
                if (battle.Host.Errors.Count > 0)
                {
                    return End(StageOutcome.Error, battle.Host.Errors[0].Message);
                }

                if (popups.ChapterCleared || manager.stageClearCount >= stages)
                {
                    return End(StageOutcome.Won);
                }

                if (manager.stageClearCount != counted)
                {
                    // A stage was won: the hero takes what hp it has left into the next one.
                    counted = manager.stageClearCount;
                    hpOnEntry.Add(Hp(manager));
                    rollsAtStageStart = dice.rollCount;
                    framesInStage = 0;
                }

                if (manager.IsGameOver)
                {
                    if (!popups.ReviveAvailable)
                    {
                        return End(StageOutcome.Lost);
                    }

                    revivedIn = manager.stageClearCount + 1;
                }

                if (dice.rollCount - rollsAtStageStart > turnCap || framesInStage >= frameCap)
                {
                    return End(StageOutcome.Capped);
                }

                battle.Host.Step();
                popups.Answer();
                framesInStage++;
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

    private static int Hp(StarlightDice.Battle.GameManager manager) => Math.Max(0, manager.hero?.hp ?? 0);
}
