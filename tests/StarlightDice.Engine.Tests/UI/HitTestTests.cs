/*
 * Checks which widget UISystem.Raycast returns for a screen point when canvases, nesting, groups,
 * masks, scaling and cameras compete for it. The tests build small node trees with UiBuild, then
 * probe points chosen just inside or just outside a widget's edge, mostly without stepping a frame
 * in between. Several tests change one property at a time and probe the same point again, so the
 * order of their statements matters: later expectations rest on the state left by earlier ones.
 */
using System.Numerics;
using StarlightDice.Engine.Hosting;
using StarlightDice.Engine.Platform;
using StarlightDice.Engine.Rendering;
using StarlightDice.Engine.UI;
using InputState = StarlightDice.Engine.Input.Input;

namespace StarlightDice.Engine.Tests.UI;

public sealed class HitTestTests : IDisposable
{
    /// <summary>
    /// Centre of the 720 by 1280 design surface. A box built at Vector2.Zero is centred here, so a
    /// box of width w reaches w / 2 to either side of this point.
    /// </summary>
    private static readonly Vector2 Middle = new(360, 640);
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so a host serves one case and
    /// is disposed after it.
    /// </summary>
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void A_non_drawing_widget_draws_nothing_yet_takes_the_touch_from_what_lies_under_it()
    {
        var canvas = UiBuild.Canvas();
        var under = UiBuild.Box(canvas.Node, "under", Vector2.Zero, new(200, 200));
        var area = RectTransform.Of(new Node("touch area", canvas.Node));
        area.SizeDelta = new Vector2(120, 120);
        var touch = area.Node.AddComponent<NonDrawingGraphic>();
        var clicks = 0;
        area.Node.AddComponent<Button>().OnClick.AddListener(() => clicks++);
        // The frame has to run before the draw list is read, because the list holds what the step
        // drew.
        _host.Step();

        // The one quad belongs to the box underneath; the touch area adds none.
        Assert.Single(_host.DrawList.Items.ToArray(), c => c.Kind == DrawKind.Quad);
        Assert.Same(touch, UISystem.Raycast(Middle));
        // At 80 pixels right of centre the point is past the touch area, which reaches 60, but
        // still inside the lower box, which reaches 100.
        Assert.Same(under, UISystem.Raycast(Middle + new Vector2(80, 0)));
        _host.Click(Middle);
        Assert.Equal(1, clicks);
    }

    /// <summary>
    /// Layers are compared before orders: layer 10 with order 1 beats the scene's order of 500
    /// because the scene was given no layer of its own.
    /// </summary>
    [Fact]
    public void A_higher_sorting_layer_wins_over_any_order_and_nested_canvases_share_their_roots_layer()
    {
        var layer = UiBuild.Canvas("popups", order: 0);
        layer.SortingLayer = 10;
        var scene = UiBuild.Canvas("scene", order: 500);
        UiBuild.Box(scene.Node, "scene widget", Vector2.Zero, new(100, 100));
        var popupNode = new Node("popup", layer.Node);
        var popup = popupNode.AddComponent<Canvas>();
        popup.OverrideSorting = true;
        popup.SortingOrder = 1;
        // A nested canvas with its own sorting is hit only through its own tester, so without this
        // component the widget below could not be found.
        popupNode.AddComponent<UIHitTester>();
        var widget = UiBuild.Box(popupNode, "popup widget", Vector2.Zero, new(100, 100));

        // The popup never sets a layer itself; the 10 is read from its root canvas even though the
        // popup overrides its sorting order.
        Assert.Equal(10, popup.SortingLayer);
        Assert.Same(widget, UISystem.Raycast(Middle));
        // The sorted list runs from bottom to top, so a larger index means nearer to the user.
        Assert.True(UISystem.SortedCanvases.ToList().IndexOf(popup) > UISystem.SortedCanvases.ToList().IndexOf(scene));
    }

    [Fact]
    public void The_canvas_with_the_highest_sorting_order_wins_whatever_the_creation_order()
    {
        var high = UiBuild.Canvas("high", order: 5);
        var low = UiBuild.Canvas("low", order: 1);
        var top = UiBuild.Box(high.Node, "top", Vector2.Zero, new(100, 100));
        UiBuild.Box(low.Node, "bottom", Vector2.Zero, new(100, 100));
        Assert.Same(top, UISystem.Raycast(Middle));

        // Raising the order from 1 to 9 passes the other canvas's 5, and the very next raycast
        // must see it without a frame step.
        low.SortingOrder = 9;
        Assert.Equal("bottom", UISystem.Raycast(Middle)!.Node.Name);
    }

    [Fact]
    public void Inside_a_canvas_the_widget_drawn_last_is_on_top_and_misses_fall_through()
    {
        var canvas = UiBuild.Canvas();
        var back = UiBuild.Box(canvas.Node, "back", Vector2.Zero, new(400, 400));
        var front = UiBuild.Box(canvas.Node, "front", Vector2.Zero, new(100, 100));
        Assert.Same(front, UISystem.Raycast(Middle));
        // 150 pixels from the centre lies beyond the front box (reach 50) but within the back one
        // (reach 200); 250 lies outside both.
        Assert.Same(back, UISystem.Raycast(Middle + new Vector2(150, 0)));
        Assert.Null(UISystem.Raycast(Middle + new Vector2(250, 0)));

        // With the flag off the front box is skipped rather than swallowing the touch, so the
        // search goes on to the box behind.
        front.RaycastTarget = false;
        Assert.Same(back, UISystem.Raycast(Middle));
    }

    [Fact]
    public void A_nested_canvas_with_own_sorting_is_its_own_layer_and_needs_its_own_hit_tester()
    {
        var root = UiBuild.Canvas("root", order: 0);
        var cover = UiBuild.Box(root.Node, "cover", Vector2.Zero, new(300, 300));
        // Anchors from (0, 0) to (1, 1) with no size offset stretch the popup over its whole
        // parent, so its centre is also the screen centre.
        var popupNode = UiBuild.Rect(root.Node, "popup", new(0, 0), new(1, 1), new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero).Node;
        var popupCanvas = popupNode.AddComponent<Canvas>();
        var inPopup = UiBuild.Box(popupNode, "button", Vector2.Zero, new(100, 100));

        // Another top-level canvas above the root but below the popup's own order.
        var middle = UiBuild.Canvas("middle", order: 2);
        var midBox = UiBuild.Box(middle.Node, "mid", Vector2.Zero, new(200, 200));

        // Without own sorting the popup is part of the root canvas: the middle canvas is above it.
        Assert.Same(midBox, UISystem.Raycast(Middle));

        // From here the popup is sorted by its own order, 3, which is above the middle canvas's 2.
        popupCanvas.OverrideSorting = true;
        popupCanvas.SortingOrder = 3;
        // Own sorting but no hit-tester: its widgets catch nothing.
        Assert.Same(midBox, UISystem.Raycast(Middle));

        var tester = popupNode.AddComponent<UIHitTester>();
        Assert.Same(inPopup, UISystem.Raycast(Middle));

        // A disabled tester counts the same as a missing one.
        tester.Enabled = false;
        Assert.Same(midBox, UISystem.Raycast(Middle));

        // With the middle canvas silenced too, the root's own widget is hit. The popup's button
        // stays out of reach, since the root's tester does not cover a nested canvas that sorts
        // itself.
        middle.Node.GetComponent<UIHitTester>()!.Enabled = false;
        Assert.Same(cover, UISystem.Raycast(Middle));
    }

    [Fact]
    public void Groups_that_do_not_block_let_touches_through_and_locked_input_catches_nothing()
    {
        var below = UiBuild.Canvas("below", order: 0);
        var belowBox = UiBuild.Box(below.Node, "below", Vector2.Zero, new(300, 300));
        var above = UiBuild.Canvas("above", order: 1);
        var panel = UiBuild.Rect(above.Node, "panel", new(0, 0), new(1, 1), new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        var group = panel.Node.AddComponent<CanvasGroup>();
        var dim = UiBuild.Box(panel.Node, "dim", Vector2.Zero, new(300, 300));
        Assert.Same(dim, UISystem.Raycast(Middle));

        // Transparency alone does not let touches through; only BlocksRaycasts decides that.
        group.Alpha = 0;
        Assert.Same(dim, UISystem.Raycast(Middle));

        group.BlocksRaycasts = false;
        Assert.Same(belowBox, UISystem.Raycast(Middle));

        // The inner group blocks by default, and ignoring its parents cuts it off from the panel's
        // non-blocking setting, so the box catches touches again.
        var inner = dim.Node.AddComponent<CanvasGroup>();
        inner.IgnoreParentGroups = true;
        Assert.Same(dim, UISystem.Raycast(Middle));

        // The lock overrides everything: the same point hit a widget one statement earlier.
        InputState.Locked = true;
        Assert.Null(UISystem.Raycast(Middle));
    }

    [Fact]
    public void Inactive_widgets_and_widgets_outside_a_mask_catch_nothing()
    {
        var canvas = UiBuild.Canvas();
        var viewport = UiBuild.Rect(canvas.Node, "viewport", new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(200, 200));
        viewport.Node.AddComponent<RectMask2D>();
        // The item spans 50 to 250 pixels right of centre while the viewport ends at 100. So 90 is
        // inside both, and 150 is inside the item but masked away.
        var item = UiBuild.Box(viewport.Node, "item", new(150, 0), new(200, 100));
        Assert.Same(item, UISystem.Raycast(Middle + new Vector2(90, 0)));
        Assert.Null(UISystem.Raycast(Middle + new Vector2(150, 0)));

        item.Node.SetActive(false);
        Assert.Null(UISystem.Raycast(Middle + new Vector2(90, 0)));
    }

    [Fact]
    public void A_widget_scaled_to_nothing_catches_nothing_and_a_half_scaled_one_only_its_smaller_area()
    {
        var canvas = UiBuild.Canvas();
        var popup = UiBuild.Box(canvas.Node, "popup", Vector2.Zero, new(200, 200));
        popup.Node.LocalScale = Vector3.Zero;
        Assert.Null(UISystem.Raycast(Middle));
        // A zero scale has no inverse to map a screen point back into the widget, so a far corner
        // is probed as well, to show that the collapsed widget does not match arbitrary points.
        Assert.Null(UISystem.Raycast(new Vector2(5, 5)));

        // At half scale the 200-unit box is 100 pixels wide and reaches 50 from the centre, hence
        // a hit at 45 and a miss at 55.
        popup.Node.LocalScale = new Vector3(0.5f, 0.5f, 1);
        Assert.Same(popup, UISystem.Raycast(Middle + new Vector2(45, 0)));
        Assert.Null(UISystem.Raycast(Middle + new Vector2(55, 0)));
    }

    [Theory]
    [InlineData(450, 800)]
    [InlineData(1080, 1920)]
    public void Hit_testing_follows_the_scaled_layout(float w, float h)
    {
        Screen.SetSize((int)w, (int)h);
        var canvas = UiBuild.Canvas();
        var corner = UiBuild.Rect(canvas.Node, "corner", new(1, 0), new(1, 0), new(1, 0), Vector2.Zero, new(100, 100)).Node.AddComponent<Image>();
        // Pixels per design unit: 450 / 720 = 0.625 and 1080 / 720 = 1.5. The 100-unit corner box
        // is then 62.5 or 150 pixels wide, and the probes at 95 and 105 units fall just inside and
        // just outside its left edge.
        var s = w / 720f;
        Assert.Same(corner, UISystem.Raycast(new Vector2(w - (95 * s), 95 * s)));
        Assert.Null(UISystem.Raycast(new Vector2(w - (105 * s), 50 * s)));
    }

    [Fact]
    public void A_camera_canvas_maps_its_widgets_through_the_camera_and_sits_below_overlays()
    {
        // The camera is moved off the origin so that a mapping which ignores its position would
        // fail: the box lies 2 world units left of x = 5, at 3.
        var camNode = new Node("camera") { LocalPosition = new Vector3(5, 2, -10) };
        var camera = camNode.AddComponent<Camera>();
        // The orthographic size is half the visible height, so 6.4 gives 12.8 world units from
        // bottom to top.
        camera.OrthographicSize = 6.4f;
        var canvas = UiBuild.Canvas("camera canvas", order: 10);
        canvas.RenderMode = CanvasRenderMode.ScreenSpaceCamera;
        canvas.WorldCamera = camera;
        var box = UiBuild.Box(canvas.Node, "box", new(-200, 0), new(100, 100));

        // 1280 pixels show 12.8 world units: 0.01 units per pixel; the canvas unit is one pixel at design size.
        var world = box.Node.Position;
        Assert.Equal(5 - 2f, world.X, 3);
        Assert.Equal(2f, world.Y, 3);
        var screen = canvas.WorldToScreen(world);
        Assert.Equal(160, screen.X, 3);
        Assert.Equal(640, screen.Y, 3);
        Assert.Same(box, UISystem.Raycast(new Vector2(160, 640)));

        // The overlay has order 0 against the camera canvas's 10 and still wins, so the render
        // mode is weighed before the order.
        var overlay = UiBuild.Canvas("overlay", order: 0);
        var over = UiBuild.Box(overlay.Node, "over", new(-200, 0), new(100, 100));
        Assert.Same(over, UISystem.Raycast(new Vector2(160, 640)));
    }
}
