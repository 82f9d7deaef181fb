using System.Numerics;
using StarlightDice.Engine;
using StarlightDice.Engine.Rendering;
using StarlightDice.Engine.UI;

namespace StarlightDice.UI;

public abstract partial class DynamicScroll<T>
{
    /// <summary>Normalized position on the scroll axis (y: 1 at the top; x: 0 at the left).</summary>
    private float AxisPosition => IsVertical ? VerticalNormalizedPosition : HorizontalNormalizedPosition;

    /// <summary>
    /// After the scroll view has moved the content this frame (drag, glide, spring): shrink, recycle, snap.
    /// </summary>
    protected override void LateUpdate()
    {
        if (snapTween is { IsActive: true } && !IsDragging)
        {
            // The glide owns the content: no leftover spring or fling velocity may carry it past its goal.
            StopMovement();
        }

        base.LateUpdate();
        HandleKeys();
        if (Content is null)
        {
            return;
        }

        ShrinkItemOutFocus();
        ItemScrollRefresh();
        DoSnap();
    }

    protected void ItemScrollRefresh()
    {
        var p = AxisPosition;
        if (IsVertical)
        {
            if (preScrollValue < p)
            {
                OnListStart(false);
            }
            else if (preScrollValue > p)
            {
                OnListEnd(false);
            }
        }
        else
        {
            if (preScrollValue < p)
            {
                OnListEnd(false);
            }
            else if (preScrollValue > p)
            {
                OnListStart(false);
            }
        }

        preScrollValue = p;
    }

    /// <summary>The content moves toward its end: items that left the viewport at the front go to the back.</summary>
    protected void OnListEnd(bool doForce)
    {
        if (items.Count == 0 || dataList is not { Count: > 0 } list || !StillToRecycle(doForce))
        {
            return;
        }

        var view = GetWorldRect(ViewRect);
        while (items.Count > 0)
        {
            var first = items[0];
            if (Overlaps(GetWorldRect(ItemRect(first)), view) || items[^1].index >= list.Count - 1)
            {
                return;
            }

            var k = items[^1].index + 1;
            SetItemTransform(ItemRect(first), k);
            first.SetData(list[k], k, this);
            items.RemoveAt(0);
            items.Add(first);
        }
    }

    /// <summary>The content moves toward its start: items that left the viewport at the back go to the front.</summary>
    protected void OnListStart(bool doForce)
    {
        if (items.Count == 0 || dataList is not { Count: > 0 } list || !StillToRecycle(doForce))
        {
            return;
        }

        var view = GetWorldRect(ViewRect);
        while (items.Count > 0)
        {
            var last = items[^1];
            if (Overlaps(GetWorldRect(ItemRect(last)), view) || items[0].index <= 0)
            {
                return;
            }

            var k = items[0].index - 1;
            SetItemTransform(ItemRect(last), k);
            last.SetData(list[k], k, this);
            items.RemoveAt(items.Count - 1);
            items.Insert(0, last);
        }
    }

    /// <summary>Overscrolled past an end whose record is already shown: nothing to recycle.</summary>
    private bool StillToRecycle(bool doForce)
    {
        if (doForce)
        {
            return true;
        }

        if (items[0].index == 0 && preScrollValue < 0)
        {
            return false;
        }

        return !(items[^1].index == dataList!.Count - 1 && preScrollValue > 1);
    }

    /// <summary>Touching edges count as overlapping.</summary>
    public static bool Overlaps(RectF a, RectF b)
        => MathF.Abs(a.Center.X - b.Center.X) <= (a.Width + b.Width) * 0.5f
            && MathF.Abs(a.Center.Y - b.Center.Y) <= (a.Height + b.Height) * 0.5f;

    /// <summary>Scales items by their distance from the viewport's centre, while the content moves.</summary>
    protected void ShrinkItemOutFocus()
    {
        if (!shrinkItemOutFocus || Content is null || AxisPosition == preScrollValue)
        {
            return;
        }

        var view = ViewRect.Size;
        var content = Content.AnchoredPosition;
        var centre = IsVertical ? (-view.Y * 0.5f) - content.Y : (view.X * 0.5f) - content.X;
        var half = (IsVertical ? view.Y : view.X) * 0.5f;
        for (var i = 0; i < items.Count; i++)
        {
            Shrink(ItemRect(items[i]), centre, half);
        }

        if (lastItemRT is not null)
        {
            Shrink(lastItemRT, centre, half);
        }

        if (firstItemRT is not null && !IsVertical)
        {
            Shrink(firstItemRT, centre, half);
        }
    }

    private void Shrink(RectTransform item, float centre, float half)
    {
        var p = item.AnchoredPosition;
        var d = MathF.Abs((IsVertical ? p.Y : p.X) - centre);
        var t = half > 0 ? Math.Clamp(1 - (d / half), 0, 1) : d == 0 ? 1 : 0;
        var s = minShrinkSize + ((1 - minShrinkSize) * t);
        item.Node.LocalScale = new Vector3(s, s, 0);
    }

    private static RectTransform ItemRect(DynamicScrollItem<T> item) => RectTransform.Of(item.Node);
}
