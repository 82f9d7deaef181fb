namespace StarlightDice.Services.Ads.Simulated;

/// <summary>
/// A banner of the simulated network at the bottom of the screen, 320 × 50 density-independent pixels. It shows
/// itself once loaded unless hidden; a failed load is tried again after a while, as a banner refreshes.
/// </summary>
public sealed class SimulatedBannerView
{
    public const int WidthDp = 320;
    public const int HeightDp = 50;

    /// <summary>How long a failed banner waits before loading again.</summary>
    public static readonly TimeSpan RetryDelay = TimeSpan.FromSeconds(10);

    private readonly SimulatedAdService _service;
    private bool _loading;

    public SimulatedBannerView(SimulatedAdService service, string unitId)
    {
        _service = service ?? throw new ArgumentNullException(nameof(service));
        UnitId = unitId;
        _service.AddBanner(this);
    }

    public string UnitId { get; }

    public event Action? OnAdLoaded;

    public event Action? OnAdFailedToLoad;

    /// <summary>The player tapped the banner.</summary>
    public event Action? OnAdOpening;

    public bool IsLoaded { get; private set; }

    public bool IsVisible { get; private set; } = true;

    public bool IsDestroyed { get; private set; }

    /// <summary>Height in screen pixels (from the screen's density), loaded or not.</summary>
    public float GetHeightInPixels() => HeightDp * SimulatedAdService.Density;

    public float GetWidthInPixels() => WidthDp * SimulatedAdService.Density;

    public void LoadAd()
    {
        if (_loading || IsLoaded || IsDestroyed)
        {
            return;
        }

        _loading = true;
        _service.Load(UnitId, _service.BannerLoadDelay, error =>
        {
            _loading = false;
            if (IsDestroyed)
            {
                return;
            }

            IsLoaded = error is null;
            _service.Raise(error is null ? OnAdLoaded : OnAdFailedToLoad);
            if (error is not null)
            {
                _service.After(RetryDelay, LoadAd);
            }
        });
    }

    public void Show() => IsVisible = true;

    public void Hide() => IsVisible = false;

    public void Destroy()
    {
        IsDestroyed = true;
        IsLoaded = false;
        _service.RemoveBanner(this);
    }

    /// <summary>The player tapped the banner.</summary>
    public void Click()
    {
        if (IsLoaded && IsVisible && !IsDestroyed)
        {
            _service.Raise(OnAdOpening);
        }
    }
}
