/*
 * Drives the snapping page row through simulated frames, with pointer, wheel and key input as well
 * as direct calls. The constructor builds a canvas, puts the row on it and steps one frame, so
 * each test starts from a row that has been laid out and rests on page 0. Tests read progress from
 * two things: GlideTarget, which is -1 while no glide runs, and the distance of a page from the
 * snap point. Run times are chosen around the half-second glide, so a shorter run stops in the
 * middle of one.
 */
using System.Numerics;
using StarlightDice.Content;
using StarlightDice.Engine;
using StarlightDice.Engine.Hosting;
using StarlightDice.Engine.Input;
using StarlightDice.Engine.UI;
using StarlightDice.UI;

namespace StarlightDice.Tests.UI;

/// <summary>The gallery's page row: four 400-wide pages in a 640 × 270 viewport in the middle of the screen.</summary>
public sealed class SnapScrollTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly SnapScroll _snap;
    private readonly ScrollRect _scroll;

    public SnapScrollTests()
    {
        var canvas = new Node("Canvas");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<CanvasScaler>();
        canvas.AddComponent<UIHitTester>();
        var page = RectTransform.Of(new Node("Page", canvas));
        page.SizeDelta = new Vector2(640, 320);
        _snap = ScrollGallery.BuildPages(page);
        _scroll = _snap.scrollRect!;
        _host.Step();
    }

    public void Dispose() => _host.Dispose();

    private Vector2 Centre => new(360, 640 - 25);

    /// <summary>How far the page's centre is from the snap point, in screen pixels.</summary>
    private float OffCentre(int page) => Vector3.Distance(_snap.Node.Position, _snap.layout!.Node.GetChild(page).Position);

    [Fact]
    public void The_row_is_sized_at_start_and_every_page_can_be_centred_within_its_ends()
    {
        // 640 × 4 × 0.75 gives a content width of 1920, more than the 1600 the four 400-wide pages
        // take up themselves.
        Assert.Equal(640 * 4 * 0.75f, _scroll.Content!.Size.X, 2);
        Assert.Equal(270, _scroll.Content.Size.Y, 2);
        for (var page = 0; page < 4; page++)
        {
            _snap.MoveToContent(page);
            _host.RunFor(1f);
            Assert.Equal(page, _snap.GetNearestObjectIndex());
            Assert.True(OffCentre(page) < 0.5f, $"page {page} off by {OffCentre(page)}");
        }
    }

    [Fact]
    public void Next_and_previous_stop_at_the_last_and_the_first_page()
    {
        _snap.GoPrev();
        Assert.Equal(-1, _snap.GlideTarget);
        // Starting from page 0, three steps reach page 3. Each 0.6-second run outlasts the glide,
        // so every step begins from a settled page.
        for (var i = 0; i < 3; i++)
        {
            _snap.GoNext();
            _host.RunFor(0.6f);
        }

        Assert.Equal(3, _snap.GetNearestObjectIndex());
        var x = _scroll.Content!.Node.Position.X;
        _snap.GoNext();
        Assert.Equal(-1, _snap.GlideTarget);
        _host.RunFor(0.6f);
        // Compared without a tolerance: a refused step must not move the content at all.
        Assert.Equal(x, _scroll.Content.Node.Position.X);
    }

    [Fact]
    public void A_glide_is_one_half_second_move_that_a_drag_started_during_it_does_not_stop()
    {
        _snap.GoNext();
        _host.RunFor(0.2f);
        Assert.True(OffCentre(1) > 1);
        _host.PointerPress(Centre);
        _host.Step();
        for (var i = 1; i <= 5; i++)
        {
            _host.PointerMove(Centre + new Vector2(12 * i, 0));
            _host.Step();
        }

        // The press and five moves took six frames, or 0.1 s. With the 0.2 s before and the 0.22 s
        // here, 0.52 s have passed since GoNext, just beyond the half second. The pointer is still
        // down, so the glide has to finish during the drag.
        _host.RunFor(0.3f - (6 / 60f) + 0.02f);
        Assert.Equal(-1, _snap.GlideTarget);
        Assert.True(OffCentre(1) < 0.5f, $"off by {OffCentre(1)}");
        _host.PointerRelease(Centre + new Vector2(60, 0));
        _host.Step();
    }

    [Fact]
    public void A_fast_drag_snaps_only_once_slower_than_500_and_a_slow_drag_at_once()
    {
        // 300 pixels in 5 frames is about 3600 pixels a second at 60 frames a second, far above
        // the limit of 500.
        _host.Drag(Centre, Centre - new Vector2(300, 0), frames: 5);
        Assert.True(_snap.snapReady || _snap.GlideTarget >= 0);
        // Together with the check above, this leaves only snapReady: the snap is pending but has
        // not begun.
        Assert.Equal(-1, _snap.GlideTarget);
        var speed = _scroll.Velocity.Length();
        Assert.True(speed >= 500, $"speed {speed}");
        while (_snap.GlideTarget < 0)
        {
            // Read before the step, so when the loop ends this is the speed just before the frame
            // that started the glide.
            speed = _scroll.Velocity.Length();
            _host.Step();
        }

        Assert.True(speed < 500, $"snapped at {speed}");
        _host.RunFor(0.6f);
        Assert.True(OffCentre(_snap.GetNearestObjectIndex()) < 0.5f);

        // 60 pixels over a second: slow, so it glides back the moment it is let go.
        var page = _snap.GetNearestObjectIndex();
        _host.PointerPress(Centre);
        _host.Step();
        for (var i = 1; i <= 60; i++)
        {
            _host.PointerMove(Centre + new Vector2(i, 0));
            _host.Step();
        }

        _host.PointerRelease(Centre + new Vector2(60, 0));
        _host.Step();
        Assert.Equal(page, _snap.GlideTarget);
    }

    [Fact]
    public void The_wheel_and_the_arrow_keys_step_a_page_and_quick_steps_add_up()
    {
        _host.PointerMove(Centre);
        InputFeed.Wheel(-1);
        _host.Step();
        Assert.Equal(1, _snap.GlideTarget);
        // This notch arrives one frame into the first glide, while page 0 is still the nearest.
        // Reaching 2 shows that it counts from the glide's target and not from the nearest page.
        InputFeed.Wheel(-1);
        _host.Step();
        Assert.Equal(2, _snap.GlideTarget);
        _host.RunFor(0.6f);
        Assert.True(OffCentre(2) < 0.5f);

        _host.PressKey(Key.Left);
        Assert.Equal(1, _snap.GlideTarget);
        _host.RunFor(0.6f);
        Assert.Equal(1, _snap.GetNearestObjectIndex());
    }
}
