using System.Numerics;
using StarlightDice.Engine;
using StarlightDice.Engine.UI;
using StarlightDice.Services.Ads;

namespace StarlightDice.UI;

/// <summary>
/// Makes room for the advert banner once, when it starts: its bottom edge rises by the banner's height (Size), or
/// the whole panel moves up by it (Pos). A panel that starts before the banner exists gets no room.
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

    protected override void Start()
    {
        if (!IsAlive(canvsScaler))
        {
            canvsScaler = PopupManager.Instance.canvasScaler;
        }

        if (canvsScaler is null)
        {
            return;
        }

        var b = AdNetworkManager.Instance.CalculateBannerHeight(canvsScaler);
        var rt = RectTransform.Of(Node);
        rt.OffsetMin += new Vector2(0, b);
        if (applyType == ApplyType.Pos)
        {
            rt.OffsetMax += new Vector2(0, b);
        }
    }
}
