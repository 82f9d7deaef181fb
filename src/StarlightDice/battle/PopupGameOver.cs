using StarlightDice.Audio;
using StarlightDice.Engine.Diagnostics;
using StarlightDice.Engine.UI;
using StarlightDice.Services.Ads;
using StarlightDice.Shell;
using StarlightDice.UI;

namespace StarlightDice.Battle;

/// <summary>
/// Offered once per battle when the hero falls: the revive button shows a rewarded advert, and only the advert's
/// reward revives (0.5 s after the popup closed itself). Neither the back key nor a tap beside it closes it.
/// </summary>
public sealed class PopupGameOver : Popup
{
    public const float ReviveDelay = 0.5f;

    public Button? buttonRevive;

    // One revive per opening, however often the button or the reward comes.
    private bool _revived;

    public PopupGameOver()
    {
        canBackButtonClose = false;
        useBackBlockClose = false;
    }

    protected override void Awake()
    {
        base.Awake();
        buttonRevive?.OnClick.AddListener(OnClickRevive);
    }

    public override void OnPopupOpen()
    {
        _revived = false;
        SoundManager.Instance.PauseBGM();
    }

    // Where the revive button ended up, for the window tests.
    protected override void OnOpenAnimationEnd() => ScreenPoints.Log("Game over popup open: revive button", buttonRevive);

    public void OnClickRevive()
    {
        if (_revived)
        {
            return;
        }

        AdNetworkManager.Instance.ShowRewardAd(ReviveGame);
    }

    /// <summary>The advert's reward: the popup closes, and the hero gets up half a second later.</summary>
    public void ReviveGame()
    {
        if (_revived)
        {
            return;
        }

        _revived = true;
        BattleRecorder.Active?.Note(new ReplayInput(ReplayInputKind.Revive));
        OnPopupClose();
        Log.Info("Revive granted.");
        if (!GameManager.HasLiveInstance)
        {
            return;
        }

        // Owned by the battle: one left, or being left, while the delay ran is not revived.
        var battle = GameManager.Instance;
        Run.RunDelay(ReviveDelay, battle, () =>
        {
            battle.ReviveGame();
            Log.Info("The hero is back up.");
        });
    }
}
