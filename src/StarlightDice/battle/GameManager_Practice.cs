using StarlightDice.Engine.Diagnostics;
using StarlightDice.Shell;

namespace StarlightDice.Battle;

/// <summary>
/// A battle that records nothing: a won stage leads to the chapter's next map after <see cref="nextStageDelay"/>
/// seconds, the last one ends the chapter, a lost stage ends the battle. The scene shows the outcome through
/// <see cref="StageEnded"/>.
/// </summary>
public sealed class GameManager_Practice : GameManager
{
    public float nextStageDelay = 1.5f;

    /// <summary>Raised when a stage ends: won (true) or lost (false).</summary>
    public event Action<bool>? StageEnded;

    public bool chapterCleared { get; private set; }

    public bool battleLost { get; private set; }

    protected override void OnGameStart()
    {
    }

    protected override void OnGameClear()
    {
        Log.Info($"Stage {stageClearCount} of chapter {currentChapter} won.");
        StageEnded?.Invoke(true);
        if (GetCurrentStageMapData() is not { } next)
        {
            chapterCleared = true;
            recentClearChapter = currentChapter;
            hero?.PlayClearAnimation();
            return;
        }

        hero?.PlayClearAnimation();
        Run.RunDelay(nextStageDelay, () =>
        {
            if (IsAlive(this))
            {
                ChangeMap(next);
                GameStart();
                if (!PlayStartDialog())
                {
                    StartTutorial();
                }
            }
        });
    }

    protected override void OnGameOver()
    {
        Log.Info($"Stage {stageClearCount + 1} of chapter {currentChapter} lost.");
        battleLost = true;
        StageEnded?.Invoke(false);
    }
}
