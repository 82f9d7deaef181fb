using StarlightDice.Battle;
using StarlightDice.Engine;
using StarlightDice.Engine.Diagnostics;
using StarlightDice.Engine.UI;
using StarlightDice.Player;
using StarlightDice.Shell;

namespace StarlightDice.Screens.Daily;

/// <summary>
/// The lobby's daily challenge: starts the day's run (UTC) without energy. The day's first attempt is scored and
/// moves the streak on; later ones that day are retries. Its caption says which, and the streak shows beside it.
/// </summary>
public sealed class ButtonDaily : Component
{
    public TextWidget? textCaption;
    public TextWidget? textStreak;

    private int _shownStreak = -1;
    private int _shownScored = -1;

    protected override void Awake() => Node.GetComponent<Button>()?.OnClick.AddListener(OnClickDaily);

    protected override void Start() => Sync();

    // Cheap enough per frame: two int compares, and the texts are set only when what they say changes (a new day).
    protected override void Update() => Sync();

    public void OnClickDaily()
    {
        if (SceneControlManager.IsSwitchingNow)
        {
            return;
        }

        var today = DailyChallenge.Today();
        var run = DailyChallenge.For(today);

        // The maps come from the built-in tables; tables downloaded since may lack one, and then there is no run today.
        foreach (var id in run.MapIds)
        {
            if (!Data.GameDataManager.mapList.ContainsKey(id))
            {
                Log.Warning($"Daily challenge {run.Key}: map {id} is not in the tables in use; the daily cannot be played.");
                return;
            }
        }

        Play(run, PlayerDataManager.Instance.StartDailyAttempt(today));
    }

    /// <summary>Starts <paramref name="run"/>'s battle: scored, or a retry.</summary>
    public static void Play(DailyRun run, bool scored)
    {
        var first = Data.GameDataManager.mapList.GetValueOrDefault(run.MapIds[0])?.chapter ?? 1;
        InGameDataStorage.SelectDaily(run, Math.Max(1, first), scored);
        PlayerDataManager.Instance.SaveData();
        Log.Info($"Daily challenge {(scored ? "scored attempt" : "retry")}: {run}.");
        SceneControlManager.Instance.LoadSceneAsync(E_SCENE.Game, LoadingType.Bat, 0, 0);
    }

    private void Sync()
    {
        if (!PlayerDataManager.HasLiveInstance || PlayerDataManager.Instance.userData is null)
        {
            return;
        }

        var today = DailyChallenge.Today();
        var player = PlayerDataManager.Instance;
        var scored = player.IsDailyScoredAttemptLeft(today) ? 1 : 0;
        var streak = player.GetDailyStreak(today);
        if (scored != _shownScored && textCaption is not null)
        {
            _shownScored = scored;
            textCaption.Text = scored == 1
                ? DailyTexts.Pick("오늘의 도전", "Daily", "デイリー")
                : DailyTexts.Pick("다시 도전", "Retry daily", "再挑戦");
        }

        if (streak != _shownStreak && textStreak is not null)
        {
            _shownStreak = streak;
            textStreak.Text = DailyTexts.Format("연속 {0}일", "{0}-day streak", "{0}日連続", streak);
        }
    }
}
