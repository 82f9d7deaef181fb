/*
 * Exercises heroes and enemies in a running battle: damage, shields, healing, boosters, facing,
 * death and the numbers enemies take from their data rows. Apart from the hearts test, which calls
 * plain functions, the tests start a battle on the fixture, act directly on a unit and then
 * compare its state. The fixture's manager takes part in the checks, since it holds the last HP
 * bar refresh and the game-over flag. xUnit creates a new instance per test case, so each case has
 * its own fixture and Dispose ends it.
 */
using StarlightDice.Battle;
using StarlightDice.Engine.Audio;

namespace StarlightDice.Tests.Battle;

public sealed class UnitTests : IDisposable
{
    private readonly BattleFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// The enemies text holds one group per enemy, split by "/", each giving x, y, enemy id and
    /// level. The default puts enemy 5 at level 1 on cell (-2, 2), away from the hero.
    /// </summary>
    private Hero StartHero(string enemies = "-2,2,5,1")
    {
        _f.Start(_f.AddMap(5, 5, (0, 0), enemies));
        return _f.Hero;
    }

    // (shield, hits of 3) → (hp, shield) afterwards, from 6 hp.
    [Theory]
    [InlineData(1, 1, 6, 0)]
    [InlineData(1, 2, 3, 0)]
    [InlineData(2, 2, 6, 0)]
    [InlineData(0, 1, 3, 0)]
    [InlineData(0, 3, -3, 0)]
    public void A_shield_point_takes_one_whole_hit(int shield, int hits, int hp, int shieldLeft)
    {
        var hero = StartHero();
        hero.shield = shield;
        // With shield 1 and two hits, the first hit uses up the shield point and its 3 damage is
        // lost whole, so hp stays 6; the second brings it to 3. With no shield, three hits go 6,
        // 3, 0, -3: hp is not clamped at zero.
        for (var i = 0; i < hits; i++)
        {
            hero.Damage(3);
        }

        Assert.Equal((hp, shieldLeft), (hero.hp, hero.shield));
        // The tuple is hp, maximum and shield, and a negative hp reaches the bar unchanged.
        Assert.Equal((hp, 6, shieldLeft), _f.Manager.LastHpBar);
        Assert.Equal(hp <= 0, _f.Manager.IsGameOver);
    }

    [Fact]
    public void Healing_is_capped_and_still_sounds_and_refreshes_at_full_hp()
    {
        var hero = StartHero();
        var device = (RecordingAudioDevice)AudioOutput.Device;
        // Wiped so that the bar check below can pass only if Heal itself refreshes the bar, even
        // though hp does not change.
        _f.Manager.LastHpBar = default;
        hero.Heal(1);
        Assert.Equal(6, hero.hp);
        Assert.Equal((6, 6, 0), _f.Manager.LastHpBar);
        Assert.Contains(device.Plays, p => p.Clip?.Name == "heal");

        hero.hp = 2;
        hero.Heal(3);
        Assert.Equal(5, hero.hp);
    }

    [Fact]
    public void A_hurt_hero_flinches_and_shakes_the_camera_back_to_its_place()
    {
        var hero = StartHero();
        var camera = new StarlightDice.Engine.Node("Camera").AddComponent<StarlightDice.Engine.Rendering.Camera>();
        _f.Manager.gameCamera = camera;
        // Read before the first hit, since a shake moves this same node.
        var rest = camera.Node.Position;
        hero.Damage(1);
        Assert.Equal("hurt", hero.anim!.CurrentStateName);
        hero.Damage(1);
        _f.Host.Step();
        Assert.NotEqual(rest, camera.Node.Position);
        _f.Host.RunFor(0.3f);
        // The comparison is exact, so the shake has to restore the stored position within 0.3
        // seconds, not merely fade out near it.
        Assert.Equal(rest, camera.Node.Position);
    }

    [Theory]
    [InlineData(false, false, 6, 1)]
    [InlineData(true, false, 8, 1)]
    [InlineData(false, true, 6, 2)]
    [InlineData(true, true, 8, 2)]
    public void Boosters_raise_the_heros_numbers_and_a_revive_restores_the_boosted_maximum(bool hpBooster, bool atkBooster, int maxHp, int atk)
    {
        // Set before the battle starts, because the hero's hp is filled to the maximum at that
        // point: 6 + 2 with the HP booster. The attack booster adds 1.
        StarlightDice.Battle.InGameDataStorage.applyHPBooster = hpBooster;
        StarlightDice.Battle.InGameDataStorage.applyAttackBooster = atkBooster;
        var hero = StartHero();
        Assert.Equal((maxHp, maxHp, atk), (hero.hp, hero.GetMaxHP(), hero.GetAtk()));
        hero.hp = 1;
        hero.Revive();
        Assert.Equal(maxHp, hero.hp);

        // The lobby ends them when it shows again.
        StarlightDice.Battle.InGameDataStorage.ClearBoosters();
        // The same hero drops back to 6 and 1 at once, so both getters work from the current
        // flags, not from values stored at the start.
        Assert.Equal((6, 1), (hero.GetMaxHP(), hero.GetAtk()));
    }

    // (maxHP, hp) → the hearts shown.
    [Theory]
    [InlineData(5, 3, "full half empty")]
    [InlineData(5, 5, "full full half")]
    [InlineData(5, 0, "empty empty empty")]
    [InlineData(5, -2, "empty empty empty")]
    [InlineData(6, 6, "full full full")]
    [InlineData(6, 1, "half empty empty")]
    [InlineData(8, 4, "full full empty empty")]
    [InlineData(1, 1, "half")]
    public void Hearts_show_two_hit_points_each(int maxHp, int hp, string hearts)
    {
        // Heart k stands for hit points 2k-1 and 2k: full from 2k, half at 2k-1, otherwise empty.
        // For maximum 5 and hp 3 there are three hearts: the first is full, the second half (3 =
        // 2*2-1), the third empty.
        var shown = Enumerable.Range(1, HeroHearts.HeartCount(maxHp))
            .Select(k => HeroHearts.GetFill(k, hp).ToString().ToLowerInvariant());
        Assert.Equal(hearts, string.Join(' ', shown));
    }

    [Fact]
    public void The_heros_death_keeps_it_on_the_board_and_loses_the_stage()
    {
        var hero = StartHero();
        hero.Damage(10);
        Assert.Equal("die", hero.anim!.CurrentStateName);
        Assert.True(_f.Manager.IsGameOver);
        Assert.Same(hero, _f.Board.GetBoardObjectByGamePos(hero.currentPos));
        Assert.Same(hero, _f.Manager.hero);
    }

    [Fact]
    public void Facing_follows_the_sign_of_the_direction_and_zero_keeps_it()
    {
        var hero = StartHero();
        var body = hero.anim!.Node;
        // Facing is the sign of the X scale on the animation's node, so -3 must give -1 and not a
        // body stretched three times.
        hero.SetDirection(-3);
        Assert.Equal(-1f, body.LocalScale.X);
        hero.SetDirection(0);
        Assert.Equal(-1f, body.LocalScale.X);
        hero.SetDirection(1);
        Assert.Equal(1f, body.LocalScale.X);
        Assert.Equal(1f, body.LocalScale.Y);
    }

    [Fact]
    public void An_enemy_takes_its_numbers_and_actions_from_its_row_at_its_level()
    {
        StartHero("-2,2,5,3/2,2,8,1");
        var sleepy = _f.Manager.enemies[0];
        var king = _f.Manager.enemies[1];
        Assert.Equal((3, 1, GameAlly.Enemy), (sleepy.hp, sleepy.GetAtk(), sleepy.GetAlly()));
        Assert.Equal([typeof(GameAction_Nothing), typeof(GameAction_Normal_Attack)], sleepy.actions.Select(a => a.GetType()));
        Assert.All(sleepy.actions, a => Assert.Equal(3, a.level));
        // The expected numbers are read from the loaded table, so tuning the row does not break
        // the test. Single also demands exactly one row with this id.
        var kingRow = StarlightDice.Data.SpecDataManager.specData!.specEnemy.Single(e => e.enemy_id == 8);
        Assert.Equal((kingRow.hp, kingRow.atk), (king.hp, king.GetAtk()));
        // Guards against both enemies being given the same row's numbers.
        Assert.NotEqual((sleepy.hp, sleepy.GetAtk()), (king.hp, king.GetAtk()));

        // Cells named by no action or by the attack's four neighbours, in action order.
        Assert.Equal([new GamePos(-1, 2), new GamePos(-3, 2), new GamePos(-2, 3), new GamePos(-2, 1)], sleepy.GetWarningPosList());
    }

    [Fact]
    public void A_pooled_enemy_given_new_data_starts_without_the_shields_of_its_last_battle()
    {
        StartHero("-2,2,5,3");
        var slime = _f.Manager.enemies[0];
        // Two points are added and the hit spends one, so one is left over for SetEnemyData to
        // clear.
        slime.AddShield(2);
        slime.Damage(1);
        slime.SetEnemyData(slime.enemyData!);
        Assert.Equal(0, slime.shield);
        Assert.Equal(slime.GetMaxHP(), slime.hp);
    }
}
