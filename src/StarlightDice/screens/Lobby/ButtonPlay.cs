using StarlightDice.Battle;
using StarlightDice.Data;
using StarlightDice.Engine;
using StarlightDice.Engine.Diagnostics;
using StarlightDice.Engine.UI;
using StarlightDice.Player;
using StarlightDice.Screens.Dialog;
using StarlightDice.Shell;
using StarlightDice.UI;

namespace StarlightDice.Screens.Lobby;

/// <summary>
/// Plays the centred chapter: a locked one (or the extra item) shows a notice, too little energy the energy popup; the
/// first play of a chapter with a prologue plays it first. Energy is spent, and saved, only as the switch to the battle
/// starts.
/// </summary>
public sealed class ButtonPlay : Component
{
    public const string CantPlayKey = "Popup_Notice_Cant_Play_This_Chapter";

    public ChapterListScroll? chapterScroll;

    protected override void Awake() => Node.GetComponent<Button>()?.OnClick.AddListener(OnClickPlay);

    public void OnClickPlay()
    {
        // A press that lands while a switch is starting (a click and Enter in one frame) must not spend twice.
        if (SceneControlManager.IsSwitchingNow)
        {
            return;
        }

        var chapter = chapterScroll is null ? -1 : chapterScroll.GetSelectedChapter();
        var player = PlayerDataManager.Instance;
        if (!player.CanPlayChapter(chapter))
        {
            (PopupManager.Instance.Open(E_Popup.PopupNotice, null) as PopupNotice)?.SetNoticeDesc(CantPlayKey);
            return;
        }

        var cost = OptionDataManager.GetPlayEnergyCost();
        if (player.GetEnergyAmount() < cost)
        {
            PopupManager.Instance.Open(E_Popup.PopupBuyEnergy, null);
            return;
        }

        if (DialogManager.PlayChapterPrologue(chapter, () => EnterChapter(chapter, cost)))
        {
            return;
        }

        EnterChapter(chapter, cost);
    }

    private static void EnterChapter(int chapter, int cost)
    {
        if (SceneControlManager.IsSwitchingNow)
        {
            return;
        }

        InGameDataStorage.SelectChapter(chapter);
        InGameDataStorage.SetSelectedHero(PlayerDataManager.Instance.GetSelectedHeroData());
        PlayerDataManager.Instance.UseEnergy(cost);
        // Written now, not at the next save point: a battle cut short by a crash or a kill must not give it back.
        PlayerDataManager.Instance.SaveData();
        Log.Info($"Lobby: chapter {chapter} played, energy now {PlayerDataManager.Instance.GetEnergyAmount()}.");
        SceneControlManager.Instance.LoadSceneAsync(E_SCENE.Game, LoadingType.Bat, 0, 0);
    }
}
