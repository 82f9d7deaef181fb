using System.Collections;
using StarlightDice.Audio;
using StarlightDice.Data;
using StarlightDice.Engine;
using StarlightDice.Engine.Diagnostics;
using StarlightDice.Engine.Platform;
using StarlightDice.Engine.Storage;
using StarlightDice.Engine.UI;
using StarlightDice.Player;
using StarlightDice.Services;
using StarlightDice.Services.Connectivity;
using StarlightDice.Services.Review;
using StarlightDice.Services.Social;
using StarlightDice.Shell;
using StarlightDice.UI;
using EngineInput = StarlightDice.Engine.Input.Input;

namespace StarlightDice.Screens.Boot;

/// <summary>
/// The first-load scene's root: brings the game up (social SDK, tables, player record, download within the
/// time limit, options, texts, catalogue, update check) and waits for a touch to enter the lobby.
/// </summary>
public sealed class SceneFirstLoad : SceneClass
{
    public const string InitSdkText = "Init SDK";
    public const string CheckingVersionText = "Checking Version";
    public const string DownloadingText = "Downloading Data";
    public const string ForceUpdateKey = "Force_Update_Desc";
    public const string RecommendUpdateKey = "Recommend_Update_Desc";

    /// <summary>The prompt shows by this many seconds of the engine's clock since the app started, whatever the network does.</summary>
    public const double TimeLimitSeconds = 10;

    /// <summary>
    /// Time kept back from the limit for what follows the waits (saving the tables, the catalogue, the frame that
    /// shows the prompt), so that the prompt itself comes by the limit and not a frame or two after it.
    /// </summary>
    public const double FinishReserveSeconds = 0.3;

    /// <summary>Seconds each step of the progress text shows.</summary>
    public const float ProgressPeriod = 0.15f;

    private static readonly string[] DotFormats = ["{0}", "{0}.", "{0}..", "{0}..."];

    /// <summary>SDK start-ups still running; −1 until the boot starts.</summary>
    public int remainInitCount = -1;

    public RoutineHandle? routineProgressText;
    public TextWidget? textProgress;
    public TextWidget? textTouchToStart;

    private PopupAsk? _forceUpdatePopup;

    /// <summary>The prompt is shown and a touch enters the lobby.</summary>
    public bool IsWaitingForTouch { get; private set; }

    protected override void Start()
    {
        base.Start();
        if (textTouchToStart is not null)
        {
            textTouchToStart.Node.SetActive(false);
        }

        StartRoutine(InitRoutine());
    }

    public void SetLoadingText(string msg)
    {
        StopRoutine(routineProgressText);
        routineProgressText = StartRoutine(ProgressTextRoutine(BootTexts.Shown(msg)));
        Log.Info("Boot: " + msg);
    }

    public IEnumerator ProgressTextRoutine(string msg)
    {
        var texts = new string[DotFormats.Length];
        for (var i = 0; i < texts.Length; i++)
        {
            texts[i] = string.Format(System.Globalization.CultureInfo.InvariantCulture, DotFormats[i], msg);
        }

        var period = new WaitForSecondsRealtime(ProgressPeriod);
        while (true)
        {
            foreach (var text in texts)
            {
                if (textProgress is not null)
                {
                    textProgress.Text = text;
                }

                yield return period;
            }
        }
    }

    public IEnumerator InitRoutine()
    {
        SetLoadingText(InitSdkText);
        // The loading screen is shown first; the tables and the record are read from the next frame on.
        yield return null;
        InitSDK();
        SpecDataManager.LoadSpecData();
        PlayerDataManager.Instance.LoadData();
        yield return GetSpecDataRoutine();
        while (remainInitCount > 0 && BeforeLimit())
        {
            yield return null;
        }

        SpecDataManager.AcceptPass();
        SpecDataManager.SaveSpecData();
        BuildCatalogue();
        CheckForUpdate();
        TellOfKeptAsideSaves();

        StopRoutine(routineProgressText);
        routineProgressText = null;
        textProgress?.Node.SetActive(false);
        textTouchToStart?.Node.SetActive(true);
        SoundManager.Instance.PlayBGM(E_BGM.bgm_lobby_1, 0.5f);
        IsWaitingForTouch = true;
        Log.Info(System.FormattableString.Invariant($"Boot: touch to start ({Time.RealtimeSinceStartup:F2} s after the start)."));

        // From this very frame. While a forced update is asked for, no touch gets past it.
        while (true)
        {
            if (IsStartPressed() && !IsForceUpdateOpen)
            {
                IsWaitingForTouch = false;
                SceneControlManager.Instance.LoadSceneAsync(E_SCENE.Lobby, LoadingType.Bat, 0, 0);
                yield break;
            }

            yield return null;
        }
    }

    // A touch, or Enter, Space or the gamepad's A (the keys only while no question is up, whose buttons they would confirm).
    private static bool IsStartPressed() => EngineInput.PointerDown
        || ((!PopupManager.HasLiveInstance || PopupManager.Instance.GetCurrentPopup() is null)
            && (EngineInput.GetKeyDown(Engine.Input.Key.Enter) || EngineInput.GetKeyDown(Engine.Input.Key.Space)
                || Engine.Input.Gamepad.GetButtonDown(Engine.Input.GamepadButton.A)));

    public IEnumerator GetSpecDataRoutine()
    {
        var connectivity = IRVManager.Instance;
        // A check that hangs on a dead network may not hold the prompt past the limit either.
        while (connectivity.CurrentNetStatus == NetStatus.PendingVerification && BeforeLimit())
        {
            yield return null;
        }

        SetLoadingText(CheckingVersionText);
        if (connectivity.CurrentNetStatus != NetStatus.NetVerified || SpecDataManager.specData is not { } live)
        {
            yield break;
        }

        SpecDataManager.GetAllSpec(live);
        var downloading = false;
        while (!SpecDataManager.IsSpecLoadComplete() && BeforeLimit())
        {
            if (!downloading && SpecDataManager.GetRemainSpecRemainCount() > 0)
            {
                downloading = true;
                SetLoadingText(DownloadingText);
            }

            yield return null;
        }
    }

    /// <summary>True while one more frame of waiting still leaves the prompt inside the limit.</summary>
    private static bool BeforeLimit() =>
        Time.RealtimeSinceStartup + FinishReserveSeconds + (2 * Time.UnscaledDeltaTime) < TimeLimitSeconds;

    /// <summary>A save that could not be read was kept aside as it was; the player hears once where it lies.</summary>
    private static void TellOfKeptAsideSaves()
    {
        var copies = new List<string>();
        if (Preferences.Current.KeptAsidePath is { } file)
        {
            copies.Add(SaveNotices.File(file));
        }

        if (PlayerDataManager.Instance.KeptAsideKey is { } key)
        {
            copies.Add(SaveNotices.KeyIn(key, Preferences.Current.FilePath));
        }

        if (copies.Count > 0)
        {
            PlayerNotice.Show(SaveNotices.KeptAside(string.Join("\n", copies)));
        }
    }

    public void InitSDK()
    {
        remainInitCount = 0;
        InitSocialSDK();
    }

    /// <summary>Only a platform with a social SDK (a phone) starts one.</summary>
    public void InitSocialSDK()
    {
        if (SocialSdk.Current is not { } sdk)
        {
            return;
        }

        remainInitCount++;
        sdk.Start(initialised =>
        {
            remainInitCount--;
            if (initialised)
            {
                sdk.ReportAppActivation();
            }
        });
    }

    public bool IsForceUpdateRequire() =>
        VersionNumberParser.StringToVersionNumber(SystemInfo.AppVersion) < VersionNumberParser.StringToVersionNumber(OptionDataManager.GetForceUpdateVersion());

    public bool IsRecommendUpdateRequire() =>
        VersionNumberParser.StringToVersionNumber(SystemInfo.AppVersion) < VersionNumberParser.StringToVersionNumber(OptionDataManager.GetRecommendUpdateVersion());

    public void GoToStore() => AppReviewManager.GoToReview_URL(null);

    private bool IsForceUpdateOpen => _forceUpdatePopup is { IsDestroyed: false } popup && popup.Node.ActiveInHierarchy
        && PopupManager.HasLiveInstance && PopupManager.Instance.openedPopupList.Contains(popup);

    /// <summary>
    /// Options, texts and catalogue from the live tables. Tables that cannot be built (a repeated id) would lock the
    /// player out at every start, so the built-in copy is used instead and the cache that brought them is dropped.
    /// </summary>
    private static void BuildCatalogue()
    {
        try
        {
            InitTables();
        }
        catch (GameDataException e)
        {
            Log.Error($"The game data cannot be built ({e.Message}); the built-in copy is used and the cached one is dropped.");
            GameDataManager.Reset();
            SpecDataManager.LoadSpecData(null, SpecDataManager.GetTextAsset());
            Preferences.DeleteKey(SpecDataManager.CacheKey);
            Preferences.Flush();
            InitTables();
        }
    }

    private static void InitTables()
    {
        OptionDataManager.InitOption();
        LocalizingStringManager.Instance.InitLocalizing();
        GameDataManager.InitGameData();
    }

    /// <summary>A version text that cannot be read (the app's or an option's) counts as no update rather than a boot that never ends.</summary>
    private void CheckForUpdate()
    {
        bool force, recommend;
        try
        {
            force = IsForceUpdateRequire();
            recommend = !force && IsRecommendUpdateRequire();
        }
        catch (Exception e) when (e is FormatException or OverflowException)
        {
            Log.Error($"A version text cannot be read ({e.Message}); no update is asked for.");
            return;
        }

        if (force)
        {
            _forceUpdatePopup = PopupManager.Instance.Open(E_Popup.PopupAsk, null) as PopupAsk;
            if (_forceUpdatePopup is not null)
            {
                // Neither the back key nor a tap beside it may wave a forced update away.
                _forceUpdatePopup.canBackButtonClose = false;
                _forceUpdatePopup.useBackBlockClose = false;
                _forceUpdatePopup.SetAskSetting(ForceUpdateKey, false, false, GoToStore, SystemInfo.Quit);
            }

            Log.Info("Boot: a forced update is asked for.");
        }
        else if (recommend)
        {
            var popup = PopupManager.Instance.Open(E_Popup.PopupAsk, null) as PopupAsk;
            popup?.SetAskSetting(RecommendUpdateKey, false, false, GoToStore,
                static () => SceneControlManager.Instance.LoadSceneAsync(E_SCENE.Lobby, LoadingType.Bat, 0, 0));
            Log.Info("Boot: an update is recommended.");
        }
    }
}
