/*
 * Loads the real battle scene on a headless host and checks what a hit or a kill leaves in the
 * camera's screen material, the draw list and the object pool. xUnit builds a new instance for
 * each test, so each starts from its own host and scene. The tests act on a unit directly, advance
 * the host by a step or a stretch of time, and then read the result.
 */
using StarlightDice.Battle;
using StarlightDice.Content;
using StarlightDice.Engine;
using StarlightDice.Engine.Hosting;
using StarlightDice.Engine.Rendering;
using StarlightDice.Engine.Storage;
using StarlightDice.Fx;
using StarlightDice.Shell;

namespace StarlightDice.Tests.Fx;

/// <summary>The battle scene's looks, headless: the screen materials on a hit, the star of a fallen enemy.</summary>
public sealed class BattleLooksTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly GameManager_Normal _manager;

    /// <summary>
    /// Order matters: the store, the random seed and the chapter are set before the scene loads,
    /// and a step has to pass before the manager is looked up.
    /// </summary>
    public BattleLooksTests()
    {
        Preferences.Use(PreferencesStore.InMemory());
        GameRandom.Seed(7);
        InGameDataStorage.SelectChapter(1);
        GameScene.Register();
        SceneManager.LoadScene(GameScene.Name);
        _host.Step();
        _manager = SceneManager.FindFirst<GameManager_Normal>()!;
        _host.RunFor(0.5f);
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Read afresh on each use, because a hit replaces the material object and not just its values.
    /// </summary>
    private Material? ScreenMaterial => _manager.gameCamera!.ScreenMaterial;

    [Fact]
    public void A_hit_on_the_hero_swaps_in_the_two_pass_hurt_pulse_which_fades_back_to_the_vignette()
    {
        Assert.Same(ScreenMaterials.VignetteShader, ScreenMaterial?.Shader);
        var hero = _manager.hero!;
        hero.shield = 0;
        hero.Damage(1);
        _host.Step();
        Assert.Same(ScreenMaterials.HurtShader, ScreenMaterial?.Shader);
        Assert.True(ScreenMaterial!.GetFloat("pulse") > 0.8f);
        // Two draw items sharing this one material are the two passes of the pulse.
        Assert.Equal(2, _host.DrawList.Items.ToArray().Count(c => ReferenceEquals(c.Material, ScreenMaterial)));

        _host.RunFor(0.6f);
        Assert.Same(ScreenMaterials.VignetteShader, ScreenMaterial?.Shader);

        // A shield takes the hit: no hp lost, no pulse.
        hero.shield = 1;
        hero.Damage(1);
        _host.Step();
        Assert.Same(ScreenMaterials.VignetteShader, ScreenMaterial?.Shader);
    }

    [Fact]
    public void A_fallen_enemy_sends_a_star_to_the_stage_label_and_the_star_goes_back_to_the_pool()
    {
        var flight = SceneManager.FindFirst<StageStarFlight>()!;
        var enemy = _manager.enemies[0];
        enemy.shield = 0;
        enemy.Damage(99);
        _host.RunFor(0.3f);
        Assert.Equal(1, flight.launched);
        // The node is held from mid-flight, since after landing the pool no longer lists it as
        // active, though its last position can still be read.
        var star = ObjectGenerator.Instance.currentActivatedObjects.Single(n => n.Name == "FX_star");
        Assert.True(_host.DrawList.ContainsPicture("star"));

        _host.RunFor(1f);
        Assert.Equal(1, flight.landed);
        Assert.DoesNotContain(star, ObjectGenerator.Instance.currentActivatedObjects);
        // It landed on the label, in the UI camera's world.
        var label = flight.stageLabel!.Node.Position;
        Assert.Equal(label.X, star.Position.X, 2);
        Assert.Equal(label.Y, star.Position.Y, 2);
        _host.AssertNoUnexpectedErrors();
    }
}
