using System.Numerics;
using StarlightDice.Engine.Platform;
using StarlightDice.Engine.Rendering;

namespace StarlightDice.Engine.UI;

public enum CanvasRenderMode
{
    /// <summary>Drawn over everything in screen pixels; world units of its widgets are screen pixels.</summary>
    ScreenSpaceOverlay,

    /// <summary>Placed in front of a camera and drawn with that camera's view; widgets live in the camera's world.</summary>
    ScreenSpaceCamera,
}

/// <summary>
/// A drawing layer for UI widgets. A root canvas sizes itself to the screen (through its scaler); a nested canvas
/// draws with its parent unless it has its own sorting, in which case it draws (and is hit-tested) as a layer of its
/// own at its sorting order. Canvases draw from the lowest sorting order up; touches go to the highest first.
/// </summary>
public sealed class Canvas : Component, IDrawSource
{
    private int _sortingOrder;
    private int _sortingLayer;
    internal long Sequence;

    public CanvasRenderMode RenderMode { get; set; } = CanvasRenderMode.ScreenSpaceOverlay;

    /// <summary>Camera of a camera-mode canvas; without one it behaves as an overlay.</summary>
    public Camera? WorldCamera { get; set; }

    /// <summary>Distance in front of the camera, in world units.</summary>
    public float PlaneDistance { get; set; } = 100f;

    /// <summary>A nested canvas with own sorting draws at its own sorting order instead of inside its parent.</summary>
    public bool OverrideSorting { get; set; }

    /// <summary>
    /// Coarse layer before <see cref="SortingOrder"/>, set on a root canvas and shared by every canvas under it, so a
    /// whole layer of canvases (the popups, the screen covers) stays above lower layers whatever their orders.
    /// </summary>
    public int SortingLayer
    {
        get => IsRootCanvas ? _sortingLayer : RootCanvas.SortingLayer;
        set => _sortingLayer = value;
    }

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
            return root.Node.GetComponent<CanvasScaler>() is { IsActiveAndEnabled: true } s ? s.ScaleFor(root.PixelSize) : 1f;
        }
    }

    internal bool IsCameraMode => RenderMode == CanvasRenderMode.ScreenSpaceCamera && IsAlive(WorldCamera);

    /// <summary>Screen pixels the canvas covers: the screen, or its camera's part of it.</summary>
    internal Vector2 PixelSize => IsCameraMode ? new Vector2(WorldCamera!.PixelWidth, WorldCamera.PixelHeight) : new Vector2(Screen.Width, Screen.Height);

    /// <summary>Screen pixels (from the bottom-left) of a world point, for widgets under this root canvas.</summary>
    public Vector2 WorldToScreen(Vector3 world)
    {
        var root = RootCanvas;
        if (!root.IsCameraMode)
        {
            return new Vector2(world.X, world.Y);
        }

        var p = root.WorldCamera!.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>World point on this canvas's plane under a screen point.</summary>
    public Vector3 ScreenToWorld(Vector2 screen)
    {
        var root = RootCanvas;
        if (!root.IsCameraMode)
        {
            return new Vector3(screen, root.Node.Position.Z);
        }

        var cam = root.WorldCamera!;
        return cam.ScreenToWorldPoint(new Vector3(screen, root.PlaneDistance));
    }

    /// <summary>A root canvas covers the screen: its size is the screen in canvas units, centred, scaled to pixels.</summary>
    internal void DriveRootRect(RectTransform rt)
    {
        if (!IsActiveAndEnabled && Node.ActiveInHierarchy)
        {
            return;
        }

        var pixels = PixelSize;
        var scale = ScaleFactor;
        rt.SetRootSize(pixels / scale);
        if (IsCameraMode)
        {
            var cam = WorldCamera!;
            Node.Position = cam.Node.Position + (cam.Forward * PlaneDistance);
            Node.Rotation = cam.Node.Rotation;
            var s = scale / cam.PixelsPerUnit;
            Node.LocalScale = new Vector3(s, s, s);
            return;
        }

        Node.Position = new Vector3(pixels * 0.5f, Node.Position.Z);
        Node.LocalScale = new Vector3(scale, scale, 1);
        Node.LocalRotation = Quaternion.Identity;
    }

    protected override void Awake() => RectTransform.Of(Node);

    // ---- drawing in the frame's order ----

    // A nested canvas draws with its root's camera, whatever its own render mode says.
    Camera? IDrawSource.TargetCamera => RootCanvas is { IsCameraMode: true } root ? root.WorldCamera : null;

    int IDrawSource.SortingLayer => SortingLayer;

    int IDrawSource.SortingOrder => SortingOrder;

    float IDrawSource.SortDepth => Node.Position.Z;

    bool IDrawSource.IsVisible => IsActiveAndEnabled && IsSortingRoot;

    void IDrawSource.Draw(DrawList list, Camera? camera) => UISystem.DrawCanvas(list, this);

    protected override void OnEnable()
    {
        UISystem.Register(this);
        DrawSources.Add(this);
    }

    protected override void OnDisable()
    {
        UISystem.Unregister(this);
        DrawSources.Remove(this);
    }
}
