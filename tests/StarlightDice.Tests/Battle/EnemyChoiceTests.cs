/*
 * Checks how an enemy scores its actions and picks among them, and how an attack picks its target.
 * Tests place units on a small board, read scores through GetEnemyActScore and then call
 * SelectGameAction. Ties are settled by draws from the shared GameRandom, so a test seeds it
 * before each pick and judges the spread over many seeds. GetIntendedAction must leave that random
 * sequence untouched.
 */
using StarlightDice.Battle;
using StarlightDice.Engine;

namespace StarlightDice.Tests.Battle;

public sealed class EnemyChoiceTests : IDisposable
{
    private readonly BattleFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// The unit under test has to come first in the enemy list; later entries serve as blockers or
    /// extra units.
    /// </summary>
    private Enemy Only(string enemies, (int x, int y) hero, string obstacles = "")
    {
        _f.Start(_f.AddMap(7, 7, hero, enemies, obstacles));
        return _f.Manager.enemies[0];
    }

    private static float Score<T>(Enemy enemy, Hero hero) where T : GameAction =>
        enemy.actions.OfType<T>().Single().GetEnemyActScore(enemy, hero);

    /// <summary>
    /// A free move scores one divided by the steps left to the hero afterwards. From (-2,0), right
    /// leaves 1 step and scores 1, while up, down and left each leave 3 and score 1/3. The best
    /// score stands alone, so no seed may change the pick.
    /// </summary>
    [Fact]
    public void Two_cells_left_of_the_hero_the_move_toward_it_scores_one_and_always_wins()
    {
        var slime = Only("-2,0,1,1", (0, 0));
        var hero = _f.Hero;
        Assert.Equal(1f, Score<GameAction_Move_Right>(slime, hero));
        Assert.Equal(1f / 3, Score<GameAction_Move_Up>(slime, hero), 5);
        Assert.Equal(1f / 3, Score<GameAction_Move_Down>(slime, hero), 5);
        Assert.Equal(1f / 3, Score<GameAction_Move_Left>(slime, hero), 5);
        Assert.Equal(0f, Score<GameAction_Normal_Attack>(slime, hero));
        for (var seed = 0; seed < 50; seed++)
        {
            GameRandom.Seed(seed);
            Assert.IsType<GameAction_Move_Right>(slime.SelectGameAction());
        }
    }

    /// <summary>
    /// The attack's 10 is far above a move's score, which is at most 1 because the nearest free
    /// cell is one step away. At (1,1) the hero is two steps off, so the attack finds no target and
    /// scores 0.
    /// </summary>
    [Fact]
    public void Next_to_the_hero_the_attack_beats_every_move_and_a_diagonal_is_out_of_reach()
    {
        var slime = Only("1,0,1,1/2,2,5,1", (0, 0));
        Assert.Equal(10f, Score<GameAction_Normal_Attack>(slime, _f.Hero));
        Assert.IsType<GameAction_Normal_Attack>(slime.SelectGameAction());

        var diagonal = _f.Manager.enemies[1];
        _f.Board.MoveObject(diagonal, new GamePos(1, 1));
        Assert.Equal(0f, diagonal.actions.OfType<GameAction_Normal_Attack>().Single().GetEnemyActScore(diagonal, _f.Hero));
        Assert.Empty(GameAction_Normal_Attack.GetCanAttackObjList(diagonal));
    }

    /// <summary>
    /// Right would end one step from the hero and score 1, but the sleeper holds (-1,0), which
    /// cancels the score. Up is unaffected: it ends three steps away.
    /// </summary>
    [Fact]
    public void A_blocked_goal_scores_zero()
    {
        var slime = Only("-2,0,1,1/-1,0,5,1", (0, 0));
        Assert.Equal(0f, Score<GameAction_Move_Right>(slime, _f.Hero));
        Assert.Equal(1f / 3, Score<GameAction_Move_Up>(slime, _f.Hero), 5);
    }

    [Fact]
    public void Equal_scores_are_settled_by_coin_flips_that_follow_the_seed()
    {
        // Three away (two left, one down): up and right both score 0.5.
        var slime = Only("-2,-1,1,1", (0, 0));
        Assert.Equal(0.5f, Score<GameAction_Move_Up>(slime, _f.Hero));
        Assert.Equal(0.5f, Score<GameAction_Move_Right>(slime, _f.Hero));

        var picks = new Dictionary<Type, int>();
        var replay = new List<Type>();
        for (var seed = 0; seed < 400; seed++)
        {
            GameRandom.Seed(seed);
            var t = slime.SelectGameAction()!.GetType();
            picks[t] = picks.GetValueOrDefault(t) + 1;
            replay.Add(t);
        }

        // Sorting by name fixes the order of the keys, which otherwise depends on which move the
        // first seed picks.
        Assert.Equal([typeof(GameAction_Move_Right), typeof(GameAction_Move_Up)], picks.Keys.Order(TypeName.Instance));

        // The intent shown to the player takes the first of the tied moves and draws nothing from the seed.
        GameRandom.Seed(3);
        // The first number after seed 3 is noted, then the seed is set again. If showing the
        // intent used up a draw, the number read after it would be a later one.
        var next = GameRandom.Range(0, 1000);
        GameRandom.Seed(3);
        Assert.IsType<GameAction_Move_Up>(slime.GetIntendedAction());
        Assert.Equal(next, GameRandom.Range(0, 1000));
        Assert.InRange(picks[typeof(GameAction_Move_Up)], 150, 250);

        for (var seed = 0; seed < 400; seed++)
        {
            GameRandom.Seed(seed);
            Assert.Equal(replay[seed], slime.SelectGameAction()!.GetType());
        }
    }

    /// <summary>
    /// The flips run along the list, with the current choice against the next action. The first
    /// must survive two flips (1/4), the second must win one and survive one (1/4), and the last
    /// needs to win one (1/2). Over 2000 seeds that means about 500, 500 and 1000.
    /// </summary>
    [Fact]
    public void When_everything_scores_zero_the_last_of_three_wins_half_the_time()
    {
        // A pink slime (left, right, attack) boxed in by two sleepers, far from the hero.
        var pink = Only("0,2,3,1/-1,2,5,1/1,2,5,1", (0, -3));
        Assert.All(pink.actions, a => Assert.Equal(0f, a.GetEnemyActScore(pink, _f.Hero)));

        var picks = new int[3];
        const int Runs = 2000;
        for (var seed = 0; seed < Runs; seed++)
        {
            GameRandom.Seed(seed);
            picks[Array.IndexOf(pink.actions, pink.SelectGameAction())]++;
        }

        Assert.InRange(picks[0], Runs * 0.20, Runs * 0.30);
        Assert.InRange(picks[1], Runs * 0.20, Runs * 0.30);
        Assert.InRange(picks[2], Runs * 0.45, Runs * 0.55);
    }

    [Fact]
    public void An_attack_with_two_enemies_in_reach_hits_each_of_them_over_the_seeds()
    {
        _f.Start(_f.AddMap(5, 5, (0, 0), "1,0,8,1/-1,0,8,1"));
        var hero = _f.Hero;
        var attack = new GameAction_Normal_Attack();
        var hits = new int[2];
        for (var seed = 0; seed < 60; seed++)
        {
            GameRandom.Seed(seed);
            var before = _f.Manager.enemies.Select(e => e.hp).ToArray();
            attack.Action(hero);
            var after = _f.Manager.enemies.Select(e => e.hp).ToArray();
            // Single fails unless exactly one enemy lost exactly one point, so hitting both or
            // neither is caught here. Refilling hp after each round keeps both enemies alive as
            // targets for all 60 seeds, where an even split would be 30 each.
            var hit = Enumerable.Range(0, 2).Single(i => after[i] == before[i] - 1);
            hits[hit]++;
            foreach (var e in _f.Manager.enemies)
            {
                e.hp = e.GetMaxHP();
            }
        }

        Assert.All(hits, h => Assert.InRange(h, 15, 45));
    }

    private sealed class TypeName : IComparer<Type>
    {
        public static readonly TypeName Instance = new();

        public int Compare(Type? x, Type? y) => string.CompareOrdinal(x?.Name, y?.Name);
    }
}
