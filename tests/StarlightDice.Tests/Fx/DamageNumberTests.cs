/*
 * Hits and heals units in the loaded battle scene and follows the resulting number nodes from the
 * pool to the screen and back. The constructor prepares storage, seed and chapter before loading
 * the scene, then finds the manager and the DamageNumbers component. Tests change hp and shield
 * directly, call Damage or Heal, and step the host once before looking for the number.
 */
using StarlightDice.Battle;
using StarlightDice.Content;
using StarlightDice.Engine;
using StarlightDice.Engine.Hosting;
using StarlightDice.Engine.Rendering;
using StarlightDice.Engine.Storage;
using StarlightDice.Engine.UI;
using StarlightDice.Fx;
using StarlightDice.Shell;

namespace StarlightDice.Tests.Fx;

/// <summary>Hit and heal numbers in the battle scene, headless: the value and colour shown, the rise, the way back to the pool.</summary>
public sealed class DamageNumberTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly GameManager_Normal _manager;
    private readonly DamageNumbers _numbers;

    public DamageNumberTests()
    {
        Preferences.Use(PreferencesStore.InMemory());
        GameRandom.Seed(7);
        InGameDataStorage.SelectChapter(1);
        GameScene.Register();
        SceneManager.LoadScene(GameScene.Name);
        _host.Step();
        _manager = SceneManager.FindFirst<GameManager_Normal>()!;
        _numbers = SceneManager.FindFirst<DamageNumbers>()!;
        _host.RunFor(0.5f);
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Returns a snapshot, so an array taken earlier does not change when a number goes back to the
    /// pool.
    /// </summary>
    private Node[] Live() => ObjectGenerator.Instance.currentActivatedObjects.Where(n => n.Name == "DamageNumber").ToArray();

    private static TextWidget Value(Node number) => number.GetComponentsInChildren<TextWidget>().Single(t => t.Node.Name == "Value");

    /// <summary>
    /// The last row shows the shield rule: a shield of 2 against 5 damage still shows 0, so the
    /// shield takes the whole hit instead of letting 3 through. The blocked colour is the same for
    /// hero and enemy, while the colour of lost hp differs.
    /// </summary>
    public static TheoryData<string, int, int, string, string> Hits => new()
    {
        // who, shield, damage, shown, colour
        { "hero", 0, 1, "-1", "#FF6B8B" },
        { "hero", 1, 1, "0", "#6BD3FF" },
        { "enemy", 0, 2, "-2", "#FFD66B" },
        { "enemy", 2, 5, "0", "#6BD3FF" },
    };

    [Theory]
    [MemberData(nameof(Hits))]
    public void A_hit_shows_the_hp_lost_in_its_colour_and_the_number_goes_back_to_the_pool(string who, int shield, int damage, string shown, string colour)
    {
        GameUnit unit = who == "hero" ? _manager.hero! : _manager.enemies[0];
        // Ten hp outlasts the largest hit in the table, so the number is not cut short by a death.
        unit.hp = 10;
        unit.shield = shield;
        unit.Damage(damage);
        _host.Step();

        var number = Assert.Single(Live());
        Assert.Equal(shown, Value(number).Text);
        Assert.Equal(Color.FromHex(colour), Value(number).Color);
        Assert.True(_host.DrawList.Items.ToArray().Any(c => c.Kind == DrawKind.Text && c.Text == shown), "the number was not drawn");
        var start = number.Position.Y;

        _host.RunFor(0.4f);
        Assert.True(number.Position.Y > start, "the number did not rise");

        // One second after the first step the number must be gone, and counted as returned exactly
        // once.
        _host.RunFor(0.6f);
        Assert.Empty(Live());
        Assert.Equal(1, _numbers.returned);
        _host.AssertNoUnexpectedErrors();
    }

    [Fact]
    public void A_heal_shows_what_it_gave_back_and_a_full_unit_shows_nothing_while_the_pool_reuses_its_number()
    {
        var hero = _manager.hero!;
        // One below the maximum, so a heal of 3 can give back only 1 and the number must read +1,
        // not +3.
        hero.hp = hero.GetMaxHP() - 1;
        hero.Heal(3);
        _host.Step();
        var first = Assert.Single(Live());
        Assert.Equal("+1", Value(first).Text);
        Assert.Equal(DamageNumbers.HealColor, Value(first).Color);
        // Long enough for the first number to go home. The next heal then finds full hp and must
        // show nothing.
        _host.RunFor(1.2f);

        hero.Heal(3);
        _host.Step();
        Assert.Empty(Live());

        hero.shield = 0;
        hero.Damage(1);
        _host.Step();
        Assert.Same(first, Assert.Single(Live()));
        // The reused node has already lived through one showing, so its alpha must be back at full
        // when it comes out again.
        Assert.Equal(1f, first.GetComponent<CanvasGroup>()!.Alpha);
    }

    [Fact]
    public void Two_hits_on_one_unit_at_once_stack_their_numbers_instead_of_overlapping()
    {
        var hero = _manager.hero!;
        hero.hp = 10;
        hero.shield = 0;
        hero.Damage(1);
        hero.Damage(1);
        _host.Step();
        var numbers = Live().OrderBy(n => n.Position.Y).ToArray();
        Assert.Equal(2, numbers.Length);
        // Sorted by height, so the difference is the upper number's lift over the lower one, in
        // world units; the x check shows they stack straight up.
        Assert.True(numbers[1].Position.Y - numbers[0].Position.Y > 0.3f, "the second number sits on the first");
        Assert.Equal(numbers[0].Position.X, numbers[1].Position.X, 3);
    }
}
