using System.Collections;
using StarlightDice.Audio;
using StarlightDice.Engine;
using StarlightDice.Engine.Diagnostics;
using StarlightDice.Engine.UI;
using StarlightDice.Services.Ads;
using StarlightDice.Shell;
using StarlightDice.UI;

namespace StarlightDice.Battle;

/// <summary>
/// Offered once per battle when the hero falls: the revive button shows a rewarded advert, and only the advert's
/// reward revives. The reward closes the popup at once (under the advert), and the hero gets up 0.5 s after the
/// advert has gone, where the player sees it. Neither the back key nor a tap beside it closes it.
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

    /// <summary>The advert's reward: the popup closes, and the hero gets up half a second after the advert has closed.</summary>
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

        StaticRoutine.DoRoutine(RiseOnceSeen(GameManager.Instance));
    }

    // The reward is kept from the end of the countdown; the hero waits for the advert to go, then half a second.
    private static IEnumerator RiseOnceSeen(GameManager battle)
    {
        while (AdNetworkManager.IsAdvertCovering)
        {
            yield return null;
        }

        yield return new WaitForSeconds(ReviveDelay);

        // The battle may have been left, or be being left, while it waited.
        if (IsAlive(battle) && !SceneControlManager.IsLeaving(battle))
        {
            battle.ReviveGame();
            Log.Info("The hero is back up.");
        }
    }
}
