/*
 * Drives a scroll view through a headless host and checks where its content comes to rest after
 * drags, flings, wheel notches and direct position changes. xUnit creates a new instance per test,
 * so the constructor builds the tree afresh and steps once before a test reads it. Tests feed
 * pointer or wheel input, advance frames with Step, Drag or RunFor, then read AnchoredPosition,
 * Velocity and the normalized position. NotifyingScroll records the drag callbacks in the order
 * they arrive.
 */
using System.Numerics;
using StarlightDice.Engine.Hosting;
using StarlightDice.Engine.Input;
using StarlightDice.Engine.UI;

namespace StarlightDice.Engine.Tests.UI;

public sealed class ScrollRectTests : IDisposable
{
    /// <summary>
    /// Centre of the viewport, which spans x 160 to 560 and y 440 to 840, so a press here lands on
    /// the list.
    /// </summary>
    private static readonly Vector2 Middle = new(360, 640);
    private readonly HeadlessHost _host = new();
    private readonly NotifyingScroll _scroll;
    private readonly RectTransform _content;

    public ScrollRectTests()
    {
        // A 400 × 400 viewport in the middle of the screen over a 1000-high list hanging from its top.
        var canvas = UiBuild.Canvas();
        var view = UiBuild.Box(canvas.Node, "view", Vector2.Zero, new(400, 400));
        view.Node.AddComponent<RectMask2D>();
        _scroll = view.Node.AddComponent<NotifyingScroll>();
        // Anchored and pivoted at the top, so AnchoredPosition.Y is the distance scrolled: 0 shows
        // the start and 1000 - 400 = 600 the end. The anchors span the viewport's width, so a
        // SizeDelta.X of 0 means 400 wide.
        _content = UiBuild.Rect(view.Node, "content", new(0, 1), new(1, 1), new(0, 1), Vector2.Zero, new(0, 1000));
        _scroll.Content = _content;
        _scroll.Horizontal = false;
        _host.Step();
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Dragging_moves_the_content_and_a_fling_glides_on_then_slows_to_a_stop()
    {
        Assert.Equal(1, _scroll.VerticalNormalizedPosition, 3);
        _host.Drag(Middle, Middle + new Vector2(0, 200), frames: 10);
        Assert.Equal(["begin", "end"], _scroll.Calls);

        // The drag began after the 10-pixel threshold, so the content followed the remaining 180, and the release
        // frame already glided a little.
        var released = _content.AnchoredPosition.Y;
        Assert.InRange(released, 180, 205);
        Assert.True(_scroll.Velocity.Y > 500, $"velocity {_scroll.Velocity.Y}");
        Assert.Equal(0, _scroll.Velocity.X);

        _host.Step();
        var v1 = _scroll.Velocity.Y;
        _host.RunFor(0.5f);
        Assert.True(_content.AnchoredPosition.Y > released + 50);
        Assert.True(_scroll.Velocity.Y < v1);

        _host.RunFor(5f);
        Assert.Equal(0, _scroll.Velocity.Y);
        var rest = _content.AnchoredPosition.Y;
        // Zero velocity alone would not show that the content is still, so the position is
        // compared again after more frames.
        _host.RunFor(0.2f);
        Assert.Equal(rest, _content.AnchoredPosition.Y);
        Assert.InRange(rest, 0, 600.01f);
    }

    [Fact]
    public void Overscroll_resists_the_finger_and_springs_back_to_the_edge()
    {
        _host.PointerPress(Middle);
        _host.Step();
        for (var i = 1; i <= 20; i++)
        {
            // Ten pixels further down per frame; the first move is used up by the drag threshold,
            // which leaves 190 of the 200.
            _host.PointerMove(Middle - new Vector2(0, 10 * i));
            _host.Step();
        }

        // 190 pixels of pull past the top edge show as less than that.
        var pulled = _content.AnchoredPosition.Y;
        Assert.InRange(pulled, -150, -50);
        Assert.True(_scroll.VerticalNormalizedPosition > 1);

        _host.PointerRelease(Middle - new Vector2(0, 200));
        _host.Step();
        _host.RunFor(1f);
        Assert.Equal(0, _content.AnchoredPosition.Y, 1);
        Assert.Equal(Vector2.Zero, _scroll.Velocity);
        Assert.Equal(1, _scroll.VerticalNormalizedPosition, 3);
    }

    [Fact]
    public void Normalized_position_maps_the_ends_and_stop_movement_halts_a_glide()
    {
        // Position runs opposite to the offset: offset = 600 × (1 - position), so 0 gives 600 and
        // 0.5 gives 300.
        _scroll.VerticalNormalizedPosition = 0;
        Assert.Equal(600, _content.AnchoredPosition.Y, 2);
        _scroll.VerticalNormalizedPosition = 0.5f;
        Assert.Equal(300, _content.AnchoredPosition.Y, 2);

        _scroll.Velocity = new Vector2(0, 800);
        _host.Step();
        Assert.True(_content.AnchoredPosition.Y > 300);
        _scroll.StopMovement();
        var y = _content.AnchoredPosition.Y;
        _host.RunFor(0.3f);
        Assert.Equal(y, _content.AnchoredPosition.Y);
    }

    [Fact]
    public void A_clamped_list_stops_at_its_edges_and_a_short_list_stays_at_its_start()
    {
        _scroll.MovementType = MovementType.Clamped;
        _host.Drag(Middle, Middle - new Vector2(0, 200), frames: 10);
        Assert.Equal(0, _content.AnchoredPosition.Y, 3);

        // A 200-high list in a 400-high viewport has nothing to scroll; the check waits a second
        // so that an elastic pull has time to spring back.
        _content.SizeDelta = new Vector2(0, 200);
        _scroll.MovementType = MovementType.Elastic;
        _host.Drag(Middle, Middle + new Vector2(0, 150), frames: 10);
        _host.RunFor(1f);
        Assert.Equal(0, _content.AnchoredPosition.Y, 1);
    }

    [Fact]
    public void A_list_inside_a_popup_scaled_to_nothing_keeps_its_place_and_reports_it()
    {
        var popup = new Node("popup", _scroll.Node.Parent);
        RectTransform.Of(popup);
        _scroll.Node.SetParent(popup, worldPositionStays: false);
        _scroll.VerticalNormalizedPosition = 0.5f;
        _host.Step();

        // At zero scale the list's world rectangle has no area, so sizes taken from it could not
        // give a position; the local offset of 300 must survive.
        popup.LocalScale = Vector3.Zero;
        _host.Step();
        Assert.Equal(0.5f, _scroll.VerticalNormalizedPosition, 3);
        // OutBack overshoots a scale of 1 before settling, so the list passes through larger
        // scales too; 0.5 seconds outlasts the 0.2-second tween.
        popup.DoScale(1f, 0.2f).SetEase(Ease.OutBack);
        _host.RunFor(0.5f);
        Assert.Equal(new Vector2(0, 300), _content.AnchoredPosition);
        Assert.Equal(Vector2.Zero, _scroll.Velocity);
    }

    [Fact]
    public void The_wheel_over_the_list_moves_it_a_step_per_notch_and_stops_at_both_ends()
    {
        void Wheel(float notches, Vector2 at)
        {
            _host.PointerMove(at);
            InputFeed.Wheel(notches);
            _host.Step();
        }

        Wheel(-1, Middle);
        Wheel(-1, Middle);
        Assert.Equal(2 * _scroll.ScrollSensitivity, _content.AnchoredPosition.Y, 2);

        // Two notches down and five up would land three notches before the start, so this shows
        // the clamp.
        Wheel(5, Middle);
        Assert.Equal(0, _content.AnchoredPosition.Y, 2);

        Wheel(-50, Middle);
        Assert.Equal(600, _content.AnchoredPosition.Y, 2);
        _host.RunFor(0.5f);
        Assert.Equal(600, _content.AnchoredPosition.Y, 2);

        // Not over the list, or with input locked: nothing moves.
        Wheel(3, new Vector2(40, 40));
        Engine.Input.Input.Locked = true;
        Wheel(3, Middle);
        // Locked is static, so it is cleared before the assertion, where a failure would otherwise
        // leave it set.
        Engine.Input.Input.Locked = false;
        Assert.Equal(600, _content.AnchoredPosition.Y, 2);
    }

    private sealed class NotifyingScroll : ScrollRect
    {
        public List<string> Calls { get; } = [];

        public override void OnBeginDrag(PointerEventData e)
        {
            base.OnBeginDrag(e);
            Calls.Add("begin");
        }

        public override void OnEndDrag(PointerEventData e)
        {
            base.OnEndDrag(e);
            Calls.Add("end");
        }
    }
}
