/*
 * Measures how long the phases of a turn take and at which moment within them the state changes.
 * Tests add their own listeners to the battle's events after Start and note the game time or frame
 * number at which each is raised. The time between two such notes is then compared with the sum of
 * the action lengths and pauses. BattleFixture supplies the battle and the known animation
 * lengths, and the headless host advances the frames.
 */
using StarlightDice.Battle;
using StarlightDice.Data;
using StarlightDice.Engine;
using static StarlightDice.Battle.GameManager;

namespace StarlightDice.Tests.Battle;

public sealed class TurnTimingTests : IDisposable
{
    private readonly BattleFixture _f = new();

    public void Dispose() => _f.Dispose();

    // Each action: 0.1 s shown before it, its own length, 0.1 s after. Move 0.3 s and attack 0.25 s are the test
    // templates' animation lengths; heal and shield last 1 s, nothing 0.4 s.
    [Theory]
    [InlineData(new[] { 1, 1, 1 }, 1.8f)]
    [InlineData(new[] { 2, 3, 2 }, 1.5f)]
    [InlineData(new[] { 6, 6, 6 }, 1.35f)]
    [InlineData(new[] { 7, 8, 1 }, 3.0f)]
    public void A_hero_turn_lasts_its_actions_and_the_pauses_between_them(int[] script, float seconds)
    {
        // Worked out for the last case: heal and shield take 0.1 + 1 + 0.1 = 1.2 s each and
        // nothing takes 0.6 s, together 3.0 s. Three attacks take 3 × 0.45 = 1.35 s.
        var m = _f.Start(_f.AddMap(5, 5, (0, 0), "-2,2,5,1"), script);
        double start = 0, end = 0;
        m.AddEvent(EventType.Slot_End, () => start = Time.GameTime);
        m.AddEvent(EventType.Hero_End, () => end = Time.GameTime);
        _f.RunUntilPhase<GameState_EnemyTurn>();
        // The turn may run up to eight frames over, as steps end on whole frames, but it may not
        // be shorter.
        Assert.InRange(end - start, seconds, seconds + (8 * StarlightDice.Engine.Hosting.HeadlessHost.DefaultFrame));
    }

    [Fact]
    public void A_move_walks_to_its_cell_over_the_move_animation()
    {
        var m = _f.Start(_f.AddMap(5, 5, (0, 0), "-2,2,5,1"), [2, 1, 1]);
        var hero = _f.Hero;
        var from = hero.Node.Position;
        var to = _f.Board.GamePosToVector(hero, new GamePos(0, 1));
        _f.RunUntilPhase<GameState_HeroTurn>();
        // The cell changes when the move begins, while the node is still on its way, so half an
        // animation later it must be between the two places.
        _f.Host.RunUntil(() => hero.currentPos == new GamePos(0, 1));
        Assert.Equal("move", hero.anim!.CurrentStateName);
        _f.Host.RunFor(BattleFixture.MoveLength / 2);
        Assert.InRange(hero.Node.Position.Y, from.Y + 0.1f, to.Y - 0.1f);
        _f.Host.RunFor(BattleFixture.MoveLength);
        Assert.Equal(to, hero.Node.Position);
    }

    [Fact]
    public void An_enemy_turn_in_which_nobody_acts_ends_within_its_own_start()
    {
        // Without actions the enemy has nothing to choose, so the phase has nothing to wait for.
        _f.Spec.specEnemy[4].action_list = [];
        var m = _f.Start(_f.AddMap(5, 5, (0, 0), "-2,2,5,1"), [1, 1, 1]);
        // -1 marks an event not raised yet. The listeners are added after Start, so only later
        // raises are noted.
        int heroEnd = -1, enemyEnd = -1, slotAgain = -1;
        m.AddEvent(EventType.Hero_End, () => heroEnd = Time.FrameCount);
        m.AddEvent(EventType.Enemy_End, () => enemyEnd = Time.FrameCount);
        m.AddEvent(EventType.Slot_Available, () => slotAgain = Time.FrameCount);
        _f.Host.RunUntil(() => enemyEnd >= 0);
        Assert.Equal(heroEnd, enemyEnd);
        Assert.Equal(enemyEnd, slotAgain);
        Assert.IsType<GameState_SlotTurn>(m.CurrentPhase);
    }

    [Fact]
    public void Enemies_act_together_and_the_turn_ends_when_the_last_has_finished()
    {
        // Two walkers far from the hero: both start in the same frame.
        var m = _f.Start(_f.AddMap(7, 7, (0, -3), "-3,3,1,1/3,3,1,1"), [1, 1, 1]);
        var before = m.enemies.Select(e => e.currentPos).ToList();
        _f.RunUntilPhase<GameState_EnemyTurn>();
        Assert.All(m.enemies, e => Assert.True(e.isActing));
        double begun = Time.GameTime, ended = 0;
        m.AddEvent(EventType.Enemy_End, () => ended = Time.GameTime);
        _f.Host.RunUntil(() => ended > 0);
        Assert.All(m.enemies, e => Assert.False(e.isActing));
        // One after the other, the two moves would take twice the animation length, well beyond
        // this limit.
        Assert.InRange(ended - begun, BattleFixture.MoveLength, BattleFixture.MoveLength + 0.1);
        Assert.All(m.enemies.Zip(before), p => Assert.NotEqual(p.Second, p.First.currentPos));
    }

    [Fact]
    public void A_refused_move_plays_the_walk_in_place_for_its_whole_length()
    {
        // On a 5 by 5 board x runs from -2 to 2, so a step right from (2, 0) would leave the
        // board.
        var m = _f.Start(_f.AddMap(5, 5, (2, 0), "-2,2,5,1"), [5, 1, 1]);
        var hero = _f.Hero;
        var place = hero.Node.Position;
        double start = 0, end = 0;
        m.AddEvent(EventType.Slot_End, () => start = Time.GameTime);
        m.AddEvent(EventType.Hero_End, () => end = Time.GameTime);
        _f.RunUntilPhase<GameState_HeroTurn>();
        _f.Host.RunUntil(() => hero.anim!.CurrentStateName == "move");
        _f.RunUntilPhase<GameState_EnemyTurn>();
        Assert.Equal(new GamePos(2, 0), hero.currentPos);
        Assert.Equal(place, hero.Node.Position);
        // The refused move counts in full, 0.1 + 0.3 + 0.1 = 0.5 s, followed by two nothings of
        // 0.6 s each.
        Assert.InRange(end - start, 0.5 + 1.2, 0.5 + 1.2 + 0.15);
    }

    [Fact]
    public void Thorns_bite_when_the_move_starts_before_the_hero_is_seen_to_walk()
    {
        _f.Start(_f.AddMap(5, 5, (0, 0), "-2,2,5,1", "0,1,1,1"));
        // The dice are switched off so that no rolled action gets in the way of the one started by
        // hand.
        _f.Dice.Enabled = false;
        var hero = _f.Hero;
        var from = hero.Node.Position;
        var up = (GameAction)GameDataManager.GetGameAction(new ActionData(2, 1));
        up.Action(hero);
        // The point is lost within the call itself, before a frame has run, while the node hasn't
        // moved.
        Assert.Equal(5, hero.hp);
        Assert.Equal(from, hero.Node.Position);
        Assert.False(up.isActionEnd);
        _f.Host.RunFor(BattleFixture.MoveLength + 0.05f);
        Assert.True(up.isActionEnd);
        Assert.Equal(_f.Board.GamePosToVector(hero, new GamePos(0, 1)), hero.Node.Position);
    }
}
