/*
 * Covers materials, shaders, render targets and screen captures by looking at the draw list,
 * without a real screen. A test builds cameras and sprites as nodes, calls Step on the headless
 * host to produce a frame, and compares the list, shortened to words by Script, with the expected
 * order. Other tests follow the live counts of targets and captures to show that buffers are
 * released. The host is created before each test body and disposed after it, and nodes made in
 * between are drawn by it without being handed over.
 */
using System.Numerics;
using StarlightDice.Engine.Hosting;
using StarlightDice.Engine.Platform;
using StarlightDice.Engine.Rendering;
using StarlightDice.Engine.Tests.UI;
using StarlightDice.Engine.UI;

namespace StarlightDice.Engine.Tests.Rendering;

public sealed class MaterialTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    private static Camera MakeCamera(string name, float depth = 0, CameraClearFlags clear = CameraClearFlags.SolidColor)
    {
        var camera = new Node(name) { LocalPosition = new Vector3(0, 0, -10) }.AddComponent<Camera>();
        camera.Depth = depth;
        camera.ClearFlags = clear;
        return camera;
    }

    private static SpriteRenderer Sprite(string picture, int layer = 0)
    {
        var sprite = new Node(picture) { Layer = layer }.AddComponent<SpriteRenderer>();
        // The region is the whole 100 by 100 picture, and the picture's name is what Script prints
        // for the sprite.
        sprite.Picture = new Picture(picture, picture + ".png", 100, 100, new RectI(0, 0, 100, 100));
        return sprite;
    }

    /// <summary>The list as short words: T(target, clear) for target switches, Q(picture:pass) for quads.</summary>
    private List<string> Script()
    {
        var words = new List<string>();
        foreach (var c in _host.DrawList.Items)
        {
            // The arm for a quad with a material must come before the plain quad arm, which would
            // otherwise match first and lose the shader name and pass. A null target means the
            // screen.
            words.Add(c.Kind switch
            {
                DrawKind.Target => $"T({c.Target?.Name ?? "screen"}{(c.ClearTarget ? ",clear" : "")})",
                DrawKind.Quad when c.Material is { } m => $"Q({c.Picture?.Name ?? "colour"}:{m.Shader.Name}{c.Pass})",
                DrawKind.Quad => $"Q({c.Picture?.Name ?? "colour"})",
                _ => c.Kind.ToString(),
            });
        }

        return words;
    }

    [Fact]
    public void The_built_in_shaders_are_our_own_GLSL_with_the_passes_they_promise()
    {
        Assert.Equal(1, BuiltinShaders.Dissolve.PassCount);
        Assert.Contains("uniform float threshold", BuiltinShaders.Dissolve.PassSource(0), StringComparison.Ordinal);
        Assert.Contains("uniform vec4 edgeColor", BuiltinShaders.Dissolve.PassSource(0), StringComparison.Ordinal);
        Assert.Equal(2, BuiltinShaders.SoftFocus.PassCount);
        // Only the second pass holds the vignette, so swapping the two sources would fail here.
        Assert.Contains("vignette", BuiltinShaders.SoftFocus.PassSource(1), StringComparison.Ordinal);
        Assert.DoesNotContain("vignette", BuiltinShaders.SoftFocus.PassSource(0), StringComparison.Ordinal);
        Assert.Throws<InvalidOperationException>(() => Shader.FromEmbedded(typeof(Shader).Assembly, "nosuch"));
        // A shader needs at least one pass source.
        Assert.Throws<ArgumentException>(() => new Shader("empty"));
    }

    [Fact]
    public void Material_parameters_keep_their_kind_and_count_changes()
    {
        var m = Material.Dissolve(Color.White);
        var v = m.Version;
        m.SetFloat("threshold", 0.25f);
        Assert.Equal(0.25f, m.GetFloat("threshold"));
        // The version goes up by one for a real change; setting 0.25 again below leaves it at v +
        // 1.
        Assert.Equal(v + 1, m.Version);
        m.SetFloat("threshold", 0.25f);
        Assert.Equal(v + 1, m.Version);
        Assert.Equal(Color.White, m.GetColor("edgeColor"));
        // A name keeps the kind it was first given, so a colour cannot replace the float. Reading
        // a name that was never set gives 0 instead of throwing.
        Assert.Throws<InvalidOperationException>(() => m.SetColor("threshold", Color.Black));
        Assert.Equal(0f, m.GetFloat("missing"));
    }

    [Fact]
    public void A_two_pass_screen_material_runs_its_passes_in_order_from_buffer_to_buffer_then_onto_the_screen()
    {
        MakeCamera("Back");
        var front = MakeCamera("Front", depth: 1, clear: CameraClearFlags.Depth);
        // The mask has one bit per layer: 1 << 3 picks layer 3, where the hero is, and leaves out
        // the sky on layer 0.
        front.CullingMask = 1 << 3;
        front.ScreenMaterial = Material.SoftFocus(2, 0.5f, Color.White);
        Sprite("sky");
        Sprite("hero", layer: 3);
        _host.Step();

        // The back camera (everything) draws both; the front one only the hero, through the two passes.
        Assert.Equal(
            ["Q(sky)", "Q(hero)", "T(Front screen A,clear)", "Q(hero)", "T(Front screen B,clear)", "Q(Front screen A:softfocus0)", "T(screen)", "Q(Front screen B:softfocus1)"],
            Script());
        var sections = _host.DrawList.Sections.ToArray();
        // One section per camera, with End exclusive: the back camera owns items 0 and 1, the
        // front one items 2 to 7.
        Assert.Equal(2, sections.Length);
        Assert.Equal((0, 2), (sections[0].First, sections[0].End));
        Assert.Same(front, sections[1].Camera);
        Assert.Equal((2, 8), (sections[1].First, sections[1].End));

        // The passes cover the camera's whole rectangle and read the whole buffer.
        var last = _host.DrawList[7];
        // P0 and P2 are opposite corners of the quad, so together they give its full extent.
        Assert.Equal(new Vector2(0, 0), last.P0);
        Assert.Equal(new Vector2(Screen.Width, Screen.Height), last.P2);
        Assert.Equal(new Vector4(0, 0, 1, 1), last.Uv);
        // Two passes need two buffers: A takes the camera's own drawing, and B takes the first
        // pass, which the second then reads.
        Assert.Equal(2, RenderTarget.LiveCount);

        // Taking the material away releases the buffers; a frame without it draws the plain list.
        front.ScreenMaterial = null;
        _host.Step();
        Assert.Equal(["Q(sky)", "Q(hero)", "Q(hero)"], Script());
        Assert.Equal(0, RenderTarget.LiveCount);
    }

    /// <summary>
    /// The longer side is capped at 4096 and the other scaled with it. For 9000 by 16000 the factor
    /// is 4096 / 16000 = 0.256, which gives 2304 by 4096. For 20000 by 300 it is 0.2048, and 61.44
    /// becomes 61.
    /// </summary>
    [Theory]
    [InlineData(450, 800, 450, 800)]
    [InlineData(9000, 16000, 2304, 4096)]
    [InlineData(20000, 300, 4096, 61)]
    public void Screen_material_buffers_follow_the_screen_and_stay_within_one_texture(int width, int height, int bufferWidth, int bufferHeight)
    {
        var camera = MakeCamera("Cam");
        camera.ScreenMaterial = Material.SoftFocus(2, 0.5f, Color.White);
        Sprite("hero");
        // Draws once at the starting size, so the second step has to replace buffers that already
        // exist instead of making the first ones.
        _host.Step();
        Screen.SetSize(width, height);
        _host.Step();

        // The first switch to a target other than the screen is the first buffer.
        var buffer = _host.DrawList.Items.ToArray().First(c => c.Kind == DrawKind.Target && c.Target is not null).Target!;
        Assert.Equal((bufferWidth, bufferHeight), (buffer.Width, buffer.Height));

        // The last pass still covers the whole screen, reading the whole (smaller) buffer.
        var last = _host.DrawList.Items.ToArray().Last(c => c.Kind == DrawKind.Quad);
        Assert.Equal(new Vector2(width, height), last.P2);
        Assert.Equal(new Vector4(0, 0, 1, 1), last.Uv);
    }

    [Fact]
    public void A_camera_drawing_into_a_picture_keeps_its_part_when_a_later_camera_clears_the_screen()
    {
        var target = new RenderTarget(360, 640, "minimap");
        var off = MakeCamera("Off");
        off.TargetTexture = target;
        // Mask 1 is layer 0 alone, so this camera sees the sky but not the sprite that shows its
        // own picture. The main camera, with layer 3 only, sees the reverse.
        off.CullingMask = 1;
        off.BackgroundColor = Color.Black;
        var main = MakeCamera("Main", depth: 1);
        main.CullingMask = 1 << 3;
        Sprite("sky");
        var shown = Sprite("minimap view", layer: 3);
        // The quad is listed under the picture's name, so Script prints minimap and not minimap
        // view.
        shown.Picture = target.Picture;
        _host.Step();

        // The off-screen camera clears and fills its picture; the main camera clears the screen (without wiping
        // the list, which holds the picture's drawing) and shows the picture.
        Assert.Equal(["T(minimap,clear)", "Q(sky)", "T(screen)", "T(screen,clear)", "Q(minimap)"], Script());
        Assert.True(_host.DrawList.HasOffscreen);

        // Released, the picture has nowhere to be drawn: the camera draws nothing.
        target.Release();
        // The second release must change nothing; the count below is 0, not -1.
        target.Release();
        _host.Step();
        Assert.Equal(0, RenderTarget.LiveCount);
        // The sprite still lists its quad although the picture behind it has been released.
        Assert.Equal(["Q(minimap)"], Script());
        Assert.True(shown.Picture.IsReleased);
    }

    [Fact]
    public void Live_targets_count_per_backend_so_a_leftover_of_an_earlier_host_moves_nothing()
    {
        var leftover = new RenderTarget(8, 8, "leftover");
        Assert.Equal(1, RenderTarget.LiveCount);

        // The next test's host: fresh statics and a backend of its own. The old target's late release is not its business.
        using var next = new HeadlessHost();
        // The leftover target was counted for the first host's backend, so the new one starts from
        // zero.
        Assert.Equal(0, RenderTarget.LiveCount);
        var own = new RenderTarget(8, 8);
        leftover.Release();
        // Only the new host's own target is counted; had the leftover's release been charged here,
        // this would be 0.
        Assert.Equal(1, RenderTarget.LiveCount);

        // The same backend installed again keeps its tally.
        PlatformBackend.Install(next.Backend);
        Assert.Equal(1, RenderTarget.LiveCount);
        own.Release();
        Assert.Equal(0, RenderTarget.LiveCount);
    }

    [Fact]
    public void A_captured_screen_draws_dissolving_through_a_material_and_fifty_captures_leave_nothing_behind()
    {
        MakeCamera("Camera");
        var canvas = UiBuild.Canvas();
        var image = UiBuild.Box(canvas.Node, "Cover", Vector2.Zero, new Vector2(720, 1280));
        var dissolve = Material.Dissolve(new Color(1f, 0.8f, 0.3f));
        image.Material = dissolve;
        Picture? last = null;
        for (var i = 0; i < 50; i++)
        {
            // Each capture releases the one before it, so captures do not pile up over the 50
            // rounds. In the first round last is still null, which Release has to accept.
            ScreenCapture.Capture(p =>
            {
                ScreenCapture.Release(last);
                last = p;
                image.Picture = p;
            });
            dissolve.SetFloat("threshold", i / 50f);
            _host.Step();
        }

        // Only the newest capture is alive.
        Assert.Equal(1, ScreenCapture.LiveCount);
        // One more frame, so that the list is built with the last capture already on the image.
        _host.Step();
        var at = _host.DrawList.FindMaterial(BuiltinShaders.Dissolve);
        Assert.True(at >= 0);
        Assert.Same(last, _host.DrawList[at].Picture);
        // The last round set 49 / 50 = 0.98, compared to three decimals.
        Assert.Equal(0.98f, ((Material)_host.DrawList[at].Material!).GetFloat("threshold"), 3);

        ScreenCapture.Release(last);
        // Releasing the same capture twice must not count it twice.
        ScreenCapture.Release(last);
        Assert.Equal(0, ScreenCapture.LiveCount);
        Assert.True(last!.IsReleased);

        // Releasing a loaded picture that is no capture leaves it alone.
        var file = new Picture("panel", "panel.png", 10, 10, new RectI(0, 0, 10, 10));
        ScreenCapture.Release(file);
        Assert.False(file.IsReleased);
        Assert.Equal(0, ScreenCapture.LiveCount);
    }

    [Fact]
    public void A_multi_pass_material_on_a_picture_draws_it_once_per_pass_in_order()
    {
        MakeCamera("Camera");
        var sprite = Sprite("hero");
        sprite.Material = Material.SoftFocus(1, 0, Color.White);
        Sprite("after");
        _host.Step();
        // Both passes draw the hero before the next sprite starts, and no target switch appears: a
        // sprite's material draws straight to the screen, unlike a camera's screen material.
        Assert.Equal(["Q(hero:softfocus0)", "Q(hero:softfocus1)", "Q(after)"], Script());
    }

    [Fact]
    public void A_shader_that_fails_to_compile_is_logged_once_and_everything_draws_without_it()
    {
        var camera = MakeCamera("Camera");
        // Two sources give the shader passes 0 and 1, so each of the reports below names a pass
        // that exists.
        var broken = new Shader("broken", "not glsl", "nor this");
        camera.ScreenMaterial = new Material(broken);
        var sprite = Sprite("hero");
        sprite.Material = new Material(broken);

        broken.ReportCompileFailure(1, "syntax error");
        broken.ReportCompileFailure(0, "syntax error");
        Assert.True(_host.ExpectError("Shader 'broken' pass 1 did not compile"));
        // Two reports leave a single error, the one for pass 1, which came first.
        Assert.Single(_host.Errors);
        Assert.True(broken.IsBroken);

        _host.Step();
        // A broken shader is skipped in both places: the sprite is a plain quad, and the camera
        // draws to the screen without making buffers.
        Assert.Equal(["Q(hero)"], Script());
        Assert.Equal(0, RenderTarget.LiveCount);
    }
}
