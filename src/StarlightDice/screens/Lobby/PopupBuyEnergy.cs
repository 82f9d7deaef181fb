/*
 * The button requests a rewarded video, and the reward arrives in a later frame through
 * RewardCallback, which closes the popup and adds the energy.
 */
using StarlightDice.Data;
using StarlightDice.Engine.Diagnostics;
using StarlightDice.Engine.UI;
using StarlightDice.Player;
using StarlightDice.Services.Ads;
using StarlightDice.UI;

namespace StarlightDice.Screens.Lobby;

/// <summary>The energy offer: a rewarded advert gives one play's worth of energy, also beyond the cap.</summary>
public sealed class PopupBuyEnergy : Popup
{
    public Button? buttonBuyEnergy;

    protected override void Start()
    {
        base.Start();
        buttonBuyEnergy?.OnClick.AddListener(OnClickBuyEnergy);
    }

    public void OnClickBuyEnergy() => AdNetworkManager.Instance.ShowRewardAd(RewardCallback);

    public void RewardCallback()
    {
        OnPopupClose();
        // The play cost is read when the reward is granted, not when the advert was asked for.
        PlayerDataManager.Instance.GainEnergy(OptionDataManager.GetPlayEnergyCost());
        Log.Info($"Lobby: energy advert rewarded, energy now {PlayerDataManager.Instance.GetEnergyAmount()}.");
    }
}
