using StarlightDice.Battle;
using StarlightDice.Engine;

namespace StarlightDice.Content;

/// <summary>
/// The battle at its busiest, for measuring a frame (<c>--showcase busy</c>): chapter 3's fourth map (7 × 7, four
/// slimes and three traps in the built-in tables), the battle camera's vignette, thick stardust, every unit cycling its states and the dice
/// tumbling without end (<see cref="BusyBattleDriver"/>). No stage dialog, tutorial or popup comes up over it.
/// </summary>
public static class BusyBattleScene
{
    public const string Name = "BusyBattle";

    public const int Chapter = 3;

    /// <summary>The chapter's most crowded 7 × 7 map.</summary>
    public const int Stage = 4;

    public static void Register() => SceneManager.RegisterBuilder(Name, _ => Build());

    public static GameManager_Normal Build()
    {
        InGameDataStorage.SelectChapter(Chapter);
        var manager = GameScene.Build();
        manager.stageClearCount = Stage - 1;
        manager.popups = null;
        manager.gameTutorialList = [];
        new Node("Busy Frame").AddComponent<BusyBattleDriver>();
        return manager;
    }
}
