using StarlightDice.Audio;
using StarlightDice.Data;
using StarlightDice.Engine;
using StarlightDice.Engine.Diagnostics;
using StarlightDice.Engine.UI;
using StarlightDice.Player;
using StarlightDice.Services.Review;
using StarlightDice.Shell;

namespace StarlightDice.Battle;

/// <summary>
/// The game scene's battle: a won stage is recorded and saved, then the chapter's next map fades in, or after the
/// last stage the chapter is recorded as cleared and the chapter-clear popup opens. A lost stage offers one revive
/// through the game-over popup; once the revive is used, the next loss goes straight back to the lobby.
/// </summary>
public sealed class GameManager_Normal : GameManager
{
    public const float FadeDelay = 0.5f;
    public const float FadeSeconds = 0.5f;
    public const float GameOverPopupDelay = 1f;

    /// <summary>Covers the screen between stages; transparent while a stage is played.</summary>
    public Image? fadeUI;

    // The stage count whose next stage may start; -1 once it started. Both the clear and the dice upgrade ask,
    // and only the first ask after a counted clear starts anything.
    private int _nextStageReady = -1;

    /// <summary>The fade to the next stage is running (from its start until the new stage's map is laid out).</summary>
    public bool IsChangingStage { get; private set; }

    protected override void OnGameStart()
    {
    }

    protected override void OnGameClear()
    {
        var stage = stageClearCount;
        Log.Info($"Stage {stage} of chapter {currentChapter} won.");
        var player = PlayerDataManager.Instance;

        // A daily's maps are no chapter's progress and pay no coins: its score is its result.
        var daily = InGameDataStorage.daily is not null;
        if (!daily)
        {
            var mapID = totalMapIDList[stage - 1];
            var firstWin = !player.IsClearStage(mapID);
            player.StageClear(currentChapter, stage, mapID);
            player.RewardStageClear(firstWin);
        }

        var stageCount = GameDataManager.GetChapterData(currentChapter)?.stage_count ?? totalMapIDList.Count;
        if (stage < stageCount)
        {
            // Saved before the fade, so leaving during it keeps the stage.
            if (!daily)
            {
                player.SaveData();
            }

            _nextStageReady = stage;
            SoundManager.Instance.PlaySFX(E_SFX.stage_clear);

            // The win is seen at once: the hero's jump and sparkles, before the upgrade covers the board.
            hero?.PlayClearAnimation();

            // With the upgrade offered, its closing starts the next stage.
            if (!OfferDiceUpgrade(stage))
            {
                StartNextStage();
            }

            return;
        }

        hero?.PlayClearAnimation();
        if (daily)
        {
            Log.Info("Daily challenge cleared.");
            popups?.OpenDailyResult();
            return;
        }

        recentClearChapter = currentChapter;
        var firstClear = !player.IsClearedChapter(currentChapter);
        player.ClearChapter(currentChapter);
        player.RewardChapterClear(firstClear);

        // Saved before the review and the popup: neither may cost the player the chapter.
        player.SaveData();
        Log.Info($"Chapter {currentChapter} cleared.");
        AppReviewManager.GoToReview_API(null);
        popups?.OpenChapterClear();
    }

    /// <summary>
    /// The dice upgrade after every <c>DICE_UPGRADE_EVERY</c>-th won stage (option table; 1, every stage, by
    /// default; 0 never); true when it opened.
    /// </summary>
    private bool OfferDiceUpgrade(int clearedStages)
    {
        var every = OptionDataManager.GetDiceUpgradeEvery();
        if (every <= 0 || clearedStages % every != 0 || hero?.heroData is not { } data || popups is null)
        {
            return false;
        }

        return popups.OpenDiceUpgrade(data);
    }

    /// <summary>
    /// Fades over to the next stage: 0.5 s wait, 0.5 s to black, the new map laid out and its loop started, 0.5 s
    /// back. Nothing unless the current stage was won and counted, and only once per won stage, whoever asks first.
    /// </summary>
    public void StartNextStage()
    {
        if (!IsGameClear || _nextStageReady != stageClearCount)
        {
            return;
        }

        if (GetCurrentStageMapData() is not { } next)
        {
            Log.Error($"Chapter {currentChapter} has no map for stage {stageClearCount + 1}; the battle cannot go on.");
            return;
        }

        _nextStageReady = -1;
        IsChangingStage = true;
        if (hero?.anim?.CurrentStateName != "clear")
        {
            hero?.PlayClearAnimation();
        }
        var sequence = Tweens.Sequence().SetTarget(this);
        if (fadeUI is not null)
        {
            sequence.AppendInterval(FadeDelay).Append(fadeUI.DoFade(1f, FadeSeconds));
        }
        else
        {
            sequence.AppendInterval(FadeDelay + FadeSeconds);
        }

        sequence.AppendCallback(() => LayOutNextStage(next));
        if (fadeUI is not null)
        {
            sequence.Append(fadeUI.DoFade(0f, FadeSeconds));
        }
        else
        {
            sequence.AppendInterval(FadeSeconds);
        }
    }

    private void LayOutNextStage(MapData next)
    {
        IsChangingStage = false;

        // The fade may end while the player is leaving: no new stage, start dialog or tutorial over the transition.
        if (SceneControlManager.IsLeaving(this))
        {
            return;
        }

        ChangeMap(next);
        slotMachine?.OnStageStart();
        GameStart();
        Log.Info($"Stage {stageClearCount + 1} of chapter {currentChapter} begins: {stageText}.");
        if (!EnemiesMissing && !PlayStartDialog())
        {
            StartTutorial();
        }
    }

    // Broken tables (a downloaded map naming an unknown enemy): the player is told, goes back to the lobby, and
    // nothing is recorded or saved.
    protected override void OnStageDataBroken()
    {
        base.OnStageDataBroken();
        var text = new Content.LocalText(
            "이 스테이지의 데이터에 문제가 있어\n적을 놓을 수 없었어요.\n로비로 돌아갈게요.",
            "This stage's data is broken:\nits enemies could not be placed.\nBack to the lobby.",
            "このステージのデータに問題があり、\n敵を配置できませんでした。\nロビーに戻ります。").Current;
        if (popups is null || !popups.OpenNotice(text, BackToLobby))
        {
            BackToLobby();
        }
    }

    private static void BackToLobby() => SceneControlManager.Instance.LoadSceneAsync(E_SCENE.Lobby, LoadingType.Bat, 0, 0);

    protected override void OnGameOver()
    {
        Log.Info($"Stage {stageClearCount + 1} of chapter {currentChapter} lost.");
        if (reviveCount != 0 && InGameDataStorage.daily is not null)
        {
            Log.Info("The hero fell again: the daily challenge is over.");
            Run.RunDelay(GameOverPopupDelay, OpenDailyResult);
            return;
        }

        if (reviveCount != 0)
        {
            Log.Info("The hero fell again: back to the lobby.");
            SceneControlManager.Instance.LoadSceneAsync(E_SCENE.Lobby, LoadingType.Bat, 0, 0);
            return;
        }

        // Owned by the battle: one left in the meantime, or being left, opens nothing.
        Run.RunDelay(GameOverPopupDelay, this, OpenGameOverPopup);
    }

    private void OpenDailyResult()
    {
        if (IsAlive(this))
        {
            popups?.OpenDailyResult();
        }
    }

    private void OpenGameOverPopup()
    {
        Log.Info("Game over: the revive is offered.");
        popups?.OpenGameOver();
    }
}
