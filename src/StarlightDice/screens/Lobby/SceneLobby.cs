using StarlightDice.Audio;
using StarlightDice.Battle;
using StarlightDice.Engine.Input;
using StarlightDice.Engine.Platform;
using StarlightDice.Screens.Dialog;
using StarlightDice.Services.Ads;
using StarlightDice.Shell;
using StarlightDice.UI;

namespace StarlightDice.Screens.Lobby;

/// <summary>
/// The lobby's root: when shown it brings up the banner and the lobby music, clears the boosters and plays the epilogue
/// of a chapter just cleared (once). The back key asks whether to quit; Enter plays the centred chapter.
/// </summary>
public sealed class SceneLobby : SceneClass
{
    public const string QuitKey = "Popup_Ask_Quit_App";

    public ButtonPlay? buttonPlay;

    public override void OnSceneShow()
    {
        base.OnSceneShow();
        AdNetworkManager.Instance.ShowBannerAd();
        SoundManager.Instance.PlayBGM(E_BGM.bgm_lobby_1, 0.5f);
        InGameDataStorage.ClearBoosters();
        DialogManager.PlayChapterEpilogue(GameManager.recentClearChapter);
    }

    public override void OnPressEscapeButton()
    {
        if (PopupManager.Instance.Open(E_Popup.PopupAsk, null) is PopupAsk ask)
        {
            ask.SetAskSetting(QuitKey, true, true, SystemInfo.Quit, null);
        }
    }

    protected override void Update()
    {
        base.Update();
        if (Input.GetKeyDown(Key.Enter) && !Input.Locked && !SceneControlManager.IsSwitchingNow
            && PopupManager.Instance.GetCurrentPopup() is null)
        {
            buttonPlay?.OnClickPlay();
        }
    }
}
