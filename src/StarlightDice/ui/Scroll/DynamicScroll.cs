using System.Numerics;
using StarlightDice.Engine;
using StarlightDice.Engine.Diagnostics;
using StarlightDice.Engine.Rendering;
using StarlightDice.Engine.UI;
using StarlightDice.Shell;

namespace StarlightDice.UI;

/// <summary>
/// A recycling list view: records of T shown as a grid of equal cells scrolling along one axis, with only a
/// viewport's worth of item objects plus two lines alive. Items that leave the viewport move to the other end and
/// show the next record. Optional extra cells before the first record and after the last, paddings and gaps fixed or
/// from the viewport, items shrunk away from the centre, and a snap of the nearest item to the centre after a drag.
/// Item positions are measured from the content's top-left corner, x right and y up.
/// </summary>
public abstract partial class DynamicScroll<T> : ScrollRect where T : class, ScrollData
{
    public Vector2 itemSize;
    public int itemCountInContentRect;
    public int lineCount;
    public float resultSpacing_X;
    public float resultSpacing_Y;
    public float resultPadding_Top;
    public float resultPadding_Bottom;
    public float resultPadding_Left;
    public float resultPadding_Right;
    public Tween? snapTween;
    public bool readyToSnap;

    public bool spacingByViewportSize_X;
    public float spacingRatio_X;
    public float spacing_X;
    public bool spacingByViewportSize_Y;
    public float spacingRatio_Y;
    public float spacing_Y;
    public bool shrinkItemOutFocus;
    public float minShrinkSize;
    public bool setAutoItemCount;
    public int itemCountInLine;
    public bool paddingByViewportSize;

    // Set by the scene content, like the other settings.
    public float padding_top;
    public float padding_bottom;
    public float padding_left;
    public float padding_right;

    public float padding_top_ratio;
    public float padding_bottom_ratio;
    public float padding_left_ratio;
    public float padding_right_ratio;
    public bool fillItemSize;
    public bool snapItemToCenter;
    public ScrollStartPos contentStartPos;
    public ScrollType scrollType;

    protected List<DynamicScrollItem<T>> items = [];
    protected RectTransform? lastItemRT;
    protected RectTransform? firstItemRT;
    protected List<T>? dataList;
    protected float preScrollValue;
    protected int snapSelectItem;

    private bool IsVertical => scrollType == ScrollType.Vertical;

    private int RecordCount => dataList?.Count ?? 0;

    /// <summary>The live items, in data order.</summary>
    public IReadOnlyList<DynamicScrollItem<T>> LiveItems => items;

    public RectTransform? LastExtraItem => lastItemRT;

    public RectTransform? FirstExtraItem => firstItemRT;

    public IReadOnlyList<T>? Records => dataList;

    /// <summary>Lays the list out and creates its items; a new call replaces the previous list.</summary>
    public void SetScroll(List<T>? dataList, DynamicScrollItem<T>? itemTemplate, RectTransform? lastItem = null, RectTransform? firstItem = null)
    {
        if (dataList is null)
        {
            return;
        }

        if (itemTemplate is null || itemTemplate.IsDestroyed)
        {
            Log.Error($"{this}: SetScroll needs an item template.");
            return;
        }

        if (Content is null)
        {
            Log.Error($"{this}: SetScroll needs a content rectangle.");
            return;
        }

        var templateSize = RectTransform.Of(itemTemplate.Node).Size;
        if (!(templateSize.X > 0 && templateSize.Y > 0 && float.IsFinite(templateSize.X) && float.IsFinite(templateSize.Y)))
        {
            // Every cell position divides by the item size; nothing can be laid out.
            Log.Error($"{this}: the item template '{itemTemplate.Node.Name}' has the size {templateSize}; an item needs a width and a height above 0.");
            Clear();
            return;
        }

        Horizontal = !IsVertical;
        Vertical = IsVertical;
        ReturnExtraItems();
        itemSize = templateSize;
        this.dataList = dataList;
        SetAutoItemCount();
        if (itemCountInLine < 1)
        {
            Log.Error($"{this}: itemCountInLine is {itemCountInLine}; a line holds at least 1 item, so 1 is used.");
            itemCountInLine = 1;
        }

        var total = dataList.Count + (lastItem is not null ? 1 : 0) + (firstItem is not null ? 1 : 0);
        lineCount = (total + itemCountInLine - 1) / itemCountInLine;
        var viewSize = ViewRect.Size;
        var viewExtent = IsVertical ? viewSize.Y : viewSize.X;
        var itemExtent = IsVertical ? itemSize.Y : itemSize.X;
        var lines = Math.Clamp(Math.Truncate((double)viewExtent / itemExtent), 0, 100_000) + 2;
        itemCountInContentRect = (int)Math.Min(int.MaxValue, itemCountInLine * lines);

        SetPadding();
        SetSpacing();
        SetItemSize();
        SetContentSizeAndPos();
        GenerateItem(itemTemplate, lastItem, firstItem);
        preScrollValue = -0.1f;
        OnListStart(true);
        OnListEnd(true);
        ShrinkItemOutFocus();
        DoSnap();
    }

    /// <summary>Drops the data and returns every item to the pool.</summary>
    public void Clear()
    {
        dataList = null;
        while (items.Count > 0)
        {
            var item = items[0];
            items.RemoveAt(0);
            ReturnToPool(item.Node);
        }

        ReturnExtraItems();
    }

    /// <summary>Centre of the cell of a data index (−1: the extra item before the first record; the record count: the one after the last).</summary>
    public Vector2 GetItemPosition(int index)
    {
        var perLine = Math.Max(1, itemCountInLine);
        var s = index + (firstItemRT is not null ? 1 : 0);
        var line = s / perLine;
        var slot = s - (line * perLine);
        var (column, row) = IsVertical ? (slot, line) : (line, slot);
        return new Vector2(
            resultPadding_Left + (column * (itemSize.X + resultSpacing_X)) + (itemSize.X / 2),
            -(resultPadding_Top + (row * (itemSize.Y + resultSpacing_Y)) + (itemSize.Y / 2)));
    }

    public void RefreshAllItem()
    {
        for (var i = 0; i < items.Count; i++)
        {
            items[i].Refresh();
        }
    }

    public void RefreshItem(int index)
    {
        for (var i = 0; i < items.Count; i++)
        {
            if (items[i].index == index)
            {
                items[i].Refresh();
            }
        }
    }

    /// <summary>The live item at a position of the live list (not a data index); none outside it.</summary>
    public DynamicScrollItem<T>? GetScrollItemByIndex(int index) => index >= 0 && index < items.Count ? items[index] : null;

    public int GetSelectedItem() => snapSelectItem;

    /// <summary>A rectangle's corners in world space, from the bottom-left to the top-right corner.</summary>
    public static RectF GetWorldRect(RectTransform rt) => rt.GetWorldRect();

    /// <summary>The rows (vertical) or columns (horizontal) from the viewport across: the smallest count that covers it, less one.</summary>
    protected void SetAutoItemCount()
    {
        if (!setAutoItemCount)
        {
            return;
        }

        var view = ViewRect.Size;
        var a = IsVertical ? view.X : view.Y;
        var b = IsVertical ? itemSize.X : itemSize.Y;
        var n = 0;
        if (a > 0 && b > 0)
        {
            // The count of b's whose sum first reaches a, added one by one as written (rounding included).
            var sum = 0f;
            while (sum < a)
            {
                sum += b;
                n++;
            }
        }

        itemCountInLine = Math.Max(1, n - 1);
    }

    protected void SetPadding()
    {
        if (!paddingByViewportSize)
        {
            resultPadding_Top = padding_top;
            resultPadding_Bottom = padding_bottom;
            resultPadding_Left = padding_left;
            resultPadding_Right = padding_right;
            return;
        }

        var view = ViewRect.Size;
        resultPadding_Top = MathF.Max(0, (view.Y * padding_top_ratio) - (itemSize.Y * 0.5f));
        resultPadding_Bottom = MathF.Max(0, (view.Y * padding_bottom_ratio) - (itemSize.Y * 0.5f));
        resultPadding_Left = MathF.Max(0, (view.X * padding_left_ratio) - (itemSize.X * 0.5f));
        resultPadding_Right = MathF.Max(0, (view.X * padding_right_ratio) - (itemSize.X * 0.5f));
    }

    protected void SetSpacing()
    {
        var view = ViewRect.Size;
        resultSpacing_X = spacingByViewportSize_X ? (view.X * spacingRatio_X) - itemSize.X : spacing_X;
        resultSpacing_Y = spacingByViewportSize_Y ? (view.Y * spacingRatio_Y) - itemSize.Y : spacing_Y;
    }

    /// <summary>Items share the line across the scroll axis: shrunk to fit it, or stretched over it with <see cref="fillItemSize"/>.</summary>
    protected void SetItemSize()
    {
        var n = Math.Max(1, itemCountInLine);
        var view = ViewRect.Size;
        if (IsVertical)
        {
            var width = (view.X - (resultPadding_Left + resultPadding_Right + (resultSpacing_X * (n - 1)))) / n;
            itemSize.X = MathF.Max(0, fillItemSize ? width : MathF.Min(width, itemSize.X));
        }
        else
        {
            var height = (view.Y - (resultPadding_Top + resultPadding_Bottom + (resultSpacing_Y * (n - 1)))) / n;
            itemSize.Y = MathF.Max(0, fillItemSize ? height : MathF.Min(height, itemSize.Y));
        }
    }

    protected void SetContentSizeAndPos()
    {
        var content = Content!;
        var view = ViewRect.Size;
        content.Pivot = new Vector2(0, 1);
        content.AnchoredPosition = Vector2.Zero;
        Vector2 position;
        if (IsVertical)
        {
            content.AnchorMin = new Vector2(0, 1);
            content.AnchorMax = new Vector2(1, 1);
            var h = resultPadding_Top + resultPadding_Bottom + (lineCount * itemSize.Y) + ((lineCount - 1) * resultSpacing_Y);
            content.SizeDelta = new Vector2(0, h);
            var hidden = h - view.Y;
            position = contentStartPos switch
            {
                ScrollStartPos.End => new Vector2(0, hidden),
                ScrollStartPos.Center => new Vector2(0, hidden * 0.5f),
                _ => Vector2.Zero,
            };
        }
        else
        {
            content.AnchorMin = Vector2.Zero;
            content.AnchorMax = new Vector2(0, 1);
            var w = resultPadding_Left + resultPadding_Right + (lineCount * itemSize.X) + ((lineCount - 1) * resultSpacing_X);
            content.SizeDelta = new Vector2(w, 0);
            var hidden = w - view.X;
            position = contentStartPos switch
            {
                ScrollStartPos.End => new Vector2(-hidden, 0),
                ScrollStartPos.Center => new Vector2(-hidden * 0.5f, 0),
                _ => Vector2.Zero,
            };
        }

        // A list smaller than its viewport starts at its start.
        content.AnchoredPosition = new Vector2(MathF.Min(0, position.X), MathF.Max(0, position.Y));
    }

    protected void SetItemTransform(RectTransform item, int index)
    {
        item.AnchorMin = new Vector2(0, 1);
        item.AnchorMax = new Vector2(0, 1);
        item.SizeDelta = itemSize;
        item.AnchoredPosition = GetItemPosition(index);
    }

    protected void GenerateItem(DynamicScrollItem<T> itemTemplate, RectTransform? lastItem, RectTransform? firstItem)
    {
        while (items.Count > 0)
        {
            var item = items[^1];
            items.RemoveAt(items.Count - 1);
            ReturnToPool(item.Node);
        }

        var pool = ObjectGenerator.Instance;
        var content = Content!.Node;
        var count = RecordCount;
        if (lastItem is not null && pool.GenerateObject(lastItem.Node, content) is { } last)
        {
            lastItemRT = RectTransform.Of(last);
        }

        if (firstItem is not null && pool.GenerateObject(firstItem.Node, content) is { } first)
        {
            firstItemRT = RectTransform.Of(first);
            SetItemTransform(firstItemRT, -1);
        }

        // Placed once both are known: the extra item before the first record shifts every cell, this one too.
        if (lastItemRT is not null)
        {
            SetItemTransform(lastItemRT, count);
        }

        for (var i = 0; items.Count < count && items.Count < itemCountInContentRect; i++)
        {
            var item = pool.GenerateObject<DynamicScrollItem<T>>(itemTemplate.Node, content);
            if (item is null)
            {
                Log.Error($"{this}: the item template '{itemTemplate.Node.Name}' gave no item.");
                return;
            }

            SetItemTransform(item.Node.GetComponent<RectTransform>()!, i);
            item.SetData(dataList![i], i, this);
            items.Add(item);
        }
    }

    private void ReturnExtraItems()
    {
        if (lastItemRT is not null)
        {
            ReturnToPool(lastItemRT.Node);
            lastItemRT = null;
        }

        if (firstItemRT is not null)
        {
            ReturnToPool(firstItemRT.Node);
            firstItemRT = null;
        }
    }

    private static void ReturnToPool(Node node)
    {
        if (ObjectGenerator.HasLiveInstance)
        {
            ObjectGenerator.Instance.UnActiveObject(node);
        }
    }
}
