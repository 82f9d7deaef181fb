/*
 * Sets up a horizontal, snapping carousel of five cells and one extra item in a 720 × 600
 * viewport, then drives it by dragging and by keys. ScrollFixture owns the host, the content and
 * the scroll under test. The tests compare item positions, scales and the selected index, where
 * indices 0 to 4 are the records and 5 is the extra item.
 */
using System.Numerics;
using StarlightDice.Engine.Input;
using StarlightDice.UI;

namespace StarlightDice.Tests.UI;

/// <summary>A chapter carousel as the lobby sets one up: horizontal, one per line, centred cells, snap, shrink, an extra item after the last.</summary>
public sealed class CarouselScrollTests : IDisposable
{
    private readonly ScrollFixture _f = new(new Vector2(720, 600), s =>
    {
        s.scrollType = ScrollType.Horizontal;
        s.setAutoItemCount = true;
        s.paddingByViewportSize = true;
        s.padding_left_ratio = s.padding_right_ratio = 0.5f;
        s.spacingByViewportSize_X = true;
        s.spacingRatio_X = 0.75f;
        s.snapItemToCenter = true;
        s.shrinkItemOutFocus = true;
        s.minShrinkSize = 0.8f;
    });

    public CarouselScrollTests()
        => _f.Scroll.SetScroll(ScrollFixture.Records(5), ScrollFixture.ItemTemplate(400, 500), ScrollFixture.ExtraTemplate(400, 500, "Soon"), null);

    public void Dispose() => _f.Dispose();

    private TestScroll Scroll => _f.Scroll;

    /// <summary>Distance of a cell's centre from the viewport's centre, in content units.</summary>
    private float OffCentre(int index) => Scroll.GetItemPosition(index).X + _f.Content.AnchoredPosition.X - 360;

    /// <summary>
    /// The extra item is not among the live cells, so the index just past the last record is looked
    /// up on its own. For the others, Single also requires exactly one live cell for the index.
    /// </summary>
    private float ScaleOf(int index)
        => index == Scroll.Records!.Count ? Scroll.LastExtraItem!.Node.LocalScale.X : Scroll.LiveItems.Single(i => i.index == index).Node.LocalScale.X;

    [Fact]
    public void Each_chapter_steps_three_quarters_of_the_viewport_and_the_first_starts_centred_at_full_size()
    {
        Assert.Equal(1, Scroll.itemCountInLine);
        // Half of the viewport is 360; taking off half of a 400 wide cell leaves 160, which
        // centres the first cell.
        Assert.Equal(160, Scroll.resultPadding_Left);
        // Three quarters of 720 is a step of 540 from cell to cell, and less the cell's own 400
        // that leaves a gap of 140.
        Assert.Equal(140, Scroll.resultSpacing_X);
        Assert.Equal(0, OffCentre(0), 2);
        Assert.Equal(new Vector3(1, 1, 0), Scroll.LiveItems[0].Node.LocalScale);
        Assert.True(Scroll.LiveItems[1].Node.LocalScale.X < 1);
    }

    [Fact]
    public void A_fling_to_the_left_settles_with_one_chapter_centred_and_the_extra_item_can_be_reached()
    {
        _f.Host.Drag(ScrollFixture.Middle, ScrollFixture.Middle - new Vector2(500, 0), frames: 5);
        _f.Host.RunFor(3);
        var selected = Scroll.GetSelectedItem();
        // The fling must leave the first cell, but where it comes to rest is left open; the checks
        // below hold for whichever item is selected.
        Assert.InRange(selected, 1, 5);
        Assert.Equal(0, OffCentre(selected), 1);
        Assert.Equal(1, ScaleOf(selected), 3);

        // Right, right, … ends on the extra item after the last chapter, centred.
        for (var i = 0; i < 8; i++)
        {
            // Four presses would do from index 1, so eight also show that the key stops at the
            // last item.
            _f.Host.PressKey(Key.Right);
        }

        _f.Host.RunFor(0.5f);
        Assert.Equal(5, Scroll.GetSelectedItem());
        Assert.Equal(0, Scroll.GetItemPosition(5).X + _f.Content.AnchoredPosition.X - 360, 1);
        Assert.Equal(1, ScaleOf(5), 3);
        // One full step from the centre, a cell has shrunk to the minimum size.
        Assert.Equal(0.8f, ScaleOf(4), 3);
        _f.AssertItemsConsistent();
    }
}
