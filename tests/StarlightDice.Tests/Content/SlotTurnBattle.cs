using StarlightDice.Battle;
using StarlightDice.Content;
using StarlightDice.Data;
using StarlightDice.Dice;
using StarlightDice.Engine;
using StarlightDice.Engine.Hosting;
using StarlightDice.Engine.Storage;
using StarlightDice.Player;
using StarlightDice.UI;

namespace StarlightDice.Tests.Content;

/// <summary>A battle of the built-in tables opened on a fresh save past the tutorial, played on to its first slot turn.</summary>
internal static class SlotTurnBattle
{
    /// <summary>
    /// Opens <paramref name="chapter"/>'s battle at <paramref name="stage"/> on <paramref name="host"/> (seed 7), skips its
    /// story and returns the dice once they wait for a roll. <paramref name="rollOdds"/> sets the odds panel's option;
    /// null leaves it as it is.
    /// </summary>
    public static SlotMachine Open(HeadlessHost host, int chapter, int stage, bool? rollOdds = null)
    {
        Preferences.Use(PreferencesStore.InMemory());
        GameRandom.Seed(7);
        InGameDataStorage.SelectChapter(chapter);
        PlayerDataManager.Instance.LoadData();
        PlayerDataManager.Instance.userData!.stageData.highScore[1] = 1;
        if (rollOdds is { } on)
        {
            GameOptions.RollOdds = on;
        }

        Engine.Config.Settings.Use(Engine.Config.SettingsTable.Load(null, null, null, ["--set", $"battle.stage={stage}"]));
        GameScene.Register();
        SceneManager.LoadScene(GameScene.Name);
        host.Step();
        var dice = SceneManager.FindFirst<SlotMachine>()!;
        host.RunUntil(() => dice.isSlotActive && PopupManager.Instance.GetCurrentPopupType() == E_Popup.Null, 20, 0.1f);
        while (PopupManager.Instance.GetCurrentPopup() is StarlightDice.Screens.Dialog.PopupCharacterDialog dialog)
        {
            dialog.SkipDialog();
            host.RunFor(1f, 0.1f);
        }

        return dice;
    }
}
