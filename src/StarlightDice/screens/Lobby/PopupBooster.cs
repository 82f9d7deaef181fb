/*
 * Tapping the button asks AdNetworkManager for a rewarded video and hands it RewardCallback, which
 * closes the popup and lets the subclass's Apply set its flag in InGameDataStorage.
 */
using StarlightDice.Battle;
using StarlightDice.Engine.Diagnostics;
using StarlightDice.Engine.UI;
using StarlightDice.Services.Ads;
using StarlightDice.UI;

namespace StarlightDice.Screens.Lobby;

/// <summary>A booster offer: its button shows a rewarded advert, whose reward closes the offer and buys the booster.</summary>
public abstract class PopupBooster : Popup
{
    public Button? buttonBuyBooster;

    protected override void Start()
    {
        base.Start();
        buttonBuyBooster?.OnClick.AddListener(OnClickBuyBooster);
    }

    public void OnClickBuyBooster() => AdNetworkManager.Instance.ShowRewardAd(RewardCallback);

    public void RewardCallback()
    {
        OnPopupClose();
        Apply();
        Log.Info($"Lobby: {type} bought for the next battle.");
    }

    /// <summary>
    /// Reached through RewardCallback, so a refused request or a video closed before its reward
    /// leaves the booster flag as it was; setting it twice equals once.
    /// </summary>
    protected abstract void Apply();
}

public sealed class PopupAttackBooster : PopupBooster
{
    protected override void Apply() => InGameDataStorage.applyAttackBooster = true;
}

public sealed class PopupHPBooster : PopupBooster
{
    protected override void Apply() => InGameDataStorage.applyHPBooster = true;
}
