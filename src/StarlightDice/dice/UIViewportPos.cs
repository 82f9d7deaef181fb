using System.Numerics;
using StarlightDice.Engine;
using StarlightDice.Engine.Platform;
using StarlightDice.Engine.Rendering;
using StarlightDice.Engine.UI;

namespace StarlightDice.Dice;

/// <summary>Reports where a UI anchor lies on the screen, in viewport coordinates (0 … 1 from the bottom-left).</summary>
public sealed class UIViewportPos : Component
{
    public Camera? UICamera;

    protected override void Awake() => GetCanvasCamera();

    public Vector2 GetViewportPos()
    {
        if (UICamera is null)
        {
            GetCanvasCamera();
        }

        var world = Node.Position;
        if (UICamera is not null)
        {
            var viewport = UICamera.WorldToViewportPoint(world);
            return new Vector2(viewport.X, viewport.Y);
        }

        // An overlay canvas has no camera: its world units are screen pixels.
        return new Vector2(world.X / Screen.Width, world.Y / Screen.Height);
    }

    /// <summary>The render camera of the nearest canvas above this anchor that has one.</summary>
    public Camera? GetCanvasCamera()
    {
        for (var node = Node.Parent; node is not null && UICamera is null; node = node.Parent)
        {
            if (node.GetComponent<Canvas>() is { RenderMode: CanvasRenderMode.ScreenSpaceCamera, WorldCamera: { } camera })
            {
                UICamera = camera;
            }
        }

        return UICamera;
    }
}
