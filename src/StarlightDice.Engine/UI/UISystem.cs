using System.Numerics;
using StarlightDice.Engine.Input;
using StarlightDice.Engine.Platform;
using StarlightDice.Engine.Rendering;

namespace StarlightDice.Engine.UI;

/// <summary>
/// The live canvases: lays them out, draws them into a draw list in sorting order, and finds the top-most widget
/// that catches touches at a screen point. Pointer events are dispatched in the input phase of each frame.
/// </summary>
public static class UISystem
{
    private static readonly List<Canvas> Live = [];
    private static readonly List<Canvas> Sorted = [];
    private static readonly List<LayoutGroup> Layouts = [];
    private static long _sequence;

    // Scratch state of the current walk (one walk at a time, main thread only).
    private static DrawList? _drawTarget;
    private static Vector2 _hitPoint;
    private static Graphic? _hit;

    static UISystem() => StaticReset.Register(Reset);

    /// <summary>Canvases that draw as layers of their own, lowest sorting order first.</summary>
    public static IReadOnlyList<Canvas> SortedCanvases
    {
        get
        {
            Sort();
            return Sorted;
        }
    }

    internal static void Register(Canvas canvas)
    {
        canvas.Sequence = ++_sequence;
        if (!Live.Contains(canvas))
        {
            Live.Add(canvas);
        }
    }

    internal static void Unregister(Canvas canvas) => Live.Remove(canvas);

    internal static void Register(LayoutGroup layout)
    {
        if (!Layouts.Contains(layout))
        {
            Layouts.Add(layout);
        }
    }

    internal static void Unregister(LayoutGroup layout) => Layouts.Remove(layout);

    /// <summary>Applies the row layouts (parents before children) so that positions read this frame are current.</summary>
    public static void UpdateLayout()
    {
        for (var i = 0; i < Layouts.Count; i++)
        {
            Layouts[i].Apply();
        }
    }

    /// <summary>
    /// Draws every canvas in the order hit-testing reverses: camera canvases (by camera depth, then sorting order),
    /// then overlays by sorting order. The frame's draw phase interleaves canvases with sprites itself; this is for
    /// drawing the UI alone.
    /// </summary>
    public static void Draw(DrawList list)
    {
        UpdateLayout();
        Sort();
        for (var i = 0; i < Sorted.Count; i++)
        {
            DrawCanvas(list, Sorted[i]);
        }
    }

    /// <summary>
    /// The top-most widget catching touches at a screen point: canvases with an enabled hit-tester from the top down
    /// (overlays from the highest sorting order, then camera canvases from the deepest camera), inside a canvas the
    /// widget drawn last. None while input is locked.
    /// </summary>
    public static Graphic? Raycast(Vector2 screen)
    {
        if (Input.Input.Locked)
        {
            return null;
        }

        UpdateLayout();
        Sort();
        for (var i = Sorted.Count - 1; i >= 0; i--)
        {
            var c = Sorted[i];
            if (c.Node.GetComponent<UIHitTester>() is { IsActiveAndEnabled: true })
            {
                _hit = null;
                _hitPoint = screen;
                Walk(c, hitTest: true);
                var hit = _hit;
                _hit = null;
                if (hit is not null)
                {
                    return hit;
                }
            }
        }

        return null;
    }

    internal static void DrawCanvas(DrawList list, Canvas canvas)
    {
        _drawTarget = list;
        Walk(canvas, hitTest: false);
        _drawTarget = null;
    }
    private static void Walk(Canvas canvas, bool hitTest)
    {
        var node = canvas.Node;
        var rt = node.GetComponent<RectTransform>();
        rt?.Sync();
        var root = canvas.RootCanvas;
        var toScreen = WorldToScreen(root);

        // Groups and masks above a nested sorting canvas still apply to it.
        var alpha = 1f;
        var blocks = true;
        var clip = Vector4.Zero;
        for (var p = node.Parent; p is not null; p = p.Parent)
        {
            var g = p.GetComponent<CanvasGroup>();
            if (g is { IsActiveAndEnabled: true })
            {
                alpha *= g.Alpha;
                blocks &= g.BlocksRaycasts;
                if (g.IgnoreParentGroups)
                {
                    break;
                }
            }
        }

        for (var p = node.Parent; p is not null; p = p.Parent)
        {
            if (p.GetComponent<RectMask2D>() is { IsActiveAndEnabled: true } && p.GetComponent<RectTransform>() is { } mrt)
            {
                clip = Intersect(clip, ScreenRect(mrt, p.LocalToWorld * toScreen));
            }
        }

        var world = node.Parent is null ? Matrix4x4.Identity : node.Parent.LocalToWorld;
        Visit(node, canvas, rt?.ParentRect, world, toScreen, alpha, blocks, clip, hitTest);
    }

    private static void Visit(Node node, Canvas canvas, RectTransform? parentRect, Matrix4x4 parentWorld, in Matrix4x4 worldToScreen, float alpha, bool blocks, Vector4 clip, bool hitTest)
    {
        if (!node.ActiveInHierarchy)
        {
            return;
        }

        var rt = node.GetComponent<RectTransform>();
        rt?.SyncWithParent(parentRect);
        var local = Matrix4x4.CreateScale(node.LocalScale) * Matrix4x4.CreateFromQuaternion(node.LocalRotation) * Matrix4x4.CreateTranslation(node.LocalPosition);
        var world = local * parentWorld;
        var toScreen = world * worldToScreen;

        var components = node.Components;
        for (var i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case Canvas nested when !ReferenceEquals(nested, canvas) && nested.IsActiveAndEnabled && nested.OverrideSorting:
                    return;
                case CanvasGroup { IsActiveAndEnabled: true } group:
                    alpha = group.IgnoreParentGroups ? group.Alpha : alpha * group.Alpha;
                    blocks = group.IgnoreParentGroups ? group.BlocksRaycasts : blocks && group.BlocksRaycasts;
                    break;
                case Button { IsActiveAndEnabled: true } button when !hitTest && rt is not null:
                    // Hover and press feedback is only drawn: the button is hit where it stands.
                    var scale = button.DrawScale;
                    if (scale != 1f)
                    {
                        var centre = rt.Rect.Center;
                        world = Matrix4x4.CreateScale(scale, scale, 1f, new Vector3(centre, 0)) * world;
                        toScreen = world * worldToScreen;
                    }

                    break;
            }
        }

        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not Graphic { IsActiveAndEnabled: true } g)
            {
                continue;
            }

            if (!hitTest)
            {
                g.Draw(_drawTarget!, toScreen, alpha, clip);
            }
            else if (blocks && g.RaycastTarget && rt is not null && Contains(rt, toScreen, _hitPoint) && InsideClip(clip, _hitPoint) && g.HitTest(_hitPoint))
            {
                _hit = g;
            }
        }

        if (rt is not null && node.GetComponent<RectMask2D>() is { IsActiveAndEnabled: true })
        {
            clip = Intersect(clip, ScreenRect(rt, toScreen));
        }

        var children = node.Children;
        for (var i = 0; i < children.Count; i++)
        {
            Visit(children[i], canvas, rt, world, worldToScreen, alpha, blocks, clip, hitTest);
        }
    }

    /// <summary>World to screen pixels for the widgets of a root canvas.</summary>
    internal static Matrix4x4 WorldToScreen(Canvas root)
    {
        if (!root.IsCameraMode)
        {
            return Matrix4x4.Identity;
        }

        return root.WorldCamera!.WorldToScreenMatrix;
    }

    private static bool Contains(RectTransform rt, in Matrix4x4 toScreen, Vector2 p)
    {
        var r = rt.Rect;
        var a = Graphic.ToScreen(new Vector2(r.XMin, r.YMin), toScreen);
        var b = Graphic.ToScreen(new Vector2(r.XMax, r.YMin), toScreen);
        var c = Graphic.ToScreen(new Vector2(r.XMax, r.YMax), toScreen);
        var d = Graphic.ToScreen(new Vector2(r.XMin, r.YMax), toScreen);

        // A widget scaled to nothing (a popup closing) covers no point.
        if (MathF.Abs(Cross(c - a, d - b)) < 1e-6f)
        {
            return false;
        }

        // Inside a convex quad: the same side of all four edges (either winding, for mirrored widgets).
        var s0 = Cross(b - a, p - a);
        var s1 = Cross(c - b, p - b);
        var s2 = Cross(d - c, p - c);
        var s3 = Cross(a - d, p - d);
        return (s0 >= 0 && s1 >= 0 && s2 >= 0 && s3 >= 0) || (s0 <= 0 && s1 <= 0 && s2 <= 0 && s3 <= 0);
    }

    private static float Cross(Vector2 u, Vector2 v) => (u.X * v.Y) - (u.Y * v.X);

    private static Vector4 ScreenRect(RectTransform rt, in Matrix4x4 toScreen)
    {
        var r = rt.Rect;
        var a = Graphic.ToScreen(new Vector2(r.XMin, r.YMin), toScreen);
        var c = Graphic.ToScreen(new Vector2(r.XMax, r.YMax), toScreen);
        var min = Vector2.Min(a, c);
        var max = Vector2.Max(a, c);
        return new Vector4(min.X, min.Y, MathF.Max(max.X - min.X, 1e-4f), MathF.Max(max.Y - min.Y, 1e-4f));
    }

    private static Vector4 Intersect(Vector4 clip, Vector4 rect)
    {
        if (clip.Z <= 0 || clip.W <= 0)
        {
            return rect;
        }

        var x0 = MathF.Max(clip.X, rect.X);
        var y0 = MathF.Max(clip.Y, rect.Y);
        var x1 = MathF.Min(clip.X + clip.Z, rect.X + rect.Z);
        var y1 = MathF.Min(clip.Y + clip.W, rect.Y + rect.W);

        // An empty intersection still clips everything away.
        return new Vector4(x0, y0, MathF.Max(x1 - x0, 1e-4f), MathF.Max(y1 - y0, 1e-4f));
    }

    private static bool InsideClip(Vector4 clip, Vector2 p)
        => clip.Z <= 0 || clip.W <= 0 || (p.X >= clip.X && p.X <= clip.X + clip.Z && p.Y >= clip.Y && p.Y <= clip.Y + clip.W);

    private static void Sort()
    {
        Sorted.Clear();
        for (var i = 0; i < Live.Count; i++)
        {
            var c = Live[i];
            if (c.IsActiveAndEnabled && c.IsSortingRoot)
            {
                Sorted.Add(c);
            }
        }

        // Insertion sort: few canvases, stable, no allocation. Equal orders keep the order they were enabled in.
        for (var i = 1; i < Sorted.Count; i++)
        {
            var item = Sorted[i];
            var j = i - 1;
            while (j >= 0 && Compare(Sorted[j], item) > 0)
            {
                Sorted[j + 1] = Sorted[j];
                j--;
            }

            Sorted[j + 1] = item;
        }
    }

    private static int Compare(Canvas a, Canvas b)
    {
        // Camera canvases draw with their cameras, before the overlays.
        var ra = a.RootCanvas;
        var rb = b.RootCanvas;
        var ca = ra.IsCameraMode;
        var cb = rb.IsCameraMode;
        if (ca != cb)
        {
            return ca ? -1 : 1;
        }

        if (ca && !ReferenceEquals(ra.WorldCamera, rb.WorldCamera))
        {
            var d = ra.WorldCamera!.Depth.CompareTo(rb.WorldCamera!.Depth);
            if (d != 0)
            {
                return d;
            }
        }

        var l = a.SortingLayer.CompareTo(b.SortingLayer);
        if (l != 0)
        {
            return l;
        }

        var o = a.SortingOrder.CompareTo(b.SortingOrder);
        return o != 0 ? o : a.Sequence.CompareTo(b.Sequence);
    }

    private static void Reset()
    {
        Live.Clear();
        Sorted.Clear();
        Layouts.Clear();
        _sequence = 0;
        _drawTarget = null;
        _hit = null;
        EventSystem.Reset();
    }
}
