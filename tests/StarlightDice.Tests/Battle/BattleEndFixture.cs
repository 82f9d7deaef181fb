using StarlightDice.Battle;
using StarlightDice.Content;
using StarlightDice.Data;
using StarlightDice.Engine;
using StarlightDice.Engine.Audio;
using StarlightDice.Engine.Config;
using StarlightDice.Engine.Diagnostics;
using StarlightDice.Engine.Storage;
using StarlightDice.Engine.UI;
using StarlightDice.Player;
using StarlightDice.Services;
using StarlightDice.Services.Ads.Simulated;
using StarlightDice.Services.Review;
using StarlightDice.Shell;
using StarlightDice.UI;

namespace StarlightDice.Tests.Battle;

/// <summary>
/// The battle fixture with the real end of a battle: <see cref="GameManager_Normal"/> over the shell (pool, popups,
/// scene control with the lobby), the simulated adverts (a one-second rewarded video), a recording store review,
/// recorded sounds and the log's lines.
/// </summary>
public sealed class BattleEndFixture : IDisposable, ILogSink
{
    /// <summary>A hero at (0, 0) beside a green slime (1 hp): an attack first wins the stage.</summary>
    public const string OneSlime = "1,0,1,1";

    /// <summary>Four star slimes (2 attack each) around a hero at (0, 0): a turn of rest costs it all 6 hp.</summary>
    public const string FourStars = "1,0,9,1/-1,0,9,1/0,1,9,1/0,-1,9,1";

    public static readonly int[] Attack = [6, 1, 1];
    public static readonly int[] Rest = [1, 1, 1];

    private readonly List<string> _lines = [];

    public BattleEndFixture()
    {
        Battle = new BattleFixture();
        AudioOutput.Use(Audio);
        Settings.Use(SettingsTable.Load(null, null, null, ["--set", "ads.rewardSeconds=1"]));
        Ads = SimulatedAdService.Use(new SimulatedAdService(0, seed: 7) { WaitForEvents = true });
        PlayerNotice.Use(Notices.Add);
        AppReviewManager.review = Review;
        LocalizingStringManager.SystemLanguage = () => "en";
        LobbyScene.Register();
        ShellHolder.Ensure();

        // Other tests put their own bodies at these paths; the battle's are the game's.
        Resources.RegisterTemplate(PopupList.TemplatePath(E_Popup.PopupGameOver), BattleEndPopupTemplates.BuildGameOver);
        Resources.RegisterTemplate(PopupList.TemplatePath(E_Popup.PopupChapterClear), BattleEndPopupTemplates.BuildChapterClear);
        Log.AddSink(this);
    }

    public BattleFixture Battle { get; }

    public Engine.Hosting.HeadlessHost Host => Battle.Host;

    public RecordingAudioDevice Audio { get; } = new();

    public SimulatedAdService Ads { get; }

    public List<string> Notices { get; } = [];

    public RecordingReview Review { get; } = new();

    public GameManager_Normal Manager { get; private set; } = null!;

    public Image Fade { get; private set; } = null!;

    public UserData Record => PlayerDataManager.Instance.userData!;

    public E_Popup TopPopup => PopupManager.Instance.GetCurrentPopupType();

    /// <summary>A chapter of maps that each start the hero at <c>starts[i]</c> with a green slime to its right.</summary>
    public int SlimeChapter(params (int x, int y)[] starts)
    {
        var chapter = Battle.AddMap(5, 5, starts[0], Slime(starts[0]), stages: starts.Length);
        for (var i = 1; i < starts.Length; i++)
        {
            Battle.AddStage(chapter, 5, 5, starts[i], Slime(starts[i]));
        }

        return chapter;
    }

    private static string Slime((int x, int y) start) => $"{start.x + 1},{start.y},1,1";

    /// <summary>Starts the battle of a chapter with the game scene's popups, a fade image and a dice script.</summary>
    public GameManager_Normal Start(int chapter, params int[][] script) => Start(chapter, 0, script);

    /// <summary>As <see cref="Start(int, int[][])"/>, with the dice upgrade after every <paramref name="upgradeEvery"/>-th won stage (0: never).</summary>
    public GameManager_Normal Start(int chapter, int upgradeEvery, params int[][] script) => Start(chapter, upgradeEvery, null, script);

    /// <summary>As <see cref="Start(int, int, int[][])"/>, with <paramref name="before"/> run after the chapter is chosen and before the battle starts.</summary>
    public GameManager_Normal Start(int chapter, int upgradeEvery, Action? before, params int[][] script)
    {
        Fade = new Node("Fade").AddComponent<Image>();
        Fade.Color = new Engine.Rendering.Color(0, 0, 0, 0);
        Manager = Battle.StartBattle<GameManager_Normal>(chapter, m =>
        {
            LocalizingStringManager.Instance.InitLocalizing();
            m.popups = new BattlePopups();
            m.fadeUI = Fade;

            // These battles go from stage to stage unasked; the dice upgrade between them has its own tests.
            OptionDataManager.options["DICE_UPGRADE_EVERY"] = upgradeEvery.ToString(System.Globalization.CultureInfo.InvariantCulture);
            before?.Invoke();
        }, script);
        return Manager;
    }

    /// <summary>The record as saved in the preferences store.</summary>
    public UserData Saved() => JsonRecords.FromJson<UserData>(Preferences.GetString(PlayerDataManager.SaveKey));

    public int PlaysOf(global::StarlightDice.Audio.E_SFX sfx) => Audio.Plays.Count(p => p.Clip.Name == sfx.ToString());

    public int LinesWith(string text) => _lines.Count(l => l.Contains(text, StringComparison.Ordinal));

    /// <summary>The popup on top as its kind, or none.</summary>
    public T? Top<T>() where T : Popup => PopupManager.Instance.GetCurrentPopup() as T;

    /// <summary>Runs until the rewarded video's countdown is over, then clicks its close button as the player does.</summary>
    public void WatchAdvertAndClose()
    {
        Host.RunUntil(() => Ads.Showing is { CountdownDone: true }, 30);
        Host.RunFor(0.1f);
        ClickAdvertClose();
    }

    public void ClickAdvertClose()
    {
        var screen = SimulatedAdScreen.Current!;
        var rect = RectTransform.Of(screen.CloseButton.Node).GetWorldRect();
        Host.Click(screen.Canvas.WorldToScreen(new System.Numerics.Vector3(rect.Center, 0)));
    }

    public void Write(in LogEntry entry)
    {
        lock (_lines)
        {
            _lines.Add(entry.Message);
        }
    }

    public void Dispose()
    {
        Log.RemoveSink(this);
        Battle.Dispose();
    }

    /// <summary>A store whose review flow only counts the requests.</summary>
    public sealed class RecordingReview : IReview
    {
        public int ApiRequests;

        public void GoToReview_API(Action? callback)
        {
            ApiRequests++;
            callback?.Invoke();
        }

        public void GoToReview_URL(Action? callback) => callback?.Invoke();
    }
}
