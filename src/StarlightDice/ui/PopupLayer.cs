using System.Numerics;
using StarlightDice.Engine;
using StarlightDice.Engine.Picking;
using StarlightDice.Engine.Rendering;
using StarlightDice.Engine.UI;

namespace StarlightDice.UI;

/// <summary>
/// Builds the popup layer: a screen overlay canvas on its own sorting layer, above every scene canvas (camera or
/// overlay) whatever their orders, and below the screen covers of the shell (<see cref="CoverSortingLayer"/>). Its
/// camera draws nothing; it maps screen pixels to the layer's world units for popups that convert positions.
/// </summary>
public static class PopupLayer
{
    /// <summary>Sorting layer of the popup canvases.</summary>
    public const int SortingLayer = 10;

    /// <summary>Sorting layer of the shell's screen covers (transition, loading), above the popups.</summary>
    public const int CoverSortingLayer = 20;

    /// <summary>Makes the canvas and its camera under the manager's node and sets the manager's layer fields.</summary>
    public static void Build(PopupManager manager)
    {
        var cameraNode = new Node("PopupCamera", manager.Node) { Layer = LayerMask.UI };
        var camera = cameraNode.AddComponent<Camera>();
        camera.Depth = 50f;
        camera.ClearFlags = CameraClearFlags.Nothing;
        camera.CullingMask = LayerMask.Nothing;
        cameraNode.AddComponent<PopupCameraFit>();

        var canvasNode = new Node("PopupCanvas", manager.Node) { Layer = LayerMask.UI };
        var canvas = canvasNode.AddComponent<Canvas>();
        canvas.SortingLayer = SortingLayer;
        canvasNode.AddComponent<CanvasScaler>();
        var scaler = canvasNode.AddComponent<DynamicCanvasScaler>();

        manager.popupCamera = camera;
        manager.popupParent = canvasNode;
        manager.canvasScaler = scaler;
    }

    /// <summary>The plain back block: a dimming image over the whole popup layer on its own drawing layer.</summary>
    public static Node BuildBackBlock()
    {
        var node = new Node("BackBlock") { Layer = LayerMask.UI };
        var rt = RectTransform.Of(node);
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.One;
        rt.SizeDelta = Vector2.Zero;
        var canvas = node.AddComponent<Canvas>();
        canvas.OverrideSorting = true;
        node.AddComponent<UIHitTester>();
        var image = node.AddComponent<Image>();
        image.Color = new Color(0f, 0f, 0f, 0.78431f);
        var block = node.AddComponent<BackBlocking>();
        block.image = image;
        block.canvas = canvas;
        return node;
    }

    /// <summary>Makes a popup's root fill the popup layer, as every template's root does.</summary>
    public static RectTransform Stretch(Node popupRoot)
    {
        var rt = RectTransform.Of(popupRoot);
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.One;
        rt.SizeDelta = Vector2.Zero;
        rt.AnchoredPosition = Vector2.Zero;
        return rt;
    }
}
