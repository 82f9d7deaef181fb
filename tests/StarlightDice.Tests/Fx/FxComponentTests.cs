/*
 * Checks components that act on a scene: scrolling backgrounds, full-screen shader passes, atlas
 * rebinding, a trigger fired on showing, action icons and chapter backgrounds. A typical test
 * builds nodes, sets the component's fields and only then steps the HeadlessHost, so that the
 * first frame already sees the finished setup. Results are read back from the nodes or, for
 * rendering, from the host's DrawList. xUnit creates a new instance of the class for each test
 * case, so a case gets its own host and Dispose ends it.
 */
using System.Numerics;
using StarlightDice.Battle;
using StarlightDice.Engine;
using StarlightDice.Engine.Animation;
using StarlightDice.Engine.Hosting;
using StarlightDice.Engine.Rendering;
using StarlightDice.Engine.UI;
using StarlightDice.Fx;

namespace StarlightDice.Tests.Fx;

public sealed class FxComponentTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The rectangle covers the whole 32 by 32 texture. Each call returns a new object, so two
    /// pictures of the same name can still be told apart with Assert.Same.
    /// </summary>
    private static Picture Pic(string name) => new(name, name + ".png", 32, 32, new RectI(0, 0, 32, 32));

    // speed, wrap at, back to, start x, frame, frames → x after them
    [Theory]
    [InlineData(-1f, -10f, 10f, 0f, 0.25f, 39, -9.75f)] // still short of the wrap
    [InlineData(-1f, -10f, 10f, 0f, 0.25f, 40, 10f)] // reaches -10 after 10 s and jumps in that frame
    [InlineData(-1f, -10f, 10f, 0f, 0.25f, 41, 9.75f)] // and goes on from there
    [InlineData(-4f, -1f, 3f, 0f, 0.25f, 1, 3f)] // reaching it exactly wraps
    [InlineData(-8f, -1f, 3f, 0f, 0.25f, 1, 3f)] // so does overshooting it
    [InlineData(2f, -10f, 10f, 0f, 0.25f, 40, 20f)] // moving right never wraps
    [InlineData(-1f, 0f, 5f, 1f, 0.25f, 4, 5f)]
    public void A_background_slides_and_wraps_at_its_destination(float speed, float destination, float original, float start, float dt, int frames, float expected)
    {
        var node = new Node("Sky") { Position = new Vector3(start, 2f, 7f) };
        var move = node.AddComponent<MoveBackground>();
        move.speed = speed;
        move.PontoDeDestino = destination;
        move.PontoOriginal = original;
        // A frame of zero length lets the component start without moving, so the loop below
        // accounts for all the movement. With speed -1 and 0.25 s per frame, 40 frames cover
        // exactly -10.
        _host.Step(0f);
        for (var i = 0; i < frames; i++)
        {
            _host.Step(dt);
        }

        Assert.Equal(expected, node.Position.X, 4);
        // The component's own x has to follow the node, including in the frame of the jump, where
        // both read the start value 10 and not -10.
        Assert.Equal(expected, move.x, 4);
        Assert.Equal((2f, 7f), (node.Position.Y, node.Position.Z));
    }

    [Fact]
    public void A_two_pass_hurt_material_runs_pass_0_into_the_spare_picture_and_pass_1_onto_the_screen()
    {
        var camera = new Node("Battle Camera") { LocalPosition = new Vector3(0, 0, -10) }.AddComponent<Camera>();
        var post = camera.Node.AddComponent<PostProcessingCamera>();
        // This material has two passes, which is why a second picture is needed: a pass cannot
        // read the picture it is drawing into.
        post.material = ScreenMaterials.HurtPulse();
        new Node("Hero").AddComponent<SpriteRenderer>().Picture = Pic("hero");
        _host.Step();

        var list = _host.DrawList;
        var order = new List<string>();
        foreach (ref readonly var c in list.Items)
        {
            // Turns each draw item into a short text so that the whole frame can be compared as
            // one list. A null target stands for the screen, and the pass is written only for
            // items with a material, so the hero appears as plain "hero".
            order.Add(c.Kind == DrawKind.Target
                ? $"into {c.Target?.Name ?? "screen"}"
                : $"{c.Picture?.Name}{(c.Material is null ? "" : $" pass {c.Pass}")}");
        }

        // The scene goes into picture A, pass 0 reads A and writes B, and pass 1 reads B and
        // writes the screen. Any swap in this order would show an unfinished picture.
        Assert.Equal(
            ["into Battle Camera screen A", "hero", "into Battle Camera screen B", "Battle Camera screen A pass 0", "into screen", "Battle Camera screen B pass 1"],
            order);
        Assert.Same(ScreenMaterials.HurtShader, list[3].Material!.Shader);
        Assert.Same(camera, list.Sections[0].Camera);

        // Back to the one-pass vignette: the camera's picture goes straight onto the screen through it.
        var vignette = ScreenMaterials.Vignette();
        post.material = vignette;
        _host.Step();
        // The list variable still refers to the host's draw list, which now holds the new frame:
        // into A, the hero, into the screen, and one quad with the vignette. The switch to picture
        // B is gone.
        Assert.Equal(4, list.Count);
        Assert.Equal((DrawKind.Target, (RenderTarget?)null), (list[2].Kind, list[2].Target));
        Assert.Equal((DrawKind.Quad, 0), (list[3].Kind, list[3].Pass));
        Assert.Same(vignette, list[3].Material);

        // Switched off, the camera draws plainly and lets its pictures go.
        post.Enabled = false;
        _host.Step();
        Assert.Null(camera.ScreenMaterial);
        // Only the hero is left, without any target switch. The live count of zero shows that both
        // pictures were released, not merely left unused.
        Assert.Equal(1, list.Count);
        Assert.Equal(0, RenderTarget.LiveCount);
    }

    [Fact]
    public void A_screen_shader_that_does_not_compile_is_logged_once_and_the_battle_draws_without_it()
    {
        var camera = new Node("Battle Camera") { LocalPosition = new Vector3(0, 0, -10) }.AddComponent<Camera>();
        var post = camera.Node.AddComponent<PostProcessingCamera>();
        post.material = new Material(new Shader("gpu-says-no", "void main() { nope }"));
        new Node("Hero").AddComponent<SpriteRenderer>().Picture = Pic("hero");
        _host.Step();
        // Before a failure is reported the material counts as usable, so the camera draws
        // offscreen. This makes the later False a real change.
        Assert.True(_host.DrawList.HasOffscreen);

        // Reported twice for the same pass on purpose: the single entry in Errors below shows that
        // the repeat is not logged again.
        post.material.Shader.ReportCompileFailure(0, "0:1: syntax error");
        post.material.Shader.ReportCompileFailure(0, "0:1: syntax error");
        _host.RunFor(0.2f);
        Assert.True(_host.ExpectError("Shader 'gpu-says-no' pass 0 did not compile"));
        Assert.Single(_host.Errors);
        Assert.False(_host.DrawList.HasOffscreen);
        // Losing the shader must not lose the scene, so the hero is still drawn exactly once, now
        // straight to the screen.
        Assert.Equal(1, _host.DrawList.CountPicture("hero"));
        Assert.Equal(0, RenderTarget.LiveCount);
    }

    [Fact]
    public void Atlas_settings_rebind_every_image_below_hidden_ones_included_and_leave_missing_names_alone()
    {
        var root = new Node("Panel");
        var coin = new Node("Coin", root).AddComponent<Image>();
        coin.Picture = Pic("icon_coin");
        var hidden = new Node("Hidden", root);
        var gear = new Node("Gear", hidden).AddComponent<Image>();
        gear.Picture = Pic("icon_gear");
        // Hidden before the atlas component exists, so Gear is already inactive in the hierarchy
        // when the rebinding runs and a search limited to active nodes would miss it.
        hidden.SetActive(false);
        var odd = new Node("Odd", root).AddComponent<Image>();
        var own = Pic("not_in_atlas");
        odd.Picture = own;
        var empty = new Node("Empty", root).AddComponent<Image>();

        // Same names as the pictures already set but different objects, so the Assert.Same checks
        // below pass only if the images were really rebound.
        var atlasCoin = Pic("icon_coin");
        var atlasGear = Pic("icon_gear");
        root.AddComponent<AtlasSettings>().atlas = new PictureAtlas("ui", [atlasCoin, atlasGear]);
        _host.Step();

        Assert.Same(atlasCoin, coin.Picture);
        Assert.Same(atlasGear, gear.Picture);
        Assert.Same(own, odd.Picture);
        // An image without a picture has no name to look up and must stay empty without failing.
        Assert.Null(empty.Picture);
    }

    [Fact]
    public void The_start_trigger_fires_each_time_its_object_is_shown()
    {
        var controller = new AnimatorController("pop");
        controller.AddTrigger(StartAnimationTrigger.TriggerName);
        controller.AddState("Idle", 1f);
        controller.AddState("Pop", 0.5f);
        // The transition starts from any state, so the trigger works whichever state the animator
        // is in when the node is shown.
        controller.AddAnyStateTransition("Pop").OnTrigger(StartAnimationTrigger.TriggerName);
        var node = new Node("Badge");
        var animator = node.AddComponent<Animator>();
        animator.Controller = controller;
        node.AddComponent<StartAnimationTrigger>();
        _host.Step();
        Assert.True(animator.IsInState("Pop"));

        _host.RunFor(1f);
        node.SetActive(false);
        _host.Step();
        node.SetActive(true);
        _host.Step();
        Assert.True(animator.IsInState("Pop"));
    }

    [Fact]
    public void The_icon_catalogue_finds_each_action_by_name_and_nothing_for_an_unknown_one()
    {
        var manager = new Node("Resources").AddComponent<ResourceManager>();
        Assert.Equal("Heal", manager.GetActionIcon("Heal")?.Name);
        Assert.Equal(8, manager.actionIcons!.Count);
        Assert.Null(manager.GetActionIcon("Fireball"));
        // A null name is a valid question with the answer null, not an error.
        Assert.Null(manager.GetActionIcon(null));

        // The lookup reads the atlas that is assigned now. "Heal" comes back with the path made by
        // Pic, and "Shield", which this atlas lacks, gives null.
        manager.actionIcons = new PictureAtlas("other", [Pic("Heal")]);
        Assert.Equal("Heal.png", manager.GetActionIcon("Heal")!.TexturePath);
        Assert.Null(manager.GetActionIcon("Shield"));
    }

    [Theory]
    [InlineData(2, 2, true)]
    [InlineData(1, 2, false)]
    public void A_chapter_background_shows_only_in_its_chapter(int chapterNum, int selected, bool shown)
    {
        // The selection is static state that the component reads, so it is made before the node's
        // first frame. With chapterNum 1 and selection 2 the node ends up switched off.
        InGameDataStorage.SelectChapter(selected);
        var node = new Node("Background");
        node.AddComponent<SelectBackground>().chapterNum = chapterNum;
        _host.Step();
        Assert.Equal(shown, node.ActiveSelf);
    }
}
