using System.Numerics;
using StarlightDice.Engine;
using StarlightDice.Engine.Rendering;
using StarlightDice.Engine.UI;
using StarlightDice.UI;
using StarlightDice.UI.Focus;

namespace StarlightDice.Content;

/// <summary>The focus navigator and its ring, part of the persistent shell.</summary>
public static class FocusLayer
{
    /// <summary>Above every popup (layer 10), below the loading and transition covers (900 and 1000 on the same layer).</summary>
    public const int RingOrder = 800;

    public static FocusNavigator Build(Node holder)
    {
        var node = new Node("FocusNavigator", holder);
        var navigator = node.AddComponent<FocusNavigator>();

        var overlay = new Node("FocusRing", node);
        var canvas = overlay.AddComponent<Canvas>();
        canvas.SortingLayer = PopupLayer.CoverSortingLayer;
        canvas.SortingOrder = RingOrder;
        overlay.AddComponent<CanvasScaler>();

        var frame = Widgets.Box(overlay, "Ring", Vector2.Zero, Vector2.Zero, new(100, 100));
        var image = Widgets.Fill(frame, "UI/focus_ring", Color.White);
        image.Type = ImageType.Sliced;
        image.RaycastTarget = false;
        frame.Node.SetActive(false);

        var ring = overlay.AddComponent<FocusRing>();
        ring.canvas = canvas;
        ring.frame = frame;
        ring.image = image;
        navigator.ring = ring;
        return navigator;
    }
}
