/*
 * Keeps a canvas's scaler in step with the UI manager and converts positions by simple proportion.
 * Awake finds or adds the scaler, copies the current resolution and subscribes to changes, which
 * OnResolution applies until OnDestroy unsubscribes. Both conversions read the rectangle stored in
 * Awake.
 */
using System.Numerics;
using StarlightDice.Engine;
using StarlightDice.Engine.Platform;
using StarlightDice.Engine.UI;

namespace StarlightDice.UI;

/// <summary>
/// On a UI canvas: keeps its scaler on the UI manager's reference resolution, fitted whole on the screen, and
/// converts screen and viewport positions into the canvas's units.
/// </summary>
public sealed class DynamicCanvasScaler : Component, Services.Ads.ICanvasUnits
{
    public CanvasScaler? scaler;
    public RectTransform? RT;

    public Vector2 ScreenToCansvasPos(Vector2 screenPos)
    {
        var size = CanvasSize;
        // The share of the screen times the canvas size: x 960 on a 1920-wide screen and a
        // 1280-wide canvas gives 640.
        return new Vector2(screenPos.X / Screen.Width * size.X, screenPos.Y / Screen.Height * size.Y);
    }

    public Vector2 ViewPortToCansvasPos(Vector2 viewportPos)
    {
        var size = CanvasSize;
        return new Vector2(viewportPos.X * size.X, viewportPos.Y * size.Y);
    }

    protected override void Awake()
    {
        scaler = Node.GetComponent<CanvasScaler>() ?? Node.AddComponent<CanvasScaler>();
        scaler.ScreenMatchMode = ScreenMatchMode.Expand;
        RT = RectTransform.Of(Node);
        var ui = UIManager.Instance;
        scaler.ReferenceResolution = ui.referenceResolution;
        ui.AddResolutionListener(OnResolution);
    }

    protected override void OnDestroy()
    {
        if (UIManager.HasLiveInstance)
        {
            UIManager.Instance.RemoveResolutionListener(OnResolution);
        }
    }

    /// <summary>
    /// Zero before Awake has run or once the rectangle is destroyed, so a conversion then yields no
    /// usable position.
    /// </summary>
    private Vector2 CanvasSize => RT is { IsDestroyed: false } rt ? rt.Size : Vector2.Zero;

    private void OnResolution(Vector2 resolution)
    {
        if (scaler is { IsDestroyed: false } s)
        {
            s.ReferenceResolution = resolution;
        }
    }
}
