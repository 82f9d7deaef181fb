/*
 * Builds the node trees that the UI tests share: a root canvas, rectangles placed by anchors, and
 * image boxes made on top of them. ScreenCenter goes the other way, from a built widget to the
 * screen point a test can press.
 */
using System.Numerics;
using StarlightDice.Engine.UI;

namespace StarlightDice.Engine.Tests.UI;

/// <summary>Small builders for UI trees in tests.</summary>
internal static class UiBuild
{
    public static Canvas Canvas(string name = "Canvas", int order = 0, bool hitTester = true, bool scaler = true)
    {
        var node = new Node(name);
        var canvas = node.AddComponent<Canvas>();
        canvas.SortingOrder = order;
        if (scaler)
        {
            node.AddComponent<CanvasScaler>();
        }

        if (hitTester)
        {
            node.AddComponent<UIHitTester>();
        }

        return canvas;
    }

    public static RectTransform Rect(Node parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 anchored, Vector2 sizeDelta)
    {
        var rt = RectTransform.Of(new Node(name, parent));
        rt.AnchorMin = anchorMin;
        rt.AnchorMax = anchorMax;
        rt.Pivot = pivot;
        rt.AnchoredPosition = anchored;
        // With equal anchors this is the size itself; with anchors apart it is added to the span
        // between them, so (0, 1) to (1, 1) with (0, 1000) gives the parent's width and a height
        // of 1000.
        rt.SizeDelta = sizeDelta;
        return rt;
    }

    /// <summary>A centred box of a size at an anchored position, with an image that catches touches.</summary>
    public static Image Box(Node parent, string name, Vector2 position, Vector2 size)
    {
        var rt = Rect(parent, name, new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), position, size);
        return rt.Node.AddComponent<Image>();
    }

    /// <summary>Screen point of a widget's centre.</summary>
    public static Vector2 ScreenCenter(Component c)
    {
        // The node must carry a RectTransform and have a Canvas for GetComponentInParent to find,
        // or this throws.
        var rt = c.Node.GetComponent<RectTransform>()!;
        var r = rt.GetWorldRect();
        var canvas = c.Node.GetComponentInParent<Canvas>()!;
        return canvas.WorldToScreen(new Vector3(r.Center, 0));
    }
}
