/*
 * Checks what the UI sends to the draw list: the order of canvases and sprites, clipping, opacity
 * and fill, and the layout and scaling of text. The tests build a small scene, step the headless
 * host once or more, and read its draw commands. Ordering tests give pictures names and compare
 * the sequence of names, so commands without a picture drop out. The wrapping test needs no frame,
 * as it reads the line count and runs from the text widget itself.
 */
using System.Numerics;
using StarlightDice.Engine.Hosting;
using StarlightDice.Engine.Rendering;
using StarlightDice.Engine.UI;

namespace StarlightDice.Engine.Tests.UI;

public sealed class DrawTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Canvases_draw_in_sorting_order_with_group_opacity_fill_and_clip()
    {
        // The canvas with the higher order is created first, so drawing in creation order would
        // fail the test.
        var high = UiBuild.Canvas("high", order: 2);
        var low = UiBuild.Canvas("low", order: 1);
        var top = UiBuild.Box(high.Node, "top", Vector2.Zero, new(100, 100));
        top.Color = Color.FromHex("#FF0000");
        var viewport = UiBuild.Rect(low.Node, "viewport", new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(200, 200));
        viewport.Node.AddComponent<RectMask2D>();
        // The group's opacity applies to what lies below it, so the bar is drawn at 0.5 while the
        // box on the other canvas stays opaque.
        viewport.Node.AddComponent<CanvasGroup>().Alpha = 0.5f;
        var bar = UiBuild.Box(viewport.Node, "bar", Vector2.Zero, new(100, 20));
        bar.Type = ImageType.Filled;
        // The full bar runs from x 310 to 410. A quarter fill keeps the left 25, up to 335, and
        // cuts the texture range to 0.25 as well, so the picture is cropped and not squeezed.
        bar.FillAmount = 0.25f;
        _host.Step();

        var quads = _host.DrawList.Items.ToArray().Where(c => c.Kind == DrawKind.Quad).ToArray();
        Assert.Equal(2, quads.Length);
        Assert.Equal(0.5f, quads[0].Color.A, 4);
        Assert.Equal(new Vector2(310, 630), quads[0].P0);
        Assert.Equal(new Vector2(335, 650), quads[0].P2);
        Assert.Equal(new Vector4(0, 0, 0.25f, 1), quads[0].Uv);
        // The clip is the 200 by 200 viewport around the centre (360, 640), given as its corner
        // and size.
        Assert.Equal(new Vector4(260, 540, 200, 200), quads[0].Clip);
        Assert.Equal(Color.FromHex("#FF0000"), quads[1].Color);
        Assert.False(quads[1].HasClip);
    }

    [Fact]
    public void A_nested_canvas_with_own_sorting_draws_among_the_renderers_of_its_roots_camera()
    {
        // A popup layer: a camera canvas whose popups add their own sorting canvas; effects sort around them.
        static Picture Pic(string name) => new(name, name + ".png", 10, 10, new RectI(0, 0, 10, 10));
        var camera = new Node("popupCamera") { LocalPosition = new Vector3(0, 0, -10) }.AddComponent<Camera>();
        camera.ClearFlags = CameraClearFlags.Nothing;
        var layer = UiBuild.Canvas("popupLayer");
        // Drawing the layer through a camera puts its canvases and the camera's sprites into one
        // sorting order.
        layer.RenderMode = CanvasRenderMode.ScreenSpaceCamera;
        layer.WorldCamera = camera;
        var popupNode = UiBuild.Rect(layer.Node, "popup", Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero).Node;
        var popup = popupNode.AddComponent<Canvas>();
        // Without the override the popup would not be sorted by its own order of 3, between the
        // sprites at 2 and 4.
        popup.OverrideSorting = true;
        popup.SortingOrder = 3;
        UiBuild.Box(popupNode, "panel", Vector2.Zero, new(100, 100)).Picture = Pic("panel");
        foreach (var (name, sortingOrder) in new[] { ("under", 2), ("over", 4) })
        {
            var sprite = new Node(name).AddComponent<SpriteRenderer>();
            sprite.Picture = Pic(name);
            sprite.SortingOrder = sortingOrder;
        }

        // This canvas keeps its default mode and is drawn after everything the camera shows,
        // whatever the orders used there.
        UiBuild.Box(UiBuild.Canvas("hud").Node, "hud", Vector2.Zero, new(10, 10)).Picture = Pic("hud");
        _host.Step();

        var order = _host.DrawList.Items.ToArray().Where(c => c.Picture is not null).Select(c => c.Picture!.Name).ToArray();
        Assert.Equal(["under", "panel", "over", "hud"], order);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_effect_given_its_popups_order_draws_over_the_popup_whichever_came_first(bool effectFirst)
    {
        static Picture Pic(string name) => new(name, name + ".png", 10, 10, new RectI(0, 0, 10, 10));
        var camera = new Node("popupCamera") { LocalPosition = new Vector3(0, 0, -10) }.AddComponent<Camera>();
        var layer = UiBuild.Canvas("popupLayer");
        layer.RenderMode = CanvasRenderMode.ScreenSpaceCamera;
        layer.WorldCamera = camera;
        var popupNode = UiBuild.Rect(layer.Node, "popup", Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero).Node;
        UiBuild.Box(popupNode, "panel", Vector2.Zero, new(100, 100)).Picture = Pic("panel");
        SpriteRenderer? effect = null;
        // Called before or after the popup gets its canvas, depending on the test case, so only
        // the order of creation differs between the two runs.
        void MakeEffect()
        {
            // Inside the popup, at its depth.
            effect = new Node("effect", popupNode).AddComponent<SpriteRenderer>();
            effect.Picture = Pic("effect");
            effect.SortingOrder = 1;
        }

        if (effectFirst)
        {
            MakeEffect();
        }

        var popup = popupNode.AddComponent<Canvas>();
        popup.OverrideSorting = true;
        // The same order as the effect, so the sorting order alone cannot decide which of them is
        // on top.
        popup.SortingOrder = 1;
        if (!effectFirst)
        {
            MakeEffect();
        }

        // Runs twice, because hiding and showing must not swap the two on a later round either.
        for (var shown = 0; shown < 2; shown++)
        {
            // A pooled popup is hidden and shown again.
            popupNode.SetActive(false);
            popupNode.SetActive(true);
            _host.Step();
            // Equal depth rules out Z as the reason for the order checked next.
            Assert.Equal(popupNode.Position.Z, effect!.Node.Position.Z);
            var order = _host.DrawList.Items.ToArray().Where(c => c.Picture is not null).Select(c => c.Picture!.Name).ToArray();
            Assert.Equal(["panel", "effect"], order);
        }
    }

    [Fact]
    public void Text_wraps_between_words_aligns_and_splits_into_styled_runs()
    {
        // Fixed metrics: a narrow letter is 0.55 em, so at size 20 each letter is 11 wide and a line is 25 high.
        var canvas = UiBuild.Canvas();
        var rt = UiBuild.Rect(canvas.Node, "t", new(0, 0), new(0, 0), new(0, 0), Vector2.Zero, new(120, 200));
        var text = rt.Node.AddComponent<TextWidget>();
        text.FontSize = 20;
        // Ten letters (110) fit into the width of 120. The first two words take nine characters,
        // and the third would make fourteen, so it wraps.
        text.Text = "aaaa bbbb cccc";
        Assert.Equal(2, text.LineCount);
        Assert.Equal(["aaaa bbbb", "cccc"], text.Runs.Select(r => r.Text));
        // Y points up, so the first line starts at the box height of 200 and the second one line
        // lower, at 175.
        Assert.Equal(200, text.Runs[0].Top, 3);
        Assert.Equal(175, text.Runs[1].Top, 3);

        text.Alignment = TextAnchor.LowerRight;
        // The last line is 4 × 11 = 44 wide and ends at the right edge of 120, so it starts at 76.
        Assert.Equal(120 - 44, text.Runs[1].X, 3);
        // Comes down to the line's top being equal to its height, so its bottom rests on the lower
        // edge at 0.
        Assert.Equal(25, text.Runs[1].Top - text.Runs[1].LineHeight + 25, 3);

        text.Alignment = TextAnchor.UpperLeft;
        // Sixteen letters without a space leave no word break, so the line is cut after the ten
        // that fit.
        text.Text = "abcdefghijklmnop";
        Assert.Equal(["abcdefghij", "klmnop"], text.Runs.Select(r => r.Text));

        // A new run starts wherever the style changes. The bold c lies inside the colour tag, so
        // it keeps the green as well.
        text.Text = "a<color=#00FF00>b<b>c</b></color><size=40>d</size><i>e</i>";
        var runs = text.Runs;
        Assert.Equal(["a", "b", "c", "d", "e"], runs.Select(r => r.Text));
        Assert.Null(runs[0].Color);
        Assert.Equal(Color.FromHex("#00FF00"), runs[1].Color);
        Assert.True(runs[2].Bold && runs[2].Color == Color.FromHex("#00FF00"));
        Assert.Equal(40, runs[3].Size);
        // Line height grows with the font size: 25 at size 20 is a factor of 1.25, so size 40
        // gives 50.
        Assert.Equal(50, runs[3].LineHeight, 3);

        // Unknown tags and a malformed colour are kept as plain letters. Wrapping is off so that
        // they stay in a single run.
        text.WordWrap = false;
        text.Text = "<colour=red>x <size=big>y <color=#12>z";
        Assert.Equal(["<colour=red>x <size=big>y <color=#12>z"], text.Runs.Select(r => r.Text));
    }

    [Fact]
    public void Text_draws_scaled_to_pixels_and_keeps_its_layout_until_something_changes()
    {
        // Half the size in each direction, so one canvas unit becomes half a pixel and font size
        // 40 is drawn at 20.
        StarlightDice.Engine.Platform.Screen.SetSize(360, 640);
        var canvas = UiBuild.Canvas();
        var rt = UiBuild.Rect(canvas.Node, "t", new(0, 0), new(0, 0), new(0, 0), new(10, 10), new(400, 100));
        var text = rt.Node.AddComponent<TextWidget>();
        text.Text = "안녕 <b>world</b>";
        text.FontSize = 40;
        _host.Step();
        var cmds = _host.DrawList.Items.ToArray().Where(c => c.Kind == DrawKind.Text).ToArray();
        Assert.Equal(["안녕 ", "world"], cmds.Select(c => c.Text));
        Assert.All(cmds, c => Assert.Equal(20, c.FontSize, 3));
        Assert.True(cmds[1].Bold);
        // The box's top left corner is (10, 10 + 100) in canvas units, which is (5, 55) in pixels.
        Assert.Equal(new Vector2(5, 55), cmds[0].P3);

        // Counts layout passes: idle frames must add none, and the one change of size below must
        // add exactly one.
        var builds = text.LayoutBuilds;
        _host.Step();
        _host.Step();
        Assert.Equal(builds, text.LayoutBuilds);
        rt.SizeDelta = new Vector2(100, 100);
        _host.Step();
        Assert.Equal(builds + 1, text.LayoutBuilds);
    }
}
