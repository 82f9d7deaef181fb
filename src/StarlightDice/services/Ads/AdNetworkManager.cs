using StarlightDice.Engine;
using StarlightDice.Engine.Diagnostics;
using StarlightDice.Shell;

namespace StarlightDice.Services.Ads;

/// <summary>
/// The game's one door to adverts: a bottom banner, interstitials and rewarded videos. The network's events only
/// raise flags; this component reads them once per frame and grants the stored reward when the rewarded event
/// has arrived.
/// </summary>
public sealed class AdNetworkManager : ComponentSingleton<AdNetworkManager>
{
    private static Func<IAdNetwork>? _networkFactory;

    static AdNetworkManager() => StaticReset.Register(static () => _networkFactory = null);

    public IAdNetwork adNetwork = (_networkFactory ?? (static () => new AdNetwork_Simulated()))();

    /// <summary>The reward to grant when the shown rewarded video reports its reward.</summary>
    public Action? rewardCallback;

    private bool _rewardAdOnScreen;
    private bool _interstitialOnScreen;
    private bool _initialised;

    /// <summary>Makes the network of facades created from now on (tests); null goes back to the simulated one.</summary>
    public static void UseNetwork(Func<IAdNetwork>? factory) => _networkFactory = factory;

    /// <summary>A rewarded video was shown and has not been closed yet.</summary>
    public bool IsRewardAdOnScreen => _rewardAdOnScreen;

    /// <summary>
    /// A full-screen advert covers the game: the back key belongs to it (it closes the advert), not to the scene
    /// or its popups underneath.
    /// </summary>
    public static bool IsAdvertCovering => HasLiveInstance && (_instance!._rewardAdOnScreen || _instance._interstitialOnScreen);

    protected override void Awake()
    {
        base.Awake();
        if (ReferenceEquals(_instance, this))
        {
            InitAds();
        }
    }

    public void InitAds()
    {
        if (_initialised)
        {
            return;
        }

        _initialised = true;
        adNetwork.Init();
    }

    public void ShowBannerAd() => adNetwork.ShowBannerAd();

    public void HideBannerAd() => adNetwork.HideBannerAd();

    /// <summary>The banner's height in the units of <paramref name="canvasScaler"/>'s canvas; 0 while there is no banner.</summary>
    public float CalculateBannerHeight(ICanvasUnits canvasScaler) => adNetwork.GetBannerHeight(canvasScaler);

    public bool ShowInterstitial()
    {
        if (_rewardAdOnScreen || _interstitialOnScreen)
        {
            return false;
        }

        _interstitialOnScreen = adNetwork.ShowInterstitial();
        return _interstitialOnScreen;
    }

    /// <summary>
    /// Shows a rewarded video; <paramref name="callback"/> runs once, in a later frame, when the video reports its
    /// reward. A video closed before its reward grants nothing. With no video to show the player is told and the
    /// answer is false at once; while one is on screen a second request is refused without a word.
    /// </summary>
    public bool ShowRewardAd(Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (_rewardAdOnScreen || _interstitialOnScreen)
        {
            Log.Info("Rewarded advert asked for while an advert is on screen: ignored.");
            return false;
        }

        if (!adNetwork.ShowRewardAd())
        {
            rewardCallback = null;
            PlayerNotice.Show(ServiceTexts.NoAdvert);
            return false;
        }

        rewardCallback = callback;
        _rewardAdOnScreen = true;
        return true;
    }

    protected override void Update()
    {
        // A scene copy that was second at first becomes the instance when the first goes; it starts then.
        if (!_initialised && ReferenceEquals(_instance, this))
        {
            InitAds();
        }

        AdNetworkUpdate();
    }

    /// <summary>Reads the network's flags of this frame, grants a reward, then lets the network clear what was read.</summary>
    public void AdNetworkUpdate()
    {
        var rewarded = adNetwork.IsRewardAdWatchingComplete();
        if (rewarded)
        {
            GrantReward();
        }

        if (adNetwork.IsInterstitialWatchingComplete())
        {
            _interstitialOnScreen = false;
        }

        adNetwork.IsBannerClicked();

        if (adNetwork.IsRewardAdClosed())
        {
            // The reward is raised before the close: one that landed after the first look is here by now.
            if (!rewarded && adNetwork.IsRewardAdWatchingComplete())
            {
                GrantReward();
            }

            // Closed without its reward: nothing is granted, now or by a later video.
            rewardCallback = null;
            _rewardAdOnScreen = false;
        }

        adNetwork.Update();
    }

    private void GrantReward()
    {
        var callback = rewardCallback;
        rewardCallback = null;
        try
        {
            callback?.Invoke();
        }
        catch (Exception ex)
        {
            // A failing reward must not stop the network's upkeep below.
            Log.Error("The advert's reward failed.", ex);
        }
    }

    protected override void OnDestroy()
    {
        (adNetwork as IDisposable)?.Dispose();
    }
}
