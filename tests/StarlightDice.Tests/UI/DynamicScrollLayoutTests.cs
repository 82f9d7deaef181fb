/*
 * Checks the numbers a list computes from its viewport, item template, paddings and gaps, without
 * any input or waiting. A test builds a list with Make, hands it records and templates through
 * SetScroll, and then reads the results from the list and its content. Positions are item centres
 * measured from the content's top left corner, so y runs negative downwards. A vertical list
 * scrolls to positive offsets and a horizontal one to negative offsets.
 */
using System.Numerics;
using StarlightDice.UI;

namespace StarlightDice.Tests.UI;

/// <summary>The list's arithmetic: counts, cells, paddings, gaps, content size and start, goals of a move.</summary>
public sealed class DynamicScrollLayoutTests
{
    /// <summary>
    /// The axis is set before configure runs, so a test can rely on it or override it. The caller
    /// owns the fixture and disposes it.
    /// </summary>
    private static ScrollFixture Make(bool vertical, Vector2 view, Action<TestScroll>? configure = null)
        => new(view, s =>
        {
            s.scrollType = vertical ? ScrollType.Vertical : ScrollType.Horizontal;
            configure?.Invoke(s);
        });

    /// <summary>
    /// In the first row, 10 records and one extra item make 11 cells, so 4 lines of 3 and 4 × 300 =
    /// 1200. Five lines can be alive, three that fit whole and two spare, so at most 15 items, but
    /// only the 10 records count as live. An automatic count needs room to spare: 1000 ÷ 300 gives
    /// 3 per line, while exactly 900 ÷ 300 gives 2.
    /// </summary>
    [Theory]
    // vertical, view, item, records, items per line (0 = from the viewport), extra after, extra before
    //   → items per line, lines, most items alive, live items, content extent along the axis
    [InlineData(true, 600, 1000, 180, 300, 10, 3, true, false, 3, 4, 15, 10, 1200)]
    [InlineData(true, 600, 1000, 600, 300, 100, 1, false, false, 1, 100, 5, 5, 30000)]
    [InlineData(false, 720, 1000, 300, 300, 9, 0, false, false, 3, 3, 12, 9, 900)]
    [InlineData(false, 720, 900, 300, 300, 9, 0, false, false, 2, 5, 8, 8, 1500)]
    [InlineData(true, 720, 1280, 200, 100, 7, 0, true, true, 3, 3, 42, 7, 300)]
    [InlineData(true, 600, 1000, 600, 300, 0, 1, true, false, 1, 1, 5, 0, 300)]
    [InlineData(true, 600, 1000, 600, 300, 0, 1, false, false, 1, 0, 5, 0, 0)]
    public void Counts_and_content_size_follow_the_viewport_and_the_template(
        bool vertical, float viewW, float viewH, float itemW, float itemH, int records, int perLine, bool last, bool first,
        int wantPerLine, int wantLines, int wantMost, int wantLive, float wantExtent)
    {
        using var f = Make(vertical, new Vector2(viewW, viewH), s =>
        {
            // Zero items per line in a row turns on the automatic count, which then overwrites the
            // field checked below.
            s.setAutoItemCount = perLine == 0;
            s.itemCountInLine = perLine;
        });
        f.Scroll.SetScroll(ScrollFixture.Records(records), ScrollFixture.ItemTemplate(itemW, itemH),
            last ? ScrollFixture.ExtraTemplate(itemW, itemH, "Last") : null, first ? ScrollFixture.ExtraTemplate(itemW, itemH, "First") : null);

        Assert.Equal(wantPerLine, f.Scroll.itemCountInLine);
        Assert.Equal(wantLines, f.Scroll.lineCount);
        Assert.Equal(wantMost, f.Scroll.itemCountInContentRect);
        Assert.Equal(wantLive, f.Scroll.LiveItems.Count);
        // Only the scrolling axis is compared, to two decimal places.
        Assert.Equal(wantExtent, vertical ? f.Content.Size.Y : f.Content.Size.X, 2);
        f.AssertItemsConsistent();
    }

    /// <summary>
    /// Columns step by 100 + 30 from 20 + 50 = 70, and rows by 50 + 5 from −(10 + 25) = −35. The
    /// first extra item shifts the records by one cell, so index 7 is in cell 8, the third column
    /// of the third row: (330, −145). Index −1 gives the extra item's cell, and 8, one past the
    /// last record, the cell after it.
    /// </summary>
    [Theory]
    [InlineData(-1, 70, -35)]
    [InlineData(0, 200, -35)]
    [InlineData(1, 330, -35)]
    [InlineData(4, 330, -90)]
    [InlineData(7, 330, -145)]
    [InlineData(8, 70, -200)]
    public void A_vertical_grid_places_cells_after_padding_with_gaps_and_the_first_extra_item_in_the_first_cell(int index, float x, float y)
    {
        using var f = Make(true, new Vector2(600, 1000), s =>
        {
            s.itemCountInLine = 3;
            s.padding_top = 10;
            s.padding_left = 20;
            s.padding_right = 20;
            s.spacing_X = 30;
            s.spacing_Y = 5;
        });
        f.Scroll.SetScroll(ScrollFixture.Records(8), ScrollFixture.ItemTemplate(100, 50), null, ScrollFixture.ExtraTemplate(100, 50, "First"));

        Assert.Equal(new Vector2(x, y), f.Scroll.GetItemPosition(index));
        Assert.Equal(new Vector2(70, -35), f.Scroll.FirstExtraItem!.AnchoredPosition);
        // Nine cells fill three lines: 10 + 3 × 50 + 2 × 5 = 170, with no gap after the last line.
        Assert.Equal(170, f.Content.Size.Y, 2);
    }

    [Fact]
    public void With_both_extra_items_the_last_takes_the_cell_after_the_last_record()
    {
        using var f = Make(true, new Vector2(600, 1000), s => s.itemCountInLine = 1);
        f.Scroll.SetScroll(ScrollFixture.Records(3), ScrollFixture.ItemTemplate(600, 100),
            ScrollFixture.ExtraTemplate(600, 100, "Last"), ScrollFixture.ExtraTemplate(600, 100, "First"));

        // Cells are 100 high, so centres fall at −50, −150 and so on; record i sits in cell i + 1
        // and the last extra item in cell 4.
        Assert.Equal(-50, f.Scroll.FirstExtraItem!.AnchoredPosition.Y);
        Assert.Equal(-150, f.Scroll.GetItemPosition(0).Y);
        Assert.Equal(-350, f.Scroll.GetItemPosition(2).Y);
        Assert.Equal(-450, f.Scroll.LastExtraItem!.AnchoredPosition.Y);
    }

    [Fact]
    public void A_horizontal_list_fills_columns_top_down_and_shrinks_items_to_the_line()
    {
        using var f = Make(false, new Vector2(1000, 300), s =>
        {
            s.itemCountInLine = 2;
            s.padding_left = 15;
            s.padding_top = 12;
            s.spacing_X = 10;
            s.spacing_Y = 20;
        });
        f.Scroll.SetScroll(ScrollFixture.Records(7), ScrollFixture.ItemTemplate(100, 200), null, null);

        // (300 − (12 + 20)) ÷ 2 = 134 is below the template's 200.
        Assert.Equal(new Vector2(100, 134), f.Scroll.itemSize);
        // Record 3 is the second item of the second column: a column steps by 100 + 10, an item by
        // 134 + 20, and 50 and 67 are the half sizes that lead to the centre.
        Assert.Equal(new Vector2(15 + 110 + 50, -(12 + 154 + 67)), f.Scroll.GetItemPosition(3));
        Assert.Equal(4, f.Scroll.lineCount);
        // Seven records need four columns with three gaps between them: 445.
        Assert.Equal(15 + (4 * 100) + (3 * 10), f.Content.Size.X, 2);
    }

    /// <summary>
    /// A line of 600 gives three items 200 each. A template of 100 keeps its width unless filling
    /// is on; one of 300 is cut to 200 either way.
    /// </summary>
    [Theory]
    [InlineData(100, false, 100)]
    [InlineData(100, true, 200)]
    [InlineData(300, false, 200)]
    [InlineData(300, true, 200)]
    public void Items_shrink_to_their_share_of_the_line_and_stretch_to_it_only_when_asked(float templateWidth, bool fill, float width)
    {
        using var f = Make(true, new Vector2(600, 1000), s =>
        {
            s.itemCountInLine = 3;
            s.fillItemSize = fill;
        });
        f.Scroll.SetScroll(ScrollFixture.Records(6), ScrollFixture.ItemTemplate(templateWidth, 100), null, null);
        Assert.Equal(width, f.Scroll.itemSize.X, 3);
        // Checks that the computed size also reaches the rects of the live nodes.
        Assert.All(f.Live, i => Assert.Equal(width, Engine.UI.RectTransform.Of(i.Node).Size.X, 3));
    }

    [Fact]
    public void Viewport_ratios_centre_the_first_cell_and_a_spacing_ratio_of_one_steps_a_viewport()
    {
        using var f = Make(true, new Vector2(600, 1000), s =>
        {
            s.itemCountInLine = 1;
            s.paddingByViewportSize = true;
            s.padding_top_ratio = 0.5f;
            s.padding_bottom_ratio = 0.5f;
            s.padding_left_ratio = 0.1f;
            s.spacingByViewportSize_Y = true;
            s.spacingRatio_Y = 1;
        });
        f.Scroll.SetScroll(ScrollFixture.Records(3), ScrollFixture.ItemTemplate(400, 200), null, null);

        // Half of the 1000 viewport minus half of the item's 200, so that the first item's centre
        // lands on the viewport's centre.
        Assert.Equal(400, f.Scroll.resultPadding_Top);
        Assert.Equal(0, f.Scroll.resultPadding_Left); // 60 − 200 is below 0
        // One viewport minus the item, 1000 − 200, so that centres lie exactly 1000 apart.
        Assert.Equal(800, f.Scroll.resultSpacing_Y);
        Assert.Equal(-500, f.Scroll.GetItemPosition(0).Y);
        Assert.Equal(-1500, f.Scroll.GetItemPosition(1).Y);
    }

    /// <summary>
    /// Ten records are 3000 long and overflow the viewport by 2000, which is the end; the centre is
    /// half of that. Two records are only 600 long, so nothing overflows and the start position has
    /// no effect.
    /// </summary>
    [Theory]
    [InlineData(true, ScrollStartPos.Start, 10, 0)]
    [InlineData(true, ScrollStartPos.End, 10, 2000)]
    [InlineData(true, ScrollStartPos.Center, 10, 1000)]
    [InlineData(true, ScrollStartPos.End, 2, 0)]
    [InlineData(false, ScrollStartPos.End, 10, -2000)]
    [InlineData(false, ScrollStartPos.Center, 10, -1000)]
    [InlineData(false, ScrollStartPos.Center, 2, 0)]
    public void The_content_starts_at_its_start_end_or_centre_and_a_short_list_always_at_its_start(bool vertical, ScrollStartPos start, int records, float position)
    {
        using var f = Make(vertical, new Vector2(1000, 1000), s =>
        {
            s.itemCountInLine = 1;
            s.contentStartPos = start;
        });
        f.Scroll.SetScroll(ScrollFixture.Records(records), ScrollFixture.ItemTemplate(300, 300), null, null);
        Assert.Equal(position, vertical ? f.Content.AnchoredPosition.Y : f.Content.AnchoredPosition.X, 2);
        f.AssertItemsConsistent();
        Assert.Contains(f.VisibleIndices(), i => i >= 0);
    }

    /// <summary>
    /// Items step by 320, so record 5 runs from 1650 to 1950. First stops the start padding before
    /// it, 1650 − 50 = 1600; Last adds the end padding, 1950 + 70 − 1000 = 1020; Center gives 1800
    /// − 500 = 1300. Record 9 would need 2580 but stops at the content's end, 3300 − 1000 = 2300,
    /// and record 0 stops at 0.
    /// </summary>
    [Theory]
    [InlineData(true, 0, MoveScrollIndexType.Center, 0)]
    [InlineData(true, 5, MoveScrollIndexType.Center, 1300)]
    [InlineData(true, 5, MoveScrollIndexType.First, 1600)]
    [InlineData(true, 5, MoveScrollIndexType.Last, 1020)]
    [InlineData(true, 9, MoveScrollIndexType.Center, 2300)]
    [InlineData(true, 10, MoveScrollIndexType.Center, 2300)]
    [InlineData(false, 0, MoveScrollIndexType.Center, 0)]
    [InlineData(false, 5, MoveScrollIndexType.Center, -1300)]
    [InlineData(false, 5, MoveScrollIndexType.First, -1600)]
    [InlineData(false, 5, MoveScrollIndexType.Last, -1020)]
    [InlineData(false, 9, MoveScrollIndexType.Center, -2300)]
    public void MoveScrollByIndex_puts_the_item_first_last_or_centred_within_the_content(bool vertical, int index, MoveScrollIndexType type, float goal)
    {
        using var f = Make(vertical, new Vector2(1000, 1000), s =>
        {
            s.itemCountInLine = 1;
            s.padding_top = s.padding_left = 50;
            s.padding_bottom = s.padding_right = 70;
            s.spacing_X = s.spacing_Y = 20;
        });
        // The template is turned with the axis, so an item is 300 long in the scrolling direction
        // both ways and the goals differ only in sign.
        f.Scroll.SetScroll(ScrollFixture.Records(10), ScrollFixture.ItemTemplate(vertical ? 600 : 300, vertical ? 300 : 600), null, null);

        f.Scroll.MoveScrollByIndex(index, false, 0, type);
        Assert.Equal(goal, vertical ? f.Content.AnchoredPosition.Y : f.Content.AnchoredPosition.X, 2);
        Assert.Equal(index, f.Scroll.GetSelectedItem());
        // Index 10, the record count, is accepted and kept as the selection, but it has no record,
        // so the last one, 9, must be in view.
        Assert.Contains(Math.Min(index, 9), f.VisibleIndices());
        f.AssertItemsConsistent();
    }
}
