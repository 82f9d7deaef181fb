namespace StarlightDice.Services.Ads.Simulated;

/// <summary>One interstitial of the simulated network: loaded once, shown once.</summary>
public sealed class SimulatedInterstitialAd
{
    private readonly SimulatedAdService _service;
    private bool _loading;
    private bool _loaded;
    private bool _destroyed;

    public SimulatedInterstitialAd(SimulatedAdService service, string unitId)
    {
        _service = service ?? throw new ArgumentNullException(nameof(service));
        UnitId = unitId;
    }

    public string UnitId { get; }

    public event Action? OnAdLoaded;

    public event Action? OnAdFailedToLoad;

    public event Action? OnAdOpening;

    public event Action? OnAdClosed;

    public bool IsLoaded() => _loaded;

    /// <summary>Starts a load unless one runs or an advert is loaded already.</summary>
    public void LoadAd()
    {
        if (_loading || _loaded || _destroyed)
        {
            return;
        }

        _loading = true;
        _service.Load(UnitId, _service.InterstitialLoadDelay, error =>
        {
            _loading = false;
            if (_destroyed)
            {
                return;
            }

            _loaded = error is null;
            _service.Raise(error is null ? OnAdLoaded : OnAdFailedToLoad);
        });
    }

    /// <summary>Shows the loaded advert full-screen; does nothing when none is loaded or another covers the screen.</summary>
    public void Show()
    {
        if (!_loaded || _destroyed)
        {
            return;
        }

        var ad = new SimulatedFullScreenAd(_service, SimulatedAdKind.Interstitial, UnitId, _service.InterstitialSeconds,
            onCountdownDone: static () => { }, onClosed: () => _service.Raise(OnAdClosed));
        if (_service.TryBeginFullScreen(ad))
        {
            _loaded = false;
            _service.Raise(OnAdOpening);
        }
        else
        {
            // Another advert covers the screen: this one ends at once, unseen.
            _service.Raise(OnAdClosed);
        }
    }

    public void Destroy()
    {
        _destroyed = true;
        _loaded = false;
    }
}
