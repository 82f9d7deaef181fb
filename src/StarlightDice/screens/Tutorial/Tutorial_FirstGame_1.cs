using StarlightDice.Engine.Config;
using StarlightDice.Player;
using StarlightDice.Shell;

namespace StarlightDice.Screens.Tutorial;

/// <summary>The first game's opening: plays in the game scene until a stage of chapter 1 has been cleared; the story's first dialog.</summary>
public sealed class Tutorial_FirstGame_1 : ITutorial
{
    public const int Chapter = 1;

    public override bool CanPlayTutorial() => IsFirstGame();

    /// <summary>The setting that turns the first-game tutorial off (window tests of the battle itself).</summary>
    public const string Setting = "tutorial.firstGame";

    /// <summary>In the game scene, and no stage of chapter 1 cleared yet.</summary>
    internal static bool IsFirstGame() =>
        Settings.GetBool(Setting, true)
        && SceneControlManager.HasLiveInstance
        && SceneControlManager.Instance.currentSceneType == E_SCENE.Game
        && PlayerDataManager.Instance.GetBestScore(Chapter) <= 0;

    protected override void OnStartTutorial()
    {
        FirstGameTutorial.Battle?.SetTutorialPlaying(true);
        FirstGameTutorial.OpenDialog(1, EndTutorial);
    }

    protected override void OnEndTutorial()
    {
    }

    protected override ITutorial? GetNextTutorial() => new Tutorial_FirstGame_2();
}
