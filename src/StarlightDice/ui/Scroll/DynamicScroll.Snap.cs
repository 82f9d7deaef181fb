using System.Numerics;
using StarlightDice.Engine;
using StarlightDice.Engine.UI;

namespace StarlightDice.UI;

public abstract partial class DynamicScroll<T>
{
    /// <summary>The fling speed (units per second) below which a pending snap starts.</summary>
    public const float SnapSpeed = 400f;

    private Vector2 _moveGoal;

    /// <summary>Where the running scroll animation ends, else the content's position.</summary>
    protected Vector2 ContentGoal => snapTween is { IsActive: true } ? _moveGoal : Content?.AnchoredPosition ?? Vector2.Zero;

    protected override void OnEnable()
    {
        base.OnEnable();
        RefreshAllItem();
        ScrollKeyFocus.Enabled(this);
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        ScrollKeyFocus.Disabled(this);
    }

    public override void OnInitializePotentialDrag(PointerEventData e)
    {
        base.OnInitializePotentialDrag(e);
        ScrollKeyFocus.Touched(this);
    }

    public override void OnBeginDrag(PointerEventData e)
    {
        base.OnBeginDrag(e);
        KillSnapTween();
    }

    public override void OnEndDrag(PointerEventData e)
    {
        base.OnEndDrag(e);
        if (snapItemToCenter)
        {
            readyToSnap = true;
        }
    }

    /// <summary>Sets the content's position at once, then recycles both ways and shrinks.</summary>
    public void MoveScrollByGoalPos(Vector2 goalPos)
    {
        if (Content is null)
        {
            return;
        }

        Content.AnchoredPosition = goalPos;
        OnListStart(true);
        OnListEnd(true);
        ShrinkItemOutFocus();
    }

    protected void DoSnap()
    {
        if (snapItemToCenter && readyToSnap && Velocity.Length() < SnapSpeed)
        {
            SnapItem();
        }
    }

    /// <summary>Glides the item nearest to the viewport's centre onto it.</summary>
    protected virtual void SnapItem()
    {
        var selected = NearestToCenter(Content?.AnchoredPosition ?? Vector2.Zero);
        snapSelectItem = selected;
        MoveScrollByIndex(selected, true, 0.5f, MoveScrollIndexType.Center);
        readyToSnap = false;
    }

    /// <summary>
    /// The data index whose centre is closest to the viewport's centre with the content at <paramref name="contentPos"/>
    /// (the record count for the extra item after the last record); −1 with nothing to choose. Ties keep the earlier item.
    /// </summary>
    protected int NearestToCenter(Vector2 contentPos)
    {
        var view = ViewRect.Size;
        var best = float.PositiveInfinity;
        var selected = -1;
        for (var i = 0; i < items.Count; i++)
        {
            Consider(ItemRect(items[i]).AnchoredPosition, items[i].index);
        }

        if (lastItemRT is not null)
        {
            Consider(lastItemRT.AnchoredPosition, RecordCount);
        }

        return selected;

        void Consider(Vector2 item, int index)
        {
            var goal = new Vector2((view.X * 0.5f) - item.X, -item.Y - (view.Y * 0.5f));
            var distance = (contentPos - goal).Length();
            if (distance < best)
            {
                best = distance;
                selected = index;
            }
        }
    }

    /// <summary>
    /// Scrolls so that the item of <paramref name="index"/> (0 … record count; the count is the extra item after the
    /// last record) sits first, last or in the centre, within the content's ends. Other indexes are ignored.
    /// </summary>
    public virtual void MoveScrollByIndex(int index, bool isAnimation, float duration, MoveScrollIndexType moveScrollIndexType)
    {
        if (dataList is null || index < 0 || index > dataList.Count || Content is null)
        {
            return;
        }

        var p = GetItemPosition(index);
        var v = ViewRect.Size;
        var c = Content.Size;
        var current = Content.AnchoredPosition;
        Vector2 goal;
        if (IsVertical)
        {
            var e = moveScrollIndexType switch
            {
                MoveScrollIndexType.First => -p.Y - (itemSize.Y * 0.5f) - resultPadding_Top,
                MoveScrollIndexType.Last => -p.Y + (itemSize.Y * 0.5f) + resultPadding_Bottom - v.Y,
                _ => -p.Y - (v.Y * 0.5f),
            };
            goal = new Vector2(current.X, MathF.Min(MathF.Max(0, c.Y - v.Y), MathF.Max(0, e)));
        }
        else
        {
            var f = moveScrollIndexType switch
            {
                MoveScrollIndexType.First => resultPadding_Left + (itemSize.X * 0.5f),
                MoveScrollIndexType.Last => v.X - (itemSize.X * 0.5f) - resultPadding_Right,
                _ => v.X * 0.5f,
            };
            goal = new Vector2(MathF.Max(MathF.Min(0, v.X - c.X), MathF.Min(0, f - p.X)), current.Y);
        }

        StopMovement();
        KillSnapTween();
        if (isAnimation && duration > 0)
        {
            _moveGoal = goal;
            snapTween = Content.DoAnchorPos(goal, duration).SetEase(Ease.OutCubic).SetUpdate(true);
        }
        else
        {
            Content.AnchoredPosition = goal;
        }

        OnListStart(true);
        OnListEnd(true);
        ShrinkItemOutFocus();
        snapSelectItem = index;
    }

    private void KillSnapTween()
    {
        if (snapTween is { IsActive: true })
        {
            snapTween.Kill();
        }

        snapTween = null;
    }
}
