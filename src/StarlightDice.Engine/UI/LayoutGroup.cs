using System.Numerics;

namespace StarlightDice.Engine.UI;

/// <summary>Base of the layouts that place the child rectangles of their node; applied before each hit test and draw.</summary>
public abstract class LayoutGroup : Component
{
    public float PaddingLeft { get; set; }

    public float PaddingRight { get; set; }

    public float PaddingTop { get; set; }

    public float PaddingBottom { get; set; }

    public TextAnchor ChildAlignment { get; set; } = TextAnchor.UpperLeft;

    /// <summary>Places the children now (also done by the UI before every hit test and draw).</summary>
    public abstract void Apply();

    protected override void OnEnable() => UISystem.Register(this);

    protected override void OnDisable() => UISystem.Unregister(this);
}

/// <summary>
/// A row: active children placed left to right with a gap, each at its own size (or stretched to the row's height),
/// the row as a whole aligned inside the padded rectangle by <see cref="LayoutGroup.ChildAlignment"/>.
/// Children are anchored at the row's upper-left corner with centred pivots.
/// </summary>
public sealed class HorizontalLayoutGroup : LayoutGroup
{
    public float Spacing { get; set; }

    /// <summary>Children take the row's inner height.</summary>
    public bool ChildControlHeight { get; set; }

    /// <summary>Children share the row's inner width equally.</summary>
    public bool ChildControlWidth { get; set; }

    public override void Apply()
    {
        var rt = Node.GetComponent<RectTransform>();
        if (rt is null || !IsActiveAndEnabled)
        {
            return;
        }

        var rect = rt.Rect;
        var innerW = rect.Width - PaddingLeft - PaddingRight;
        var innerH = rect.Height - PaddingTop - PaddingBottom;
        var children = Node.Children;
        var count = 0;
        var total = 0f;
        for (var i = 0; i < children.Count; i++)
        {
            if (children[i].ActiveSelf && children[i].GetComponent<RectTransform>() is { } c)
            {
                count++;
                total += ChildControlWidth ? 0 : c.Size.X;
            }
        }

        if (count == 0)
        {
            return;
        }

        var controlledW = ChildControlWidth ? MathF.Max(0, (innerW - (Spacing * (count - 1))) / count) : 0;
        if (ChildControlWidth)
        {
            total = controlledW * count;
        }

        total += Spacing * (count - 1);
        var col = (int)ChildAlignment % 3;
        var row = (int)ChildAlignment / 3;
        var x = PaddingLeft + (col switch { 0 => 0, 1 => (innerW - total) * 0.5f, _ => innerW - total });
        for (var i = 0; i < children.Count; i++)
        {
            if (!children[i].ActiveSelf || children[i].GetComponent<RectTransform>() is not { } c)
            {
                continue;
            }

            var size = c.Size;
            var w = ChildControlWidth ? controlledW : size.X;
            var h = ChildControlHeight ? innerH : size.Y;
            var y = PaddingTop + (row switch { 0 => 0, 1 => (innerH - h) * 0.5f, _ => innerH - h });
            var anchor = new Vector2(0, 1);
            if (c.AnchorMin != anchor || c.AnchorMax != anchor)
            {
                c.AnchorMin = anchor;
                c.AnchorMax = anchor;
            }

            if (c.SizeDelta != new Vector2(w, h))
            {
                c.SizeDelta = new Vector2(w, h);
            }

            var pos = new Vector2(x + (w * c.Pivot.X), -y - (h * (1 - c.Pivot.Y)));
            if (c.AnchoredPosition != pos)
            {
                c.AnchoredPosition = pos;
            }

            x += w + Spacing;
        }
    }
}
