using System.Numerics;
using StarlightDice.Engine;
using StarlightDice.Engine.UI;
using StarlightDice.Services.Ads;

namespace StarlightDice.UI;

/// <summary>
/// Makes room for the advert banner when it starts: its bottom edge rises by the banner's height (Size), or the
/// whole panel moves up by it (Pos). A banner that comes later (the network still starting when the scene opened)
/// gets its room then, so that it never covers the panel's content.
/// </summary>
public sealed class BannerScreenPanel : Component
{
    public enum ApplyType
    {
        Size = 0,
        Pos = 1,
    }

    public ApplyType applyType;

    /// <summary>The scaler whose units the banner is measured in; the popup layer's when left empty.</summary>
    public DynamicCanvasScaler? canvsScaler;

    /// <summary>The room given to the banner so far, in canvas units.</summary>
    public float appliedHeight { get; private set; }

    protected override void Start()
    {
        if (!IsAlive(canvsScaler))
        {
            canvsScaler = PopupManager.Instance.canvasScaler;
        }

        Apply();
    }

    protected override void LateUpdate() => Apply();

    private void Apply()
    {
        if (canvsScaler is null)
        {
            return;
        }

        var b = AdNetworkManager.Instance.CalculateBannerHeight(canvsScaler);
        if (b == appliedHeight)
        {
            return;
        }

        var change = new Vector2(0, b - appliedHeight);
        appliedHeight = b;
        var rt = RectTransform.Of(Node);
        rt.OffsetMin += change;
        if (applyType == ApplyType.Pos)
        {
            rt.OffsetMax += change;
        }
    }
}
