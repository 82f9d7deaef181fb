using System.Numerics;
using StarlightDice.Engine.Diagnostics;
using StarlightDice.Services.Ads.Simulated;

namespace StarlightDice.Services.Ads;

/// <summary>
/// The advert network the game uses on a desktop: our simulated network (<see cref="SimulatedAdService"/>).
/// Its events arrive on the network's thread and only raise flags; the facade reads them once per frame and
/// <see cref="Update"/> clears what was read, so an event that lands between the reading and the clearing is kept
/// for the next frame instead of being lost.
/// </summary>
public sealed class AdNetwork_Simulated : IAdNetwork, IDisposable
{
    private readonly SimulatedAdService _sdk;

    private SimulatedInterstitialAd? interstitial;
    private SimulatedBannerView? banner;
    /// <summary>
    /// Borrowed from the service, which has a single rewarded video, so this class detaches from it
    /// but does not destroy it.
    /// </summary>
    private SimulatedRewardedVideoAd? rewardBasedVideoAd;

    /// <summary>
    /// Written on the event thread and read on the main thread, hence volatile; each flag stands
    /// alone, so no lock is needed.
    /// </summary>
    private volatile bool isReadyToReward;
    private volatile bool isReadyToRewardClose;
    private volatile bool RewardAdsLoadFail;
    private volatile bool isReadyToInterstitialClose;
    private volatile bool isReadyToBannerClicked;
    private volatile bool isReadyToInterstitialLoadFail;

    // What this frame's queries saw (main thread only).
    private bool _sawReward;
    private bool _sawRewardClose;
    private bool _sawInterstitialClose;
    private bool _sawBannerClick;
    private bool _disposed;

    // Asked for before the banner existed: a scene shown while the network was starting still gets its banner.
    private bool _bannerWanted;

    public AdNetwork_Simulated()
        : this(SimulatedAdService.Shared)
    {
    }

    public AdNetwork_Simulated(SimulatedAdService sdk) => _sdk = sdk ?? throw new ArgumentNullException(nameof(sdk));

    public static string appID => AdSettings.AppId;

    public static string bannerID => AdSettings.BannerId;

    public static string interstitialID => AdSettings.InterstitialId;

    public static string rewardID => AdSettings.RewardId;

    public void Init() => _sdk.Initialize(() =>
    {
        // Dispose does not cancel a waiting callback, so without this test a released network
        // would still create adverts and subscribe to the shared video.
        if (_disposed)
        {
            return;
        }

        RequestBanner();
        RequestInterstitial();
        InitReward();
    });

    public void ShowBannerAd()
    {
        _bannerWanted = true;
        banner?.Show();
    }

    public void HideBannerAd()
    {
        _bannerWanted = false;
        banner?.Hide();
    }

    public float GetBannerHeight(ICanvasUnits canvasScaler)
    {
        ArgumentNullException.ThrowIfNull(canvasScaler);
        // A banner asked for while the network was starting is on its way: its room is kept from the start, so the
        // scene's UI does not move when it arrives.
        var pixels = banner?.GetHeightInPixels() ?? (_bannerWanted ? SimulatedBannerView.HeightDp * SimulatedAdService.Density : 0);
        return canvasScaler.ScreenToCansvasPos(new Vector2(0, pixels)).Y;
    }

    public bool ShowInterstitial()
    {
        if (interstitial is null)
        {
            return false;
        }

        if (interstitial.IsLoaded())
        {
            interstitial.Show();
            return true;
        }

        // The retry waits for a show call, so a failing network is asked again when the game next
        // wants an advert. This call still returns false, since the new load takes time.
        if (isReadyToInterstitialLoadFail)
        {
            // Lowered before the new request, so that a failure of the new load raises it afresh.
            isReadyToInterstitialLoadFail = false;
            RequestInterstitial();
        }

        return false;
    }

    public bool ShowRewardAd()
    {
        if (rewardBasedVideoAd is null)
        {
            return false;
        }

        if (rewardBasedVideoAd.IsLoaded())
        {
            rewardBasedVideoAd.Show();
            return true;
        }

        if (RewardAdsLoadFail)
        {
            RewardAdsLoadFail = false;
            RequestReward();
        }

        return false;
    }

    /// <summary>
    /// The |= latches the answer: once true it stays true for repeated queries until Update, which
    /// clears only flags that were seen here.
    /// </summary>
    public bool IsRewardAdWatchingComplete() => _sawReward |= isReadyToReward;

    /// <summary>
    /// Asking matters: Update loads the next video only if this query saw the close.
    /// </summary>
    public bool IsRewardAdClosed() => _sawRewardClose |= isReadyToRewardClose;

    public bool IsInterstitialWatchingComplete() => _sawInterstitialClose |= isReadyToInterstitialClose;

    public bool IsBannerClicked() => _sawBannerClick |= isReadyToBannerClicked;

    /// <summary>
    /// Must follow the frame's queries, because an event nobody asked about is left standing.
    /// </summary>
    public void Update()
    {
        if (_sawRewardClose)
        {
            isReadyToRewardClose = false;
            RequestReward();
        }

        if (_sawReward)
        {
            isReadyToReward = false;
        }

        if (_sawInterstitialClose)
        {
            isReadyToInterstitialClose = false;
            // A closed interstitial is replaced by a new object, while the rewarded video above is
            // reloaded in place.
            RequestInterstitial();
        }

        if (_sawBannerClick)
        {
            isReadyToBannerClicked = false;
        }

        _sawReward = _sawRewardClose = _sawInterstitialClose = _sawBannerClick = false;
    }

    private void RequestBanner()
    {
        banner?.Destroy();
        banner = new SimulatedBannerView(_sdk, bannerID);
        banner.OnAdOpening += HandleClickedBanner;
        banner.LoadAd();
        // Starts hidden and is shown again only if a scene has already asked for it.
        banner.Hide();
        if (_bannerWanted)
        {
            banner.Show();
        }
    }

    private void RequestInterstitial()
    {
        interstitial?.Destroy();
        interstitial = new SimulatedInterstitialAd(_sdk, interstitialID);
        // Handlers go on before LoadAd, so no result can arrive unheard.
        interstitial.OnAdClosed += HandleClosedInterstitial;
        interstitial.OnAdFailedToLoad += HandleLoadFailedInterstitial;
        interstitial.LoadAd();
    }

    /// <summary>
    /// Subscribes once; later loads go through RequestReward alone, as a second pass here would
    /// attach each handler twice.
    /// </summary>
    private void InitReward()
    {
        rewardBasedVideoAd = _sdk.RewardedVideo;
        rewardBasedVideoAd.OnAdLoaded += HandleLoadedRewardVideo;
        rewardBasedVideoAd.OnAdOpening += HandleOpeningRewardVideo;
        rewardBasedVideoAd.OnAdStarted += HandleStartedRewardVideo;
        rewardBasedVideoAd.OnAdCompleted += HandleCompletedRewardVideo;
        rewardBasedVideoAd.OnAdLeavingApplication += HandleLeavingApplicationRewardVideo;
        rewardBasedVideoAd.OnAdRewarded += HandleRewardedRewardVideo;
        rewardBasedVideoAd.OnAdClosed += HandleClosedRewardVideo;
        rewardBasedVideoAd.OnAdFailedToLoad += HandleLoadFailedRewardVideo;
        RequestReward();
    }

    private void RequestReward() => rewardBasedVideoAd?.LoadAd(rewardID);

    // Event handlers: called on the network's thread; they only raise flags.
    private void HandleClickedBanner() => isReadyToBannerClicked = true;

    private void HandleLoadFailedInterstitial() => isReadyToInterstitialLoadFail = true;

    private void HandleClosedInterstitial() => isReadyToInterstitialClose = true;

    private void HandleClosedRewardVideo() => isReadyToRewardClose = true;

    private void HandleLoadedRewardVideo()
    {
    }

    private void HandleStartedRewardVideo()
    {
    }

    private void HandleOpeningRewardVideo()
    {
    }

    private void HandleLoadFailedRewardVideo() => RewardAdsLoadFail = true;

    /// <summary>
    /// Separate from the close flag, so a video closed early reports its closing without a reward.
    /// </summary>
    private void HandleRewardedRewardVideo() => isReadyToReward = true;

    private void HandleCompletedRewardVideo()
    {
    }

    private void HandleLeavingApplicationRewardVideo()
    {
    }

    /// <summary>Lets go of the network's adverts: the banner and interstitial go, the shared video loses our handlers.</summary>
    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        banner?.Destroy();
        interstitial?.Destroy();
        // The shared video can outlive this object, and handlers left on it would keep this object
        // reachable. Each subscription in InitReward needs its match here.
        if (rewardBasedVideoAd is { } video)
        {
            video.OnAdLoaded -= HandleLoadedRewardVideo;
            video.OnAdOpening -= HandleOpeningRewardVideo;
            video.OnAdStarted -= HandleStartedRewardVideo;
            video.OnAdCompleted -= HandleCompletedRewardVideo;
            video.OnAdLeavingApplication -= HandleLeavingApplicationRewardVideo;
            video.OnAdRewarded -= HandleRewardedRewardVideo;
            video.OnAdClosed -= HandleClosedRewardVideo;
            video.OnAdFailedToLoad -= HandleLoadFailedRewardVideo;
        }

        Log.Info("Simulated adverts: network released.");
    }
}
