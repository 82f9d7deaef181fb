/*
 * Exercises the battle's turn loop: the event chain that links the phases, the cycle of slot, hero
 * and enemy turns, and how a stage ends, goes on or is revived. Tests describe a small map through
 * BattleFixture, start it with scripted dice results and run the headless host until a phase or an
 * ending comes. The manager's Outcomes list then shows which endings ran and in what order. A map
 * is given as its size, the hero's start cell, the enemies separated by slashes and, where needed,
 * the thorns; each entry begins with its x and y. Hit points are set after the start, since that
 * puts the hero in place.
 */
using StarlightDice.Battle;
using StarlightDice.Engine;
using static StarlightDice.Battle.GameManager;

namespace StarlightDice.Tests.Battle;

public sealed class TurnLoopTests : IDisposable
{
    // Action ids of the built-in action table.
    private const int Nothing = 1, Up = 2, Right = 5, Attack = 6, Shield = 8;

    private readonly BattleFixture _f = new();

    public void Dispose() => _f.Dispose();

    private void RunUntilEnded(float timeout = 20f) => _f.Host.RunUntil(() => _f.Manager.Ended, timeout);

    [Fact]
    public void Listeners_run_in_the_order_added_and_a_removal_takes_the_latest_equal_one()
    {
        var m = _f.Start(_f.AddMap(5, 5, (0, 0), "-2,2,5,1"));
        var calls = new List<string>();
        DataChangeEvent a = () => calls.Add("a");
        DataChangeEvent b = () => calls.Add("b");
        m.AddEvent(EventType.Slot_Available, a);
        m.AddEvent(EventType.Slot_Available, b);
        m.AddEvent(EventType.Slot_Available, a);
        m.PlayEvent(EventType.Slot_Available);
        Assert.Equal("aba", string.Concat(calls));

        calls.Clear();
        // The chain is a, b, a. Taking out the last a leaves "ab"; taking out the first would
        // leave "ba", which is how the check tells them apart.
        m.RemoveEvent(EventType.Slot_Available, a);
        m.PlayEvent(EventType.Slot_Available);
        Assert.Equal("ab", string.Concat(calls));

        m.RemoveEvent(EventType.Slot_Available, a);
        m.RemoveEvent(EventType.Slot_Available, b);
        // Removing b again when nothing is left must do no harm. The entry for the event stays in
        // the dictionary with a null chain.
        m.RemoveEvent(EventType.Slot_Available, b);
        Assert.Null(m.eventList[EventType.Slot_Available]);
        calls.Clear();
        m.PlayEvent(EventType.Slot_Available);
        // An event nobody ever listened to has no entry at all; removing from it and raising it
        // must both pass quietly.
        m.RemoveEvent(EventType.Init_Game + 100, a);
        m.PlayEvent(EventType.Init_Game + 100);
        Assert.Empty(calls);
    }

    [Fact]
    public void A_raise_runs_over_the_chain_as_it_was_when_it_began()
    {
        var m = _f.Start(_f.AddMap(5, 5, (0, 0), "-2,2,5,1"));
        var calls = new List<string>();
        DataChangeEvent late = () => calls.Add("late");
        DataChangeEvent second = () => calls.Add("second");
        // Assigned null first because the lambda refers to its own variable in order to remove
        // itself.
        DataChangeEvent first = null!;
        first = () =>
        {
            calls.Add("first");
            m.RemoveEvent(EventType.Slot_Available, first);
            m.RemoveEvent(EventType.Slot_Available, second);
            m.AddEvent(EventType.Slot_Available, late);
        };
        m.AddEvent(EventType.Slot_Available, first);
        m.AddEvent(EventType.Slot_Available, second);

        // During this raise, first takes itself and second out and adds late. Second still runs
        // and late doesn't; the changes count from the next raise on.
        m.PlayEvent(EventType.Slot_Available);
        Assert.Equal(["first", "second"], calls);
        m.PlayEvent(EventType.Slot_Available);
        Assert.Equal(["first", "second", "late"], calls);
    }

    [Fact]
    public void Phases_follow_one_another_and_each_listens_only_while_it_runs()
    {
        var m = _f.Start(_f.AddMap(5, 5, (0, 0), "-2,2,5,1"), [Nothing, Nothing, Nothing]);
        Assert.IsType<GameState_SlotTurn>(m.CurrentPhase);
        // A chain that isn't null means that the running phase is listening. A phase that left its
        // listener behind would answer the next turn's event twice.
        Assert.NotNull(m.eventList[EventType.Slot_End]);
        _f.RunUntilPhase<GameState_HeroTurn>();
        Assert.Null(m.eventList[EventType.Slot_End]);
        Assert.NotNull(m.eventList[EventType.Hero_End]);
        _f.RunUntilPhase<GameState_EnemyTurn>();
        _f.RunUntilPhase<GameState_SlotTurn>();
        Assert.Null(m.eventList[EventType.Hero_End]);
        Assert.Null(m.eventList[EventType.Enemy_End]);
        Assert.Equal(0, m.sequenceIndex);
    }

    [Fact]
    public void A_hero_killed_in_its_own_turn_skips_its_other_actions_and_the_enemies_never_act()
    {
        // Thorns lie on (0, 1), so the first Up costs the hero its last point. Had either Right
        // been carried out, the hero would have left that cell.
        var m = _f.Start(_f.AddMap(5, 5, (0, 0), "2,2,1,1", "0,1,1,1"), [Up, Right, Right]);
        _f.Hero.hp = 1;
        RunUntilEnded();
        Assert.Equal(["over"], m.Outcomes);
        Assert.Equal(new GamePos(0, 1), _f.Hero.currentPos);
        // No chosen action means that the enemy didn't even begin its turn.
        Assert.Null(m.enemies[0].lastChosenAction);
        // The index has already moved past the phase that ended the battle: 2 after a hero turn,
        // and back to 0 after an enemy turn.
        Assert.Equal(2, m.sequenceIndex);
    }

    [Fact]
    public void A_hero_killed_in_the_enemy_turn_loses_after_every_enemy_finished()
    {
        // One enemy stands next to the hero and kills it, the other walks from the far corner. The
        // walker must have left its cell and stopped acting by the time the loss is declared.
        var m = _f.Start(_f.AddMap(5, 5, (0, 0), "1,0,9,1/-2,2,1,1"), [Nothing, Nothing, Nothing]);
        _f.Hero.hp = 2;
        var walker = m.enemies[1];
        RunUntilEnded();
        Assert.Equal(["over"], m.Outcomes);
        Assert.True(_f.Hero.hp <= 0);
        Assert.NotEqual(new GamePos(-2, 2), walker.currentPos);
        Assert.False(walker.isActing);
        Assert.Equal(0, m.sequenceIndex);
    }

    [Fact]
    public void The_last_enemy_falling_mid_turn_wins_after_the_heros_remaining_actions()
    {
        // The attack fells the only enemy. The two Ups still run, so the hero ends on (0, 2)
        // before the win is declared.
        var m = _f.Start(_f.AddMap(5, 5, (0, 0), "1,0,1,1"), [Attack, Up, Up]);
        RunUntilEnded();
        Assert.Equal(["clear"], m.Outcomes);
        Assert.Equal(new GamePos(0, 2), _f.Hero.currentPos);
        Assert.Equal(1, m.stageClearCount);
        Assert.Equal(2, m.sequenceIndex);
        Assert.False(_f.Dice.isSlotActive);
    }

    [Fact]
    public void Clear_then_death_in_one_turn_runs_the_clear_and_then_the_loss()
    {
        // The attack wins the stage, then the Up leads onto thorns with one hit point left. Both
        // endings are due in the same turn.
        var m = _f.Start(_f.AddMap(5, 5, (0, 0), "1,0,1,1", "0,1,1,1"), [Attack, Up, Nothing]);
        _f.Hero.hp = 1;
        RunUntilEnded();
        // One more frame, in case the wait above returned at the clear and the loss is still to
        // come.
        _f.Host.Step();
        Assert.Equal(["clear", "over"], m.Outcomes);
    }

    [Fact]
    public void Shields_protect_through_the_enemy_turn_and_are_gone_at_the_next_slot_turn()
    {
        var m = _f.Start(_f.AddMap(5, 5, (0, 0), "-2,2,5,1"), [Shield, Shield, Nothing]);
        Assert.Equal(0, _f.Hero.shield);
        _f.RunUntilPhase<GameState_EnemyTurn>();
        // Two shield actions give two points, and they must last until the enemies have acted.
        Assert.Equal(2, _f.Hero.shield);
        _f.RunUntilPhase<GameState_SlotTurn>();
        Assert.Equal(0, _f.Hero.shield);
        Assert.Equal((6, 6, 0), m.LastHpBar);
    }

    [Fact]
    public void The_heros_hp_carries_into_the_next_stage_at_the_new_start_cell()
    {
        var chapter = _f.AddMap(5, 5, (0, 0), "1,0,1,1", stages: 2);
        _f.AddStage(chapter, 7, 7, (-3, -3), "3,3,5,1");
        var m = _f.Start(chapter, [Attack, Up, Nothing]);
        Assert.Equal("STAGE 1/2", m.stageText);
        // Any value below the full 6 shows whether the points are carried over or refilled.
        _f.Hero.hp = 3;
        // Kept now, because the enemy list holds the new stage's enemies after the map change.
        var oldEnemy = m.enemies[0].Node;
        RunUntilEnded();

        // The test makes the change of stage itself: the clear is already counted, so the current
        // map data is that of stage 2. The map has to be laid out before the game starts on it.
        m.ChangeMap(m.GetCurrentStageMapData()!);
        m.GameStart();
        Assert.Equal(3, _f.Hero.hp);
        Assert.Equal(new GamePos(-3, -3), _f.Hero.currentPos);
        Assert.Equal("idle", _f.Hero.anim!.CurrentStateName);
        Assert.Equal("STAGE 2/2", m.stageText);
        Assert.Equal(49, _f.Board.background!.cells.Count);
        Assert.Equal(new GamePos(3, 3), Assert.Single(m.enemies).currentPos);
        Assert.False(oldEnemy.ActiveSelf);
        Assert.IsType<GameState_SlotTurn>(m.gameSequence![m.sequenceIndex]);
        Assert.False(m.IsGameClear);
    }

    [Fact]
    public void A_map_without_enemies_is_won_at_once()
    {
        var m = _f.Start(_f.AddMap(5, 5, (0, 0), ""));
        Assert.Equal(["clear"], m.Outcomes);
        // The win comes before the dice are rolled even once.
        Assert.Equal(0, _f.Dice.rollCount);
    }

    [Fact]
    public void A_revive_restarts_the_stage_from_a_slot_turn_with_full_hp()
    {
        var m = _f.Start(_f.AddMap(5, 5, (0, 0), "2,2,5,1", "0,1,1,1"), [Up, Nothing, Nothing]);
        _f.Hero.hp = 1;
        RunUntilEnded();
        // Remembered so that the revive can be shown to lead to exactly one new roll before the
        // next hero turn.
        var rolls = _f.Dice.rollCount;

        m.ReviveGame();
        Assert.Equal((6, 1), (_f.Hero.hp, m.reviveCount));
        Assert.False(m.IsGameOver);
        Assert.Equal("idle", _f.Hero.anim!.CurrentStateName);
        m.Outcomes.Clear();
        _f.RunUntilPhase<GameState_HeroTurn>();
        Assert.Equal(rolls + 1, _f.Dice.rollCount);
    }

    [Fact]
    public void A_revive_after_the_clear_was_counted_only_gets_the_hero_up()
    {
        var m = _f.Start(_f.AddMap(5, 5, (0, 0), "1,0,1,1", "0,1,1,1"), [Attack, Up, Nothing]);
        _f.Hero.hp = 1;
        RunUntilEnded();
        _f.Host.Step();

        m.ReviveGame();
        // Two seconds would be enough for a new turn to open if the revive wrongly restarted a
        // stage that is already won.
        _f.Host.RunFor(2f);
        Assert.Equal(6, _f.Hero.hp);
        Assert.Equal(["clear", "over"], m.Outcomes);
        Assert.Equal(1, m.stageClearCount);
        Assert.False(_f.Dice.isSlotActive);
    }

    [Fact]
    public void A_hero_kind_without_a_game_sequence_starts_no_phase()
    {
        // Points the first hero row at the template registered below, so the battle builds a hero
        // whose list of phases is empty.
        _f.Spec.specHero[0].resource_name = "Test_NoSequence";
        Resources.RegisterTemplate("GameBoardObject/Hero/Test_NoSequence", () =>
        {
            var node = new Node("Test_NoSequence");
            node.AddComponent<NoSequenceHero>();
            return node;
        });
        var m = _f.Start(_f.AddMap(5, 5, (0, 0), "-2,2,5,1"));
        Assert.True(_f.Host.ExpectError("정해진 게임 시퀀스가 없습니다. Hero클래스에 게임 시퀀스를 지정하세요."));
        _f.Host.RunFor(1f);
        Assert.False(_f.Dice.isSlotActive);
        Assert.Equal(0, _f.Dice.rollCount);
        // Looked up with a default because no phase ever listened, so the event may have no entry.
        Assert.Null(m.eventList.GetValueOrDefault(EventType.Slot_End));
    }

    [Fact]
    public void A_missing_hero_action_is_logged_and_the_turn_goes_on()
    {
        var m = _f.Start(_f.AddMap(5, 5, (0, 0), "-2,2,5,1"));
        var up = (GameAction)StarlightDice.Data.GameDataManager.GetGameAction(new ActionData(Up, 1));
        // Replaces the dice with a fixed result whose first action is missing. This machine never
        // rolls, so the end of the slot turn is raised by hand on the next line.
        m.slotMachine = new FixedDice([null, up]);
        m.PlayEvent(EventType.Slot_End);
        _f.RunUntilPhase<GameState_EnemyTurn>();
        Assert.True(_f.Host.ExpectError("영웅 액션을 전달하지 않았습니다."));
        // The valid Up after the gap was still carried out.
        Assert.Equal(new GamePos(0, 1), _f.Hero.currentPos);
    }

    [Fact]
    public void A_battle_replays_from_its_seed_with_or_without_a_camera_to_shake()
    {
        static string Play(int seed, bool camera = false)
        {
            using var f = new BattleFixture();
            // Seeded before the start, so that draws made while the battle is set up repeat too.
            GameRandom.Seed(seed);
            var m = f.Start(1, m =>
            {
                if (camera)
                {
                    m.gameCamera = new Node("Camera").AddComponent<StarlightDice.Engine.Rendering.Camera>();
                }
            });
            var trace = new List<string>();
            for (var turn = 0; turn < 12 && !m.Ended; turn++)
            {
                f.RunTurns(1);
                // One entry per turn with the hero's cell and hit points, then those of each
                // enemy. Any difference in a roll that moves or hurts someone shows in the text.
                trace.Add($"{f.Hero.currentPos}{f.Hero.hp}|" + string.Join(',', m.enemies.Select(e => $"{e.currentPos}{e.hp}")));
            }

            trace.Add(string.Join(',', m.Outcomes));
            return string.Join(' ', trace);
        }

        var first = Play(7);
        Assert.Equal(first, Play(7));
        // Another seed must give another battle, or the equal traces above would prove nothing
        // about the seed.
        Assert.NotEqual(first, Play(8));

        // Shakes are looks: they must not draw from the rolls.
        Assert.Equal(first, Play(7, camera: true));
    }

    private sealed class NoSequenceHero : Hero
    {
        public override GameState[] GetGameSequence() => [];
    }

    private sealed class FixedDice(GameAction?[] result) : IDiceMachine
    {
        public void SetActiveMachine(bool isActive)
        {
        }

        /// <summary>
        /// Hands out a fresh array each time, so a caller that changes it doesn't alter the fixed
        /// result. Missing actions are passed on as null.
        /// </summary>
        public GameAction?[] GetSlotResult() => [.. result];
    }
}
