using System.Globalization;
using System.Numerics;
using StarlightDice.Audio;
using StarlightDice.Battle;
using StarlightDice.Engine;
using StarlightDice.Engine.Diagnostics;
using StarlightDice.Engine.Input;
using StarlightDice.Engine.UI;
using StarlightDice.Player;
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

    /// <summary>The option button, whose place the log gives with the play button's.</summary>
    public Button? buttonOption;

    private int _frames;

    public override void OnSceneShow()
    {
        base.OnSceneShow();
        _frames = 0;
        AdNetworkManager.Instance.ShowBannerAd();
        SoundManager.Instance.PlayBGM(E_BGM.bgm_lobby_1, 0.5f);
        InGameDataStorage.ClearBoosters();
        DialogManager.PlayChapterEpilogue(GameManager.recentClearChapter);
    }

    public override void OnSceneLoadComplete() => Log.Info("Lobby: shown.");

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
        if (++_frames == 5)
        {
            LogReady();
        }

        if (Input.GetKeyDown(Key.Enter) && !UI.Focus.FocusNavigator.ClaimsConfirm && !Input.Locked && !SceneControlManager.IsSwitchingNow
            && PopupManager.Instance.GetCurrentPopup() is null && ConfirmKey.TryTake(true))
        {
            buttonPlay?.OnClickPlay();
        }
    }

    // The first frames build the font atlases; the window tests wait for this line and click where it says.
    private void LogReady()
    {
        var chapter = buttonPlay?.chapterScroll?.GetSelectedChapter() ?? -1;
        var play = ScreenPoint(buttonPlay?.Node);
        var option = ScreenPoint(buttonOption?.Node);
        var previous = ScreenPoint(buttonPlay?.chapterScroll?.buttonPrev?.Node);
        var next = ScreenPoint(buttonPlay?.chapterScroll?.buttonNext?.Node);
        Log.Info(string.Create(CultureInfo.InvariantCulture,
            $"Lobby ready: chapter {chapter} centred, energy {PlayerDataManager.Instance.GetEnergyAmount()}; play at screen {play.X:F0},{play.Y:F0}; option at screen {option.X:F0},{option.Y:F0}; previous at screen {previous.X:F0},{previous.Y:F0}; next at screen {next.X:F0},{next.Y:F0}."));

        // What the counters and the centred card say, as drawn: a restarted game is checked against its save by it.
        var card = SceneManager.FindAll<ChapterListScrollItem>().FirstOrDefault(i => i.Node.ActiveInHierarchy && i.Chapter?.chapter_id == chapter);
        Log.Info($"Lobby shows: coins '{SceneManager.FindFirst<CoinText>()?.textJewel?.Text}', energy '{SceneManager.FindFirst<GuageEnergy>()?.textEnergy?.Text}', chapter {chapter} '{card?.textBestScore?.Text}'{(card?.imageClear?.Enabled == true ? " cleared" : "")}.");
    }

    private static Vector2 ScreenPoint(Node? node) =>
        node?.GetComponent<RectTransform>() is { } rt && node.GetComponentInParent<Canvas>() is { } canvas
            ? canvas.WorldToScreen(new Vector3(rt.GetWorldRect().Center, 0))
            : default;
}
