using StarlightDice.Battle;
using StarlightDice.Engine;
using StarlightDice.Engine.UI;
using StarlightDice.UI;

namespace StarlightDice.Screens.Lobby;

/// <summary>A booster button: opens its offer while the booster is not bought, and shows <see cref="imageOn"/> while it is.</summary>
public abstract class ButtonBooster : Component
{
    public Image? imageOn;

    /// <summary>Whether the booster is bought for the next battle.</summary>
    protected abstract bool IsApplied { get; }

    protected abstract E_Popup Offer { get; }

    protected override void Awake() => Node.GetComponent<Button>()?.OnClick.AddListener(OnClickBooster);

    protected void OnClickBooster()
    {
        if (!IsApplied)
        {
            PopupManager.Instance.Open(Offer, null);
        }
    }

    protected override void Update()
    {
        if (imageOn is not null && imageOn.Enabled != IsApplied)
        {
            imageOn.Enabled = IsApplied;
        }
    }
}

/// <summary>+1 attack for the next battle.</summary>
public sealed class ButtonAttackBooster : ButtonBooster
{
    protected override bool IsApplied => InGameDataStorage.applyAttackBooster;

    protected override E_Popup Offer => E_Popup.PopupBuyAttackBooster;

    public void OnClickAttackBooster() => OnClickBooster();
}

/// <summary>+2 maximum hit points for the next battle.</summary>
public sealed class ButtonHPBooster : ButtonBooster
{
    protected override bool IsApplied => InGameDataStorage.applyHPBooster;

    protected override E_Popup Offer => E_Popup.PopupBuyHPBooster;

    public void OnClickHPBooster() => OnClickBooster();
}
