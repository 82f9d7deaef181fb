namespace StarlightDice.Services.Ads;

/// <summary>
/// One advertising network as the facade sees it. The network's events arrive on its own threads and only raise
/// flags; <see cref="Update"/> and the three queries run on the main thread, once per frame.
/// </summary>
public interface IAdNetwork
{
    void Init();

    void ShowBannerAd();

    void HideBannerAd();

    /// <summary>The banner's height in the canvas units of <paramref name="canvasScaler"/>; 0 while there is no banner.</summary>
    float GetBannerHeight(ICanvasUnits canvasScaler);

    /// <summary>True when an interstitial was shown; false at once when none is loaded.</summary>
    bool ShowInterstitial();

    /// <summary>True when a rewarded video was shown; false at once when none is loaded.</summary>
    bool ShowRewardAd();

    /// <summary>The rewarded event arrived since the last <see cref="Update"/>.</summary>
    bool IsRewardAdWatchingComplete();

    /// <summary>The rewarded video was closed since the last <see cref="Update"/> (with or without its reward).</summary>
    bool IsRewardAdClosed();

    /// <summary>The interstitial was closed since the last <see cref="Update"/>.</summary>
    bool IsInterstitialWatchingComplete();

    bool IsBannerClicked();

    /// <summary>Handles the flags read this frame: replaces closed adverts with new loads and clears what was seen.</summary>
    void Update();
}
