/*
 * Checks where anchors, pivots, offsets, canvas scaling and horizontal rows put rectangles. Most
 * tests build a rectangle with UiBuild and turn it into screen pixels through ScreenRect, with the
 * origin at the lower left and y pointing up. Round then makes the result fit for exact
 * comparison. The design size is 720 by 1280, at which one canvas unit is one pixel; other screen
 * sizes scale from there.
 */
using System.Numerics;
using StarlightDice.Engine.Hosting;
using StarlightDice.Engine.Platform;
using StarlightDice.Engine.Rendering;
using StarlightDice.Engine.UI;

namespace StarlightDice.Engine.Tests.UI;

public sealed class LayoutTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Example, edge insets: the size is 720 - 40 = 680 by 1280 - 60 = 1220, and the centre is 10
    /// below the middle at (360, 630), so the lower-left corner is (20, 20). On the 1440 by 1280
    /// screen the scale is the smaller ratio, 1, so the canvas becomes 1440 units wide and the
    /// right-hand box starts at 1340.
    /// </summary>
    public static TheoryData<string, float, float, float[], float[]> Cases => new()
    {
        // name, screen w, h, [anchorMin x y, anchorMax x y, pivot x y, anchored x y, sizeDelta x y], expected screen rect [x y w h]
        { "centred box at design size", 720, 1280, [0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0, 0, 100, 50], [310, 615, 100, 50] },
        { "stretch fills the screen", 720, 1280, [0, 0, 1, 1, 0.5f, 0.5f, 0, 0, 0, 0], [0, 0, 720, 1280] },
        { "stretch with edge insets", 720, 1280, [0, 0, 1, 1, 0.5f, 0.5f, 0, -10, -40, -60], [20, 20, 680, 1220] },
        { "lower-left corner, pivot at its corner", 720, 1280, [0, 0, 0, 0, 0, 0, 10, 20, 100, 50], [10, 20, 100, 50] },
        { "upper-right corner, pivot at its corner", 720, 1280, [1, 1, 1, 1, 1, 1, -10, -20, 100, 50], [610, 1210, 100, 50] },
        { "pivot moves the rectangle around the anchored position", 720, 1280, [0.5f, 0.5f, 0.5f, 0.5f, 0, 1, 0, 0, 100, 50], [360, 590, 100, 50] },
        { "half-size screen scales everything by one half", 360, 640, [0, 0, 0, 0, 0, 0, 10, 20, 100, 50], [5, 10, 50, 25] },
        { "full-HD screen scales by 1.5", 1080, 1920, [1, 1, 1, 1, 1, 1, -10, -20, 100, 50], [915, 1815, 150, 75] },
        { "a wider screen fits the height and widens the canvas", 1440, 1280, [1, 0, 1, 0, 1, 0, 0, 0, 100, 100], [1340, 0, 100, 100] },
        { "top band of a stretched row", 720, 1280, [0, 1, 1, 1, 0.5f, 1, 0, 0, 0, 200], [0, 1080, 720, 200] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Anchored_rectangles_land_where_their_anchors_pivot_and_offsets_say(string name, float w, float h, float[] s, float[] expected)
    {
        // The name only labels the case in the test results and takes no part in the check.
        _ = name;
        Screen.SetSize((int)w, (int)h);
        var canvas = UiBuild.Canvas();
        var rt = UiBuild.Rect(canvas.Node, "r", new(s[0], s[1]), new(s[2], s[3]), new(s[4], s[5]), new(s[6], s[7]), new(s[8], s[9]));
        var r = ScreenRect(canvas, rt);
        Assert.Equal(expected[0], r.X, 2);
        Assert.Equal(expected[1], r.Y, 2);
        Assert.Equal(expected[2], r.Width, 2);
        Assert.Equal(expected[3], r.Height, 2);
    }

    [Fact]
    public void Nested_rectangles_follow_their_parent_when_the_screen_changes()
    {
        Screen.SetSize(720, 1280);
        var canvas = UiBuild.Canvas();
        var panel = UiBuild.Rect(canvas.Node, "panel", new(0, 0), new(1, 1), new(0.5f, 0.5f), Vector2.Zero, new(-100, -100));
        // The panel is 620 by 1180 and spans x 50 to 670 from y 50 up. The child's pivot is its
        // lower-right corner, at (670 - 10, 50 + 10) = (660, 60), so its left edge is 660 - 50 =
        // 610.
        var child = UiBuild.Rect(panel.Node, "child", new(1, 0), new(1, 0), new(1, 0), new(-10, 10), new(50, 50));
        Assert.Equal(new RectF(610, 60, 50, 50), Round(ScreenRect(canvas, child)));

        // Doubling both sides doubles the scale, and so each number of the child's rectangle.
        // Nothing is rebuilt or stepped: reading the rectangle must already reflect the new screen
        // size.
        Screen.SetSize(1440, 2560);
        Assert.Equal(new RectF(1220, 120, 100, 100), Round(ScreenRect(canvas, child)));
    }

    [Fact]
    public void Edge_offsets_and_size_offset_are_two_views_of_one_rectangle()
    {
        var canvas = UiBuild.Canvas();
        var rt = UiBuild.Rect(canvas.Node, "r", new(0, 0), new(1, 1), new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        // Pulling the top edge down by 50 makes the rectangle 50 shorter than its parent, and its
        // centred pivot moves down by half of that, 25.
        rt.OffsetMax = new Vector2(0, -50);
        Assert.Equal(new Vector2(0, -50), rt.SizeDelta);
        Assert.Equal(new Vector2(0, -25), rt.AnchoredPosition);
        // Raising the bottom edge by 30 leaves 1280 - 50 - 30 = 1200 of height. The top offset
        // must stay at -50, which is checked last.
        rt.OffsetMin = new Vector2(0, 30);
        Assert.Equal(new Vector2(720, 1200), rt.Size);
        Assert.Equal(new Vector2(0, 30), rt.OffsetMin);
        Assert.Equal(new Vector2(0, -50), rt.OffsetMax);
    }

    [Fact]
    public void Moving_the_node_directly_moves_the_anchored_position_with_it()
    {
        var canvas = UiBuild.Canvas();
        var rt = UiBuild.Rect(canvas.Node, "r", new(0, 1), new(0, 1), new(0, 1), new(10, -10), new(100, 100));
        var world = rt.Node.Position;
        // Writing the world position has to flow back into the anchored position: (10, -10) plus
        // (25, -5) gives (35, -15).
        rt.Node.Position = world + new Vector3(25, -5, 0);
        Assert.Equal(new Vector2(35, -15), rt.AnchoredPosition);
    }

    [Fact]
    public void The_scaler_converts_between_reference_units_and_pixels()
    {
        // ScaleFor takes the screen size as an argument, so the scaler needs no canvas here. 900 /
        // 720 and 1600 / 1280 are both 1.25.
        var scaler = new Node("s").AddComponent<CanvasScaler>();
        Assert.Equal(1.25f, scaler.ScaleFor(new Vector2(900, 1600)), 4);
        Assert.Equal(0.625f, scaler.ScaleFor(new Vector2(450, 800)), 4);
        scaler.ScreenMatchMode = ScreenMatchMode.MatchWidthOrHeight;
        // A match of 1 uses the height alone: 2560 / 1280 = 2, although the width ratio is only 1.
        scaler.MatchWidthOrHeight = 1;
        Assert.Equal(2f, scaler.ScaleFor(new Vector2(720, 2560)), 4);
    }

    [Fact]
    public void A_row_places_children_left_to_right_with_spacing_padding_and_alignment()
    {
        var canvas = UiBuild.Canvas();
        var row = UiBuild.Rect(canvas.Node, "row", new(0, 0), new(0, 0), new(0, 0), Vector2.Zero, new(400, 100));
        var layout = row.Node.AddComponent<HorizontalLayoutGroup>();
        layout.Spacing = 10;
        layout.PaddingLeft = 20;
        layout.PaddingTop = 5;
        var a = UiBuild.Rect(row.Node, "a", default, default, new(0.5f, 0.5f), Vector2.Zero, new(50, 40));
        var hidden = UiBuild.Rect(row.Node, "hidden", default, default, new(0.5f, 0.5f), Vector2.Zero, new(999, 40));
        // An inactive child takes up neither width nor spacing; otherwise its 999 units would push
        // the next child far to the right.
        hidden.Node.SetActive(false);
        var b = UiBuild.Rect(row.Node, "b", default, default, new(0.5f, 0.5f), Vector2.Zero, new(80, 60));
        layout.Apply();
        // The position is that of the child's centre, measured from the row's upper-left corner:
        // 20 + 50 / 2 = 45 across and 5 + 40 / 2 = 25 down.
        Assert.Equal(new Vector2(45, -25), a.AnchoredPosition);
        Assert.Equal(new RectF(20, 55, 50, 40), Round(ScreenRect(canvas, a)));
        // The second child starts at 20 + 50 + 10 = 80. Its top is at 100 - 5 = 95, so its bottom
        // is at 95 - 60 = 35.
        Assert.Equal(new RectF(80, 35, 80, 60), Round(ScreenRect(canvas, b)));

        layout.ChildAlignment = TextAnchor.MiddleCenter;
        layout.Apply();
        // Row width 50 + 10 + 80 = 140 inside 380: starts at 20 + 120.
        Assert.Equal(new RectF(140, 27.5f, 50, 40), Round(ScreenRect(canvas, a)));
        // Vertically each child is centred by itself in the 95 units under the top padding: (95 -
        // 60) / 2 = 17.5 here and (95 - 40) / 2 = 27.5 for the first.
        Assert.Equal(new RectF(200, 17.5f, 80, 60), Round(ScreenRect(canvas, b)));

        // Controlled height replaces the child's own 60 with the row's height less the padding,
        // 100 - 5 = 95.
        layout.ChildControlHeight = true;
        layout.Apply();
        Assert.Equal(95, b.Size.Y, 3);
    }

    /// <summary>
    /// Apply is not called here: the frame step itself has to place the children.
    /// </summary>
    [Fact]
    public void A_row_filled_while_input_is_locked_is_laid_out_before_the_frame_draws()
    {
        var canvas = UiBuild.Canvas();
        var row = UiBuild.Rect(canvas.Node, "row", new(0, 0), new(0, 0), new(0, 0), Vector2.Zero, new(400, 100));
        row.Node.AddComponent<HorizontalLayoutGroup>().Spacing = 10;
        var a = UiBuild.Rect(row.Node, "a", default, default, new(0.5f, 0.5f), Vector2.Zero, new(50, 40));
        var b = UiBuild.Rect(row.Node, "b", default, default, new(0.5f, 0.5f), Vector2.Zero, new(50, 40));

        // A scene switch holds the input lock, so no hit test places the row for the frame.
        Engine.Input.Input.Lock();
        try
        {
            _host.Step();
        }
        finally
        {
            // The lock is static state, so it is released even when the step throws; otherwise it
            // would stay held after this test.
            Engine.Input.Input.Unlock();
        }

        // With no padding set, the children hang from the row's top, 100 - 40 = 60, and the second
        // starts after 50 + 10.
        Assert.Equal(new RectF(0, 60, 50, 40), Round(ScreenRect(canvas, a)));
        Assert.Equal(new RectF(60, 60, 50, 40), Round(ScreenRect(canvas, b)));
    }

    /// <summary>
    /// Maps the lower-left and upper-right world corners to the screen separately and spans a
    /// rectangle between them. That describes unrotated rectangles only.
    /// </summary>
    private static RectF ScreenRect(Canvas canvas, RectTransform rt)
    {
        var r = rt.GetWorldRect();
        var min = canvas.WorldToScreen(new Vector3(r.Min, 0));
        var max = canvas.WorldToScreen(new Vector3(r.Max, 0));
        return RectF.FromMinMax(min, max);
    }

    /// <summary>
    /// RectF values are compared exactly in these tests, so tiny float errors from scaling are
    /// rounded off to two decimals first.
    /// </summary>
    private static RectF Round(RectF r) => new(MathF.Round(r.X, 2), MathF.Round(r.Y, 2), MathF.Round(r.Width, 2), MathF.Round(r.Height, 2));
}
