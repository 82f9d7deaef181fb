using System.Numerics;

namespace StarlightDice.Engine.UI;

public enum CanvasRenderMode
{
    /// <summary>Drawn over everything in screen pixels; world units of its widgets are screen pixels.</summary>
    ScreenSpaceOverlay,

    /// <summary>Placed in front of a camera and drawn with that camera's view; widgets live in the camera's world.</summary>
    ScreenSpaceCamera,
}

/// <summary>The camera a camera-mode canvas stands in front of: an orthographic camera filling the screen.</summary>
public interface IUICamera
{
    /// <summary>The camera's node; it looks along +z from its position.</summary>
    Node Node { get; }

    /// <summary>Half the view height in world units.</summary>
    float OrthographicSize { get; }
}

/// <summary>
/// A drawing layer for UI widgets. A root canvas sizes itself to the screen (through its scaler); a nested canvas
/// draws with its parent unless it has its own sorting, in which case it draws (and is hit-tested) as a layer of its
/// own at its sorting order. Canvases draw from the lowest sorting order up; touches go to the highest first.
/// </summary>
public sealed class Canvas : Component
{
    private int _sortingOrder;
    internal long Sequence;

    public CanvasRenderMode RenderMode { get; set; } = CanvasRenderMode.ScreenSpaceOverlay;

    /// <summary>Camera of a camera-mode canvas; without one it behaves as an overlay.</summary>
    public IUICamera? WorldCamera { get; set; }

    /// <summary>Distance in front of the camera, in world units.</summary>
    public float PlaneDistance { get; set; } = 100f;

    /// <summary>A nested canvas with own sorting draws at its own sorting order instead of inside its parent.</summary>
    public bool OverrideSorting { get; set; }

    /// <summary>The order this canvas draws at; a nested canvas without own sorting reports its parent's.</summary>
    public int SortingOrder
    {
        get => IsSortingRoot ? _sortingOrder : ParentCanvas?.SortingOrder ?? _sortingOrder;
        set => _sortingOrder = value;
    }

    /// <summary>The nearest canvas above this one, if any.</summary>
    public Canvas? ParentCanvas
    {
        get
        {
            for (var p = Node.Parent; p is not null; p = p.Parent)
            {
                var c = p.GetComponent<Canvas>();
                if (c is not null && c.IsActiveAndEnabled)
                {
                    return c;
                }
            }

            return null;
        }
    }

    public bool IsRootCanvas => ParentCanvas is null;

    public Canvas RootCanvas
    {
        get
        {
            var c = this;
            while (c.ParentCanvas is { } p)
            {
                c = p;
            }

            return c;
        }
    }

    /// <summary>Draws as a layer of its own: a root canvas, or a nested one with own sorting.</summary>
    public bool IsSortingRoot => OverrideSorting || IsRootCanvas;

    /// <summary>Screen pixels per canvas unit (from the root's scaler).</summary>
    public float ScaleFactor
    {
        get
        {
            var root = RootCanvas;
            return root.Node.GetComponent<CanvasScaler>() is { IsActiveAndEnabled: true } s ? s.ScaleFor(UIScreen.Size) : 1f;
        }
    }

    internal bool IsCameraMode => RenderMode == CanvasRenderMode.ScreenSpaceCamera && WorldCamera is { } cam && (cam is not Component c || IsAlive(c));

    /// <summary>World units per screen pixel: 1 for overlays, the camera's for camera mode.</summary>
    internal float WorldPerPixel => IsCameraMode ? 2f * WorldCamera!.OrthographicSize / UIScreen.Height : 1f;

    /// <summary>Screen pixels (from the bottom-left) of a world point, for widgets under this root canvas.</summary>
    public Vector2 WorldToScreen(Vector3 world)
    {
        var root = RootCanvas;
        if (!root.IsCameraMode)
        {
            return new Vector2(world.X, world.Y);
        }

        var cam = root.WorldCamera!.Node.Position;
        var upp = root.WorldPerPixel;
        return (new Vector2(world.X - cam.X, world.Y - cam.Y) / upp) + (UIScreen.Size * 0.5f);
    }

    /// <summary>World point on this canvas's plane under a screen point.</summary>
    public Vector3 ScreenToWorld(Vector2 screen)
    {
        var root = RootCanvas;
        var z = root.Node.Position.Z;
        if (!root.IsCameraMode)
        {
            return new Vector3(screen, z);
        }

        var cam = root.WorldCamera!.Node.Position;
        var p = ((screen - (UIScreen.Size * 0.5f)) * root.WorldPerPixel) + new Vector2(cam.X, cam.Y);
        return new Vector3(p, z);
    }

    /// <summary>A root canvas covers the screen: its size is the screen in canvas units, centred, scaled to pixels.</summary>
    internal void DriveRootRect(RectTransform rt)
    {
        if (!IsActiveAndEnabled && Node.ActiveInHierarchy)
        {
            return;
        }

        var screen = UIScreen.Size;
        var scale = ScaleFactor;
        rt.SetRootSize(screen / scale);
        if (IsCameraMode)
        {
            var cam = WorldCamera!.Node.Position;
            Node.Position = new Vector3(cam.X, cam.Y, cam.Z + PlaneDistance);
            var s = scale * WorldPerPixel;
            Node.LocalScale = new Vector3(s, s, s);
        }
        else
        {
            Node.Position = new Vector3(screen * 0.5f, Node.Position.Z);
            Node.LocalScale = new Vector3(scale, scale, 1);
        }

        Node.LocalRotation = Quaternion.Identity;
    }

    protected override void Awake() => RectTransform.Of(Node);

    protected override void OnEnable() => UISystem.Register(this);

    protected override void OnDisable() => UISystem.Unregister(this);
}
