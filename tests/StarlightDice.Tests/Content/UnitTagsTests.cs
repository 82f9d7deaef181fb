/*
 * Compares the tags, intent signs and hover card on screen with the live values of the units they
 * describe. Load opens a battle through SlotTurnBattle, so the story is already skipped and the
 * dice are waiting when a test begins. The tests then change units directly or move the pointer,
 * let the host run so the display can follow, and read the UI objects found in the scene.
 */
using StarlightDice.Battle;
using StarlightDice.Content;
using StarlightDice.Data;
using StarlightDice.Dice;
using StarlightDice.Engine;
using StarlightDice.Engine.Hosting;
using StarlightDice.Fx;
using StarlightDice.Player;
using StarlightDice.UI;

namespace StarlightDice.Tests.Content;

/// <summary>Every enemy's numbers and intent are on screen all the time: hit points, shields, and what it will do.</summary>
public sealed class UnitTagsTests : IDisposable
{
    private HeadlessHost? _host;

    public void Dispose() => _host?.Dispose();

    private void Load(int chapter, int stage, bool attackBooster = false)
    {
        _host = new HeadlessHost();
        // Set between the two calls on purpose: a new host resets statics, and the hero must find
        // the booster when the battle opens.
        InGameDataStorage.applyAttackBooster = attackBooster;
        SlotTurnBattle.Open(_host, chapter, stage);
        // Gives the tags and signs a few frames to appear and reach full strength before they are
        // read.
        _host.RunFor(0.3f, 0.1f);
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(3, 3)]
    [InlineData(4, 4)]
    public void Each_enemy_shows_its_hit_points_and_shields_and_an_opaque_sign_of_what_it_will_do(int chapter, int stage)
    {
        Load(chapter, stage);
        var tags = SceneManager.FindFirst<UnitTags>()!;
        var enemies = GameManager.Instance.enemies;
        Assert.NotEmpty(enemies);
        foreach (var enemy in enemies)
        {
            var tag = tags.TagOf(enemy);
            Assert.NotNull(tag);
            Assert.Equal(enemy.hp.ToString(System.Globalization.CultureInfo.InvariantCulture), tag!.hpText!.Text);
            Assert.True(tag.hpText.FontSize >= 24);
            // The label's own text could be right while nothing is drawn, so the draw list is
            // checked as well.
            Assert.True(_host!.DrawList.ContainsText(tag.hpText.Text));
            Assert.False(tag.shieldGroup!.ActiveSelf);

            // The sign: on every enemy, at full strength.
            var sign = enemy.Node.Find("Intent")!.GetComponent<EnemyIntent>()!;
            Assert.NotNull(sign.shownAction);
            // Alpha of exactly 1 on both parts: a sign that is still fading in or is dimmed fails.
            Assert.Equal((1f, 1f), (sign.bubble!.Color.A, sign.icon!.Color.A));
        }

        // A shield point shows beside the hit points; a lost hit point counts down.
        var first = enemies[0];
        first.AddShield(1);
        _host!.Step();
        Assert.True(tags.TagOf(first)!.shieldGroup!.ActiveSelf);
        Assert.Equal("1", tags.TagOf(first)!.shieldText!.Text);
        var hp = first.hp;
        // The first hit uses up the shield point added above and the second takes one hit point,
        // leaving hp - 1 and no shield.
        first.Damage(1);
        first.Damage(1);
        _host.Step();
        // An enemy that had 1 hp is dead by now and may have no tag. The fallback "0" then equals
        // the expected 1 - 1, and the shield check below falls back to false.
        Assert.Equal((hp - 1).ToString(System.Globalization.CultureInfo.InvariantCulture), tags.TagOf(first)?.hpText!.Text ?? "0");
        Assert.False(tags.TagOf(first)?.shieldGroup!.ActiveSelf ?? false);
    }

    [Fact]
    public void An_enemy_in_reach_of_the_hero_shows_its_attack_with_its_damage()
    {
        Load(1, 1);
        var hero = GameManager.Instance.hero!;
        var enemy = GameManager.Instance.enemies[0];
        // Walk the enemy next to the hero, as the board sees it.
        var beside = hero.currentPos + new GamePos(1, 0);
        // Takes the cell to the hero's right, or the one to the left if that is occupied. Both are
        // direct neighbours, which the normal attack reaches.
        if (GameBoard.Instance.IsFilledPos(beside))
        {
            beside = hero.currentPos + new GamePos(-1, 0);
        }

        GameBoard.Instance.MoveObject(enemy, beside);
        // MoveObject changes the board's record of the cell; the node is placed by hand so that
        // the picture agrees with it without waiting for a walk.
        enemy.Node.Position = GameBoard.Instance.GamePosToVector(enemy, beside);
        _host!.RunFor(0.2f);

        var sign = enemy.Node.Find("Intent")!.GetComponent<EnemyIntent>()!;
        Assert.IsType<GameAction_Normal_Attack>(sign.shownAction);
        var damage = SceneManager.FindFirst<UnitTags>()!.TagOf(enemy)!.damage!;
        // Tests the whole chain of parents, because a label that is active itself stays invisible
        // under a hidden tag.
        Assert.True(damage.Node.ActiveInHierarchy, $"self {damage.Node.ActiveSelf} parent {damage.Node.Parent?.ActiveInHierarchy} shown {SceneManager.FindFirst<UnitTags>()!.TagOf(enemy)!.Node.ActiveInHierarchy}");
        Assert.Equal(enemy.GetAtk().ToString(System.Globalization.CultureInfo.InvariantCulture), damage.Text);
    }

    [Fact]
    public void Resting_the_pointer_on_a_unit_shows_its_card_off_the_board_and_the_hero_lists_its_boosters()
    {
        try
        {
            Load(1, 1, attackBooster: true);
            var card = SceneManager.FindFirst<UnitCard>()!;
            // Chosen by tag, since the scene may hold further cameras, and screen points must come
            // from the one that shows the board.
            var camera = SceneManager.FindAll<Engine.Rendering.Camera>().First(c => c.Node.Tag == "MainCamera");
            var enemy = GameManager.Instance.enemies[0];
            var at = camera.WorldToScreenPoint(enemy.Node.Position);
            _host!.PointerMove(new System.Numerics.Vector2(at.X, at.Y));
            _host.RunFor(0.1f);
            // Nothing shows after 0.1 seconds, but the card is there after 0.4 in total, so the
            // pointer has to rest for a while before it opens.
            Assert.Null(card.Shown);
            _host.RunFor(0.3f);
            Assert.Same(enemy, card.Shown);
            Assert.Equal($"{enemy.hp}/{enemy.GetMaxHP()}", card.hpText!.Text);
            Assert.Equal(UnitNames.Of(enemy), card.nameText!.Text);
            Assert.Equal(enemy.actions.Length, card.actionIcons.Count(i => i.Enabled));
            // The action it will take is ringed, and named on the turn line.
            var sign = enemy.Node.Find("Intent")!.GetComponent<EnemyIntent>()!;
            // Rings are paired with their index because ring i belongs to action i, which lets the
            // next line compare it with the action on the sign.
            var ringed = Assert.Single(card.actionRings.Select((r, i) => (r, i)), p => p.r.Enabled);
            Assert.Same(sign.shownAction, enemy.actions[ringed.i]);

            // The card stands below every cell of the board.
            var panel = Engine.UI.RectTransform.Of(card.panel!);
            var top = panel.Node.GetComponentInParent<Engine.UI.Canvas>()!.WorldToScreen(new System.Numerics.Vector3(0, panel.GetWorldRect().YMax, 0)).Y;
            // Takes the bottom edge of each active cell, its centre less half the sprite's height,
            // in screen pixels. Screen y grows upward, so the smallest value is the board's foot
            // and the card's top must not exceed it.
            var lowestCell = SceneManager.FindAll<GameBackgroundCell>().Where(c => c.Node.ActiveInHierarchy).Min(c => camera.WorldToScreenPoint(c.Node.Position - new System.Numerics.Vector3(0, c.sprite!.WorldSize.Y / 2, 0)).Y);
            Assert.True(top <= lowestCell, $"card top {top} over the board's foot {lowestCell}");

            var hero = GameManager.Instance.hero!;
            at = camera.WorldToScreenPoint(hero.Node.Position);
            _host.PointerMove(new System.Numerics.Vector2(at.X, at.Y));
            _host.RunFor(0.4f);
            Assert.Same(hero, card.Shown);
            // Base attack 1 plus 1 from the booster.
            Assert.Equal("2", card.atkText!.Text);
            Assert.Equal("Boosters: +1 ATK", card.detailText!.Text);

            // A spot away from the units. The card has to close within one frame, without the
            // delay it had on opening.
            _host.PointerMove(new System.Numerics.Vector2(20, 1270));
            _host.Step();
            Assert.Null(card.Shown);
        }
        finally
        {
            // The booster flag is static, so it is cleared even when a check above fails;
            // otherwise it could reach a later test.
            InGameDataStorage.ClearBoosters();
        }
    }
}
