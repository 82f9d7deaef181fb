using StarlightDice.Battle;
using StarlightDice.Data;

namespace StarlightDice.DataTool.Simulation;

/// <summary>
/// Replays of simulated stages, in the game's replay format: the seed and the lock before each roll (the simulated
/// player neither reorders the dice nor revives), played by the simulator's battle.
/// </summary>
public static class SimulatedReplay
{
    /// <summary>Plays a stage with a policy and keeps it as a replay.</summary>
    public static BattleReplay Record(SpecData spec, int chapter, int stage, HeroPolicy policy, int seed, int turnCap = 200)
    {
        var replay = new BattleReplay
        {
            source = BattleReplay.FromSimulator, tables = BattleReplay.TablesFingerprint(spec, chapter, stage, stage), chapter = chapter, stage = stage,
            seed = seed,
        };
        var (end, locks) = Play(spec, replay, policy, null, turnCap);
        foreach (var locked in locks)
        {
            replay.inputs.Add((locked < 0 ? new ReplayInput(ReplayInputKind.Unlock) : new ReplayInput(ReplayInputKind.Lock, locked)).ToString());
            replay.inputs.Add(ReplayInput.Roll.ToString());
        }

        replay.End = end;
        return replay;
    }

    /// <summary>
    /// Plays the replay back: the same seed, the same locks. Refused, naming the difference, when it was made under
    /// other rules or other tables, or in the game (which the executable plays: its battles span stages).
    /// </summary>
    public static ReplayEnd PlayBack(BattleReplay replay, SpecData spec)
    {
        replay.CheckPlayable(spec);
        if (replay.source != BattleReplay.FromSimulator)
        {
            throw new ReplayMismatchException("this replay was recorded in the game; play it with StarlightDice.Desktop --replay FILE");
        }

        return Play(spec, replay, HeroPolicy.Random, LocksOf(replay), replay.turns + 1).end;
    }

    /// <summary>The lock in force at each roll.</summary>
    public static List<int> LocksOf(BattleReplay replay)
    {
        var locks = new List<int>();
        var locked = -1;
        foreach (var input in replay.ParsedInputs())
        {
            switch (input.Kind)
            {
                case ReplayInputKind.Lock:
                    locked = input.A;
                    break;
                case ReplayInputKind.Unlock:
                    locked = -1;
                    break;
                case ReplayInputKind.Roll:
                    locks.Add(locked);
                    break;
                default:
                    throw new ReplayMismatchException($"a simulated replay holds only locks and rolls, not \"{input}\"");
            }
        }

        return locks;
    }

    private static (ReplayEnd end, List<int> locks) Play(SpecData spec, BattleReplay from, HeroPolicy policy, IReadOnlyList<int>? script, int turnCap)
    {
        using var battle = new SimulatedBattle(spec, from.chapter, from.stage, policy, from.seed, lockScript: script, hero: from.hero > 0 ? from.hero : null);
        var frameCap = (turnCap + 1) * 64;
        for (var frame = 0; battle.Outcome is null && battle.Dice.rollCount <= turnCap && frame < frameCap; frame++)
        {
            battle.Host.Step();
        }

        var outcome = battle.Outcome switch { true => "won", false => "lost", null => "undecided" };
        return (new ReplayEnd(outcome, battle.Dice.rollCount, Math.Max(0, battle.Manager.hero?.hp ?? 0), battle.Outcome == true ? 1 : 0),
            [.. battle.Dice.lockLog]);
    }
}
