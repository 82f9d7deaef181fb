using StarlightDice.Battle;
using StarlightDice.Engine.Diagnostics;
using StarlightDice.Engine.UI;
using StarlightDice.Services.Ads;
using StarlightDice.UI;

namespace StarlightDice.Screens.Lobby;

/// <summary>
/// A booster offer, paid either way: its advert button shows a rewarded advert, whose reward closes the offer and
/// buys the booster; its coin button does the same at once for the coin price, when there are enough coins.
/// </summary>
public abstract class PopupBooster : Popup
{
    public const string NotEnoughCoinsKey = "Popup_Notice_Not_Enough_Coins";

    public Button? buttonBuyBooster;
    public Button? buttonBuyWithCoins;

    protected override void Start()
    {
        base.Start();
        buttonBuyBooster?.OnClick.AddListener(OnClickBuyBooster);
        buttonBuyWithCoins?.OnClick.AddListener(OnClickBuyWithCoins);
    }

    public void OnClickBuyWithCoins()
    {
        if (!Player.PlayerDataManager.Instance.TrySpendCoins(Player.CoinPrices.Booster))
        {
            Log.Info($"Lobby: {type} not bought, {Player.PlayerDataManager.Instance.GetCoinAmount()} coins of {Player.CoinPrices.Booster}.");
            (PopupManager.Instance.Open(E_Popup.PopupNotice, null) as PopupNotice)?.SetNoticeDesc(NotEnoughCoinsKey);
            return;
        }

        // Spent coins are kept at once: the booster itself lasts only the next battle, the coins are gone for good.
        Player.PlayerDataManager.Instance.SaveData();
        OnPopupClose();
        Apply();
        Log.Info($"Lobby: {type} bought with coins for the next battle.");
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
