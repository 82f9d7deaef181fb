namespace StarlightDice.Services.Ads.Simulated;

/// <summary>
/// The simulated network's single rewarded-video object: load with a unit id, show once per load. The reward is
/// earned when the video's countdown runs out; closing before that earns nothing.
/// </summary>
public sealed class SimulatedRewardedVideoAd
{
    private readonly SimulatedAdService _service;
    private bool _loading;
    private bool _loaded;
    private string _unitId = "";

    internal SimulatedRewardedVideoAd(SimulatedAdService service) => _service = service;

    public event Action? OnAdLoaded;

    public event Action? OnAdFailedToLoad;

    public event Action? OnAdOpening;

    public event Action? OnAdStarted;

    public event Action? OnAdRewarded;

    public event Action? OnAdClosed;

    public event Action? OnAdCompleted;

    public event Action? OnAdLeavingApplication;

    public bool IsLoaded() => _loaded;

    public bool IsLoading => _loading;

    /// <summary>Starts a load unless one runs or a video is loaded already.</summary>
    public void LoadAd(string unitId)
    {
        if (_loading || _loaded)
        {
            return;
        }

        _loading = true;
        _unitId = unitId;
        _service.Load(unitId, _service.RewardedLoadDelay, error =>
        {
            _loading = false;
            _loaded = error is null;
            _service.Raise(error is null ? OnAdLoaded : OnAdFailedToLoad);
        });
    }

    /// <summary>Shows the loaded video full-screen; does nothing when none is loaded or another covers the screen.</summary>
    public void Show()
    {
        if (!_loaded)
        {
            return;
        }

        var ad = new SimulatedFullScreenAd(_service, SimulatedAdKind.Rewarded, _unitId, _service.RewardSeconds,
            onCountdownDone: () =>
            {
                _service.Raise(OnAdCompleted);
                _service.Raise(OnAdRewarded);
            },
            onClosed: () => _service.Raise(OnAdClosed));
        if (_service.TryBeginFullScreen(ad))
        {
            _loaded = false;
            _service.Raise(OnAdOpening);
            _service.Raise(OnAdStarted);
        }
        else
        {
            // Another advert covers the screen: this one ends at once, unseen and unrewarded.
            _service.Raise(OnAdClosed);
        }
    }

    /// <summary>The player followed the advert out of the game (a tap on the card).</summary>
    internal void LeaveApplication() => _service.Raise(OnAdLeavingApplication);
}
