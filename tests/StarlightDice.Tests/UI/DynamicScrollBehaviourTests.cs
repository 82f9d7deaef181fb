/*
 * Runs a vertical list through a simulated host: moves by call, drags, keys and wheel steps go in,
 * frames are stepped, and the content offset, the live items and the pool are checked. The
 * constructor builds the fixture with one item per line, and Set lays out records 300 high, so a
 * line is 300 and the offset of line n is 300 × n. List options such as snapping are set before
 * Set, because the layout reads them. Moves and glides need frames to finish, so tests run the
 * host for longer than the move lasts before they read the offset.
 */
using System.Numerics;
using StarlightDice.Engine.Input;
using StarlightDice.Engine.UI;
using StarlightDice.UI;

namespace StarlightDice.Tests.UI;

/// <summary>Recycling, shrink, snap, moves and their bad input, keys and wheel, on a 600 × 1000 vertical list.</summary>
public sealed class DynamicScrollBehaviourTests : IDisposable
{
    private readonly ScrollFixture _f;

    public DynamicScrollBehaviourTests()
    {
        _f = new ScrollFixture(new Vector2(600, 1000), s =>
        {
            s.scrollType = ScrollType.Vertical;
            s.itemCountInLine = 1;
        });
    }

    public void Dispose() => _f.Dispose();

    private TestScroll Scroll => _f.Scroll;

    /// <summary>
    /// The offset is 0 at the start and grows as the list scrolls on, up to the content height
    /// minus the viewport's 1000.
    /// </summary>
    private float Y => _f.Content.AnchoredPosition.Y;

    private void Set(int records, bool last = false)
        => Scroll.SetScroll(ScrollFixture.Records(records), ScrollFixture.ItemTemplate(600, 300), last ? ScrollFixture.ExtraTemplate(600, 300, "Last") : null, null);

    [Fact]
    public void Scrolling_a_hundred_records_to_the_end_and_back_shows_each_in_its_own_cell_with_five_items_alive()
    {
        Set(100);
        // Three whole items of 300 fit in 1000, and two more cover the cut ones at both edges: 3 +
        // 2 = 5.
        Assert.Equal(5, Scroll.itemCountInContentRect);
        // Taken after the first layout, so growth by the end of the test would mean that scrolling
        // made new clones instead of reusing the live ones.
        var clonesBefore = _f.Pool.activedObjectList.Count;
        var seen = new HashSet<int>();
        // 100 × 300 − 1000 = 29000, the furthest offset.
        var end = _f.Content.Size.Y - 1000;

        void Visit(float y)
        {
            Scroll.MoveScrollByGoalPos(new Vector2(0, y));
            _f.Host.Step();
            _f.AssertItemsConsistent();
            Assert.Equal(5, Scroll.LiveItems.Count);
            var visible = _f.VisibleIndices();
            Assert.NotEmpty(visible);
            seen.UnionWith(visible);
            // Every record a viewport at y shows is alive.
            var firstShown = (int)(y / 300);
            // At the end (29000 + 1000) ÷ 300 is 100, one past the last record, hence the cap at
            // 99. At y 137 the range is 0 to 3.
            var lastShown = Math.Min(99, (int)((y + 1000) / 300));
            for (var i = firstShown; i <= lastShown; i++)
            {
                Assert.Contains(i, visible);
            }
        }

        // 137 does not divide 300, so the viewport's edges cut the items at many different places.
        for (var y = 0f; y <= end; y += 137)
        {
            Visit(y);
        }

        // The loop stops at 28907, short of 29000, so the end itself needs its own visit; the way
        // back stops at 93 and needs one for 0.
        Visit(end);
        Assert.Equal(99, Scroll.LiveItems[^1].index);
        for (var y = end; y >= 0; y -= 211)
        {
            Visit(y);
        }

        Visit(0);
        Assert.Equal(0, Scroll.LiveItems[0].index);
        Assert.Equal(100, seen.Count);
        Assert.Equal(clonesBefore, _f.Pool.activedObjectList.Count);
    }

    [Fact]
    public void A_jump_across_the_whole_list_rebinds_the_items_to_the_records_shown()
    {
        Set(1000);
        Scroll.MoveScrollByIndex(700, false, 0, MoveScrollIndexType.First);
        // The int 1 is a number of decimal places, not a tolerance of one unit.
        Assert.Equal(700 * 300, Y, 1);
        // Touching edges count as overlapping: the record above, whose bottom edge meets the top, stays too.
        Assert.Equal([699, 700, 701, 702, 703], Scroll.LiveItems.Select(i => i.index));
        _f.AssertItemsConsistent();

        Scroll.MoveScrollByIndex(3, false, 0, MoveScrollIndexType.First);
        Assert.Equal([2, 3, 4, 5, 6], Scroll.LiveItems.Select(i => i.index));
        Assert.Contains(3, _f.VisibleIndices());
        _f.AssertItemsConsistent();
    }

    [Fact]
    public void Dragging_up_recycles_as_the_content_moves_and_a_fling_glides_on()
    {
        Set(100);
        var before = Scroll.LiveItems[^1].index;
        // The pointer moves up by 450 over six frames; the speed it has on release carries the
        // content on in the next second.
        _f.Host.Drag(ScrollFixture.Middle, ScrollFixture.Middle + new Vector2(0, 450), frames: 6);
        Assert.True(Y > 400, $"y {Y}");
        _f.Host.RunFor(1f);
        Assert.True(Y > 700, $"y {Y}");
        Assert.True(Scroll.LiveItems[^1].index > before);
        _f.AssertItemsConsistent();
        // The line after the one cut by the top edge lies wholly in view: at y 750 that is record
        // 3, from 900 to 1200.
        Assert.Contains((int)(Y / 300) + 1, _f.VisibleIndices());
    }

    [Fact]
    public void After_a_fling_the_item_nearest_the_centre_snaps_to_it_once_the_speed_falls_below_400()
    {
        Scroll.snapItemToCenter = true;
        Set(30);
        _f.Host.Drag(ScrollFixture.Middle, ScrollFixture.Middle + new Vector2(0, 500), frames: 5);
        // Right after the release the list is only armed to snap: it is still too fast, so no snap
        // has been counted.
        Assert.True(Scroll.readyToSnap);
        Assert.True(Scroll.Velocity.Length() >= 400);
        Assert.Equal(0, Scroll.Snaps);

        _f.Host.RunUntil(() => Scroll.Snaps > 0, 5);
        Assert.True(Scroll.Velocity.Length() < 400);
        Assert.False(Scroll.readyToSnap);
        // Read as soon as the snap starts, so the checks below prove that the glide ends on the
        // item chosen at that moment.
        var selected = Scroll.GetSelectedItem();
        _f.Host.RunFor(0.6f);
        Assert.Equal(1, Scroll.Snaps);

        // Centred: the selected item's centre at the viewport's centre, and no other centre closer.
        Assert.Equal(-Scroll.GetItemPosition(selected).Y - 500, Y, 1);
        Assert.Equal(Vector2.Zero, Scroll.Velocity);
        _f.Host.RunFor(1f);
        // A further second shows that the list rests there and does not snap again. Item positions
        // run negative downwards, so record 5, with its centre at −1650, rests at 1650 − 500 =
        // 1150.
        Assert.Equal(-Scroll.GetItemPosition(selected).Y - 500, Y, 1);
    }

    [Fact]
    public void Without_snapping_a_fling_just_glides_to_rest()
    {
        Set(30);
        _f.Host.Drag(ScrollFixture.Middle, ScrollFixture.Middle + new Vector2(0, 500), frames: 5);
        _f.Host.RunFor(5f);
        Assert.False(Scroll.readyToSnap);
        Assert.Equal(0, Scroll.Snaps);
        Assert.NotEqual(0, (Y + 500) % 300, 1);
    }

    [Fact]
    public void A_new_drag_stops_the_snap_glide()
    {
        Scroll.snapItemToCenter = true;
        Set(30);
        // An animated move of 0.5 s; after 0.1 s it is still under way, so the drag has something
        // to interrupt.
        Scroll.MoveScrollByIndex(20, true, 0.5f, MoveScrollIndexType.Center);
        _f.Host.RunFor(0.1f);
        Assert.True(Scroll.snapTween!.IsActive);
        _f.Host.PointerPress(ScrollFixture.Middle);
        _f.Host.Step();
        // The pointer moves in small steps with a frame after each, 30 in all, so that the press
        // becomes a drag.
        for (var i = 1; i <= 3; i++)
        {
            _f.Host.PointerMove(ScrollFixture.Middle + new Vector2(0, 10 * i));
            _f.Host.Step();
        }

        Assert.Null(Scroll.snapTween);
        var held = Y;
        // Longer than the 0.4 s the move had left, so a glide that was still running would shift
        // the content. The pointer stays down, which rules out a fling.
        _f.Host.RunFor(0.5f);
        Assert.Equal(held, Y, 1);
        _f.Host.PointerRelease(ScrollFixture.Middle);
        _f.Host.Step();
    }

    [Fact]
    public void Out_of_focus_items_shrink_to_the_minimum_half_a_viewport_away()
    {
        Scroll.shrinkItemOutFocus = true;
        Scroll.minShrinkSize = 0.8f;
        Set(20);
        // Centring record 5 puts the offset at 1650 − 500 = 1150, which keeps records 3 to 7
        // alive.
        Scroll.MoveScrollByIndex(5, false, 0, MoveScrollIndexType.Center);

        Vector3 ScaleOf(int index) => Scroll.LiveItems.Single(i => i.index == index).Node.LocalScale;
        // The list sets the z scale to 0, so the expected vectors carry 0 there, not 1.
        Assert.Equal(new Vector3(1, 1, 0), ScaleOf(5));
        Assert.Equal(0.8f + (0.2f * 0.4f), ScaleOf(4).X, 4); // 300 of a 500 half
        // Records 3 and 7 are 600 from the centre, past the 500 half, so the scale stops at the
        // minimum instead of falling further.
        Assert.Equal(new Vector3(0.8f, 0.8f, 0), ScaleOf(3));
        Assert.Equal(new Vector3(0.8f, 0.8f, 0), ScaleOf(7));
    }

    /// <summary>
    /// The accepted range is 0 up to and including the record count, so with 20 records the nearest
    /// refused values are −1 and 21.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(21)]
    [InlineData(int.MaxValue)]
    [InlineData(int.MinValue)]
    public void MoveScrollByIndex_outside_the_records_does_nothing(int index)
    {
        Set(20);
        Scroll.MoveScrollByIndex(4, false, 0, MoveScrollIndexType.First);
        var before = Y;
        Scroll.MoveScrollByIndex(index, true, 0.5f, MoveScrollIndexType.Center);
        // Outlasts the 0.5 s asked for, so a move that had been started would show.
        _f.Host.RunFor(0.6f);
        Assert.Equal(before, Y);
        Assert.Equal(4, Scroll.GetSelectedItem());
        Assert.Null(Scroll.snapTween);
    }

    [Fact]
    public void An_empty_list_has_no_items_but_its_extra_item_and_scrolls_without_fault()
    {
        Set(0, last: true);
        Assert.Empty(Scroll.LiveItems);
        // With no records the extra item takes the first cell, whose centre is half of 300 below
        // the top.
        Assert.Equal(-150, Scroll.LastExtraItem!.AnchoredPosition.Y);
        // Index 0 equals the record count here, so it is within the accepted range although no
        // such record exists.
        Scroll.MoveScrollByIndex(0, false, 0, MoveScrollIndexType.Center);
        Scroll.snapItemToCenter = true;
        _f.Host.Drag(ScrollFixture.Middle, ScrollFixture.Middle + new Vector2(0, 300), frames: 4);
        _f.Host.RunFor(1);
        _f.Host.PressKey(Key.Down);
        _f.Host.RunFor(0.5f);
        // The content is only the extra item's 300 high, less than the viewport, so neither the
        // drag nor the key can leave it away from the start.
        Assert.Equal(0, Y, 1);
        Assert.True(float.IsFinite(Scroll.LastExtraItem.Node.Position.Y));
    }

    [Fact]
    public void An_item_template_of_size_zero_is_refused_with_a_logged_error_and_no_nan()
    {
        // A valid layout comes first, so the checks below show that the refused call also drops
        // the old items and records.
        Set(10);
        Scroll.SetScroll(ScrollFixture.Records(10), ScrollFixture.ItemTemplate(600, 0), null, null);
        Assert.True(_f.Host.ExpectError("an item needs a width and a height above 0"));
        Assert.Empty(Scroll.LiveItems);
        Assert.Null(Scroll.Records);
        _f.Host.RunFor(0.2f);
        Assert.True(float.IsFinite(Y));
        // A move after the refusal has no records to work from and must still leave a finite
        // offset.
        Scroll.MoveScrollByIndex(3, false, 0, MoveScrollIndexType.Center);
        Assert.True(float.IsFinite(Y));
    }

    [Fact]
    public void No_items_per_line_is_logged_and_laid_out_as_one()
    {
        Scroll.itemCountInLine = 0;
        Set(10);
        Assert.True(_f.Host.ExpectError("itemCountInLine is 0"));
        // The list writes the corrected value back to its own field.
        Assert.Equal(1, Scroll.itemCountInLine);
        Assert.Equal(10, Scroll.lineCount);
        _f.AssertItemsConsistent();
    }

    [Fact]
    public void A_zero_sized_viewport_lays_out_without_nan()
    {
        var view = Scroll.ViewRect;
        // Shrinking measures against half the viewport, and the automatic count and the ratio
        // paddings also start from its size, so a plain division by 0 would spread NaN or infinity
        // into positions and scales.
        view.SizeDelta = Vector2.Zero;
        Scroll.shrinkItemOutFocus = true;
        Scroll.setAutoItemCount = true;
        Scroll.paddingByViewportSize = true;
        Set(10);
        _f.Host.RunFor(0.1f);
        // No whole item fits, which leaves the two spare ones: 0 + 2.
        Assert.Equal(2, Scroll.itemCountInContentRect);
        Assert.All(Scroll.LiveItems, i =>
        {
            Assert.True(float.IsFinite(i.Node.Position.X) && float.IsFinite(i.Node.Position.Y));
            Assert.True(float.IsFinite(i.Node.LocalScale.X));
        });
    }

    [Fact]
    public void No_list_changes_nothing_and_Clear_returns_every_item_to_the_pool()
    {
        Set(10, last: true);
        // The nodes are copied to a list now, because Clear empties LiveItems and sets
        // LastExtraItem to null, and a lazy query would then find nothing.
        var live = Scroll.LiveItems.Select(i => i.Node).Append(Scroll.LastExtraItem!.Node).ToList();
        // Null records leave the earlier layout standing, with its five items.
        Scroll.SetScroll(null, ScrollFixture.ItemTemplate(600, 300), null, null);
        Assert.Equal(5, Scroll.LiveItems.Count);

        Scroll.Clear();
        Assert.Empty(Scroll.LiveItems);
        Assert.Null(Scroll.LastExtraItem);
        Assert.All(live, n => Assert.False(n.ActiveSelf));
        Assert.DoesNotContain(_f.Pool.currentActivatedObjects, live.Contains);

        // A second layout takes the same clones back out of the pool.
        var clones = _f.Pool.activedObjectList.Count;
        Set(10, last: true);
        Assert.Equal(clones, _f.Pool.activedObjectList.Count);
    }

    [Fact]
    public void Refresh_reaches_the_live_items_of_an_index_all_of_them_and_again_when_shown()
    {
        Set(10);
        // At the start the live items are records 0 to 4 in order, so a position in this list is
        // also a record index.
        var items = _f.Live.ToList();
        var counts = items.Select(i => i.Refreshes).ToList();
        Scroll.RefreshItem(2);
        Assert.Equal(counts[2] + 1, items[2].Refreshes);
        Assert.Equal(counts[1], items[1].Refreshes);

        // Switching the list's node off and on must refresh the items without a call to
        // RefreshItem.
        Scroll.Node.SetActive(false);
        Scroll.Node.SetActive(true);
        Assert.All(items, i => Assert.True(i.Refreshes >= 2));
        Assert.Same(items[4], Scroll.GetScrollItemByIndex(4));
        // Record 5 exists but has no live item at this offset, and the lookup finds live items
        // only.
        Assert.Null(Scroll.GetScrollItemByIndex(5));
        Assert.Null(Scroll.GetScrollItemByIndex(-1));
    }

    [Fact]
    public void Down_and_page_keys_move_a_line_and_a_page_and_stop_at_the_ends()
    {
        Set(50);
        _f.Host.PressKey(Key.Down);
        _f.Host.RunFor(0.3f);
        Assert.Equal(300, Y, 1);

        _f.Host.PressKey(Key.PageDown);
        _f.Host.RunFor(0.3f);
        Assert.Equal(300 * 4, Y, 1);

        // Quick presses add up: each counts on from where the last one is going.
        _f.Host.PressKey(Key.Down);
        _f.Host.PressKey(Key.Down);
        _f.Host.PressKey(Key.Down);
        _f.Host.RunFor(0.3f);
        Assert.Equal(300 * 7, Y, 1);

        // Three pages are nine lines, more than the seven above, so the goal stops at 0.
        _f.Host.PressKey(Key.PageUp);
        _f.Host.PressKey(Key.PageUp);
        _f.Host.PressKey(Key.PageUp);
        _f.Host.RunFor(0.3f);
        Assert.Equal(0, Y, 1);

        // Sixty lines of paging overshoot the 50 records; the goal stops at 15000 − 1000 = 14000.
        for (var i = 0; i < 20; i++)
        {
            _f.Host.PressKey(Key.PageDown);
        }

        _f.Host.RunFor(0.3f);
        Assert.Equal(_f.Content.Size.Y - 1000, Y, 1);
        _f.Host.PressKey(Key.Up);
        _f.Host.RunFor(0.3f);
        Assert.Equal(300 * 46, Y, 1); // from 46⅔ lines down, the line above starts at 46
        _f.AssertItemsConsistent();
    }

    [Fact]
    public void A_held_key_repeats_after_a_pause()
    {
        Set(50);
        // KeyPress leaves the key down until KeyRelease, so the list sees it held over many
        // frames.
        InputFeed.KeyPress(Key.Down);
        _f.Host.RunFor(0.3f);
        Assert.Equal(1, Scroll.GetSelectedItem());
        _f.Host.RunFor(0.4f);
        InputFeed.KeyRelease(Key.Down);
        _f.Host.RunFor(0.5f);
        var moved = Scroll.GetSelectedItem();
        // A range, because the number of repeats in 0.4 s depends on how they fall on the frames.
        Assert.InRange(moved, 4, 8);
        _f.Host.RunFor(0.5f);
        Assert.Equal(moved, Scroll.GetSelectedItem());
    }

    [Fact]
    public void A_snapping_list_steps_its_selected_item_by_key_and_by_wheel()
    {
        Scroll.snapItemToCenter = true;
        Scroll.paddingByViewportSize = true;
        Scroll.padding_top_ratio = Scroll.padding_bottom_ratio = 0.5f;
        Set(10);
        _f.Host.PressKey(Key.Down);
        _f.Host.RunFor(0.3f);
        Assert.Equal(1, Scroll.GetSelectedItem());
        // The ratio paddings put the first centre 500 below the top, so record 1 is at −800 and
        // its offset is 300.
        Assert.Equal(-Scroll.GetItemPosition(1).Y - 500, Y, 1);

        // The pointer is placed over the list before the wheel turns.
        _f.Host.PointerMove(ScrollFixture.Middle);
        InputFeed.Wheel(-1);
        _f.Host.Step();
        // The second step comes one frame after the first, while the list still moves, and counts
        // on from its goal: 1 to 3.
        InputFeed.Wheel(-1);
        _f.Host.RunFor(0.3f);
        Assert.Equal(3, Scroll.GetSelectedItem());
        Assert.Equal(-Scroll.GetItemPosition(3).Y - 500, Y, 1);

        InputFeed.Wheel(1);
        _f.Host.RunFor(0.3f);
        Assert.Equal(2, Scroll.GetSelectedItem());
    }

    [Fact]
    public void Keys_go_to_the_list_touched_last_and_not_to_one_under_a_cover_or_while_input_is_locked()
    {
        Set(50);
        // Shares the first list's host and sits 500 below it; being declared here, it is disposed
        // before the fixture that owns the test.
        using var other = new ScrollFixture(new Vector2(300, 300), s =>
        {
            s.scrollType = ScrollType.Vertical;
            s.itemCountInLine = 1;
        }, _f.Host, new Vector2(0, -500));
        other.Scroll.SetScroll(ScrollFixture.Records(50), ScrollFixture.ItemTemplate(300, 100), null, null);

        // Shown last, the small list has the keys.
        _f.Host.PressKey(Key.Down);
        _f.Host.RunFor(0.3f);
        Assert.Equal(0, Y, 1);
        Assert.Equal(100, other.Content.AnchoredPosition.Y, 1);

        // A press on the big list gives it the keys.
        _f.Host.Click(ScrollFixture.Middle);
        _f.Host.PressKey(Key.Down);
        _f.Host.RunFor(0.3f);
        Assert.Equal(300, Y, 1);

        Engine.Input.Input.Locked = true;
        _f.Host.PressKey(Key.Down);
        // The lock is static, so it is lifted at once; the press made under it must be dropped,
        // not kept for later.
        Engine.Input.Input.Locked = false;
        _f.Host.RunFor(0.3f);
        Assert.Equal(300, Y, 1);

        // A panel over the list (a popup's back block) takes the keys away from it.
        var cover = RectTransform.Of(new Engine.Node("Cover", _f.Canvas));
        cover.AnchorMin = Vector2.Zero;
        cover.AnchorMax = Vector2.One;
        // With the anchors at the parent's corners, a size delta of zero makes the cover fill the
        // whole canvas.
        cover.SizeDelta = Vector2.Zero;
        cover.Node.AddComponent<Image>();
        _f.Host.PressKey(Key.Down);
        _f.Host.RunFor(0.3f);
        Assert.Equal(300, Y, 1);
    }
}
