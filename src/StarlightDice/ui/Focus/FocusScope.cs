using System.Numerics;
using StarlightDice.Engine;
using StarlightDice.Engine.Platform;
using StarlightDice.Engine.UI;

namespace StarlightDice.UI.Focus;

/// <summary>
/// Where the focus may go now: inside the top popup while one is open (the focus is trapped there), else the loaded
/// scenes' widgets outside any popup. Only what is shown, on a canvas that takes touches, inside its mask and on the screen.
/// </summary>
public static class FocusScope
{
    private static readonly List<Button> Buttons = [];
    private static readonly List<Slider> Sliders = [];
    private static readonly List<Focusable> Marked = [];

    /// <summary>The top popup, or null for the scene; a popup that does not take the focus (a story dialog) scopes nothing.</summary>
    public static Popup? TopPopup() => PopupManager.HasLiveInstance ? PopupManager.Instance.GetCurrentPopup() : null;

    /// <summary>Fills <paramref name="targets"/> with what may take the focus under <paramref name="popup"/> (null: the scenes).</summary>
    public static void Collect(Popup? popup, List<FocusTarget> targets)
    {
        targets.Clear();
        if (popup is not null)
        {
            if (popup.TakesFocus && popup.Node.ActiveInHierarchy)
            {
                CollectUnder(popup.Node, popup, targets);
            }

            return;
        }

        foreach (var scene in SceneManager.LoadedScenes)
        {
            foreach (var root in scene.Roots)
            {
                CollectUnder(root, null, targets);
            }
        }
    }

    /// <summary>Whether <paramref name="node"/> may hold the focus under <paramref name="popup"/> now, and where it is.</summary>
    public static bool TryPlace(Node node, Popup? popup, out FocusTarget target)
    {
        target = default;
        if (node.IsDestroyed || !node.ActiveInHierarchy)
        {
            return false;
        }

        var inPopup = node.GetComponentInParent<Popup>();
        if (!ReferenceEquals(inPopup, popup) && !(popup is null && inPopup is null))
        {
            return false;
        }

        if (popup is { TakesFocus: false })
        {
            return false;
        }

        if (node.GetComponent<Focusable>() is { isAvailable: { } available } && !available())
        {
            return false;
        }

        // On a canvas that takes touches: the hit-tester sits on the root canvas, or on a popup's own.
        if (node.GetComponent<RectTransform>() is not { } rt || node.GetComponentInParent<Canvas>() is not { } canvas
            || node.GetComponentInParent<UIHitTester>() is not { IsActiveAndEnabled: true })
        {
            return false;
        }

        var world = rt.GetWorldRect();
        var min = canvas.WorldToScreen(new Vector3(world.XMin, world.YMin, node.Position.Z));
        var max = canvas.WorldToScreen(new Vector3(world.XMax, world.YMax, node.Position.Z));
        var rect = RectF.FromMinMax(Vector2.Min(min, max), Vector2.Max(min, max));
        var screen = new RectF(0, 0, Screen.Width, Screen.Height);
        if (rect.Width <= 0 || rect.Height <= 0 || !screen.Contains(rect.Center) || !InsideMasks(node, rect.Center))
        {
            return false;
        }

        target = new FocusTarget(node, rect);
        return true;
    }

    private static void CollectUnder(Node root, Popup? popup, List<FocusTarget> targets)
    {
        if (!root.ActiveInHierarchy)
        {
            return;
        }

        root.GetComponentsInChildren(Buttons);
        root.GetComponentsInChildren(Sliders);
        root.GetComponentsInChildren(Marked);
        foreach (var b in Buttons)
        {
            Add(b.Node, popup, targets);
        }

        foreach (var s in Sliders)
        {
            Add(s.Node, popup, targets);
        }

        foreach (var f in Marked)
        {
            Add(f.Node, popup, targets);
        }
    }

    private static void Add(Node node, Popup? popup, List<FocusTarget> targets)
    {
        foreach (var t in targets)
        {
            if (ReferenceEquals(t.Node, node))
            {
                return;
            }
        }

        if (TryPlace(node, popup, out var target))
        {
            targets.Add(target);
        }
    }

    private static bool InsideMasks(Node node, Vector2 screenPoint)
    {
        for (var n = node.Parent; n is not null; n = n.Parent)
        {
            if (n.GetComponent<RectMask2D>() is { IsActiveAndEnabled: true } && n.GetComponent<RectTransform>() is { } mask
                && n.GetComponentInParent<Canvas>() is { } canvas)
            {
                var world = mask.GetWorldRect();
                var min = canvas.WorldToScreen(new Vector3(world.XMin, world.YMin, n.Position.Z));
                var max = canvas.WorldToScreen(new Vector3(world.XMax, world.YMax, n.Position.Z));
                if (!RectF.FromMinMax(Vector2.Min(min, max), Vector2.Max(min, max)).Contains(screenPoint))
                {
                    return false;
                }
            }
        }

        return true;
    }
}
