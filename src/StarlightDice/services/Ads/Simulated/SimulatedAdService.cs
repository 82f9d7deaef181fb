using StarlightDice.Engine;
using StarlightDice.Engine.Diagnostics;

namespace StarlightDice.Services.Ads.Simulated;

/// <summary>
/// A simulated advertising network that behaves like a real one on a desktop: it initialises after a delay, loads
/// adverts with realistic delays, fails a seeded share of the loads, shows full-screen test adverts and a test
/// banner (drawn by <see cref="SimulatedAdScreen"/>), and raises its advert events on its own thread.
/// Its state lives on the main thread; only the events leave it.
/// </summary>
public sealed class SimulatedAdService : IDisposable
{
    private static SimulatedAdService? _shared;

    private readonly object _gate = new();
    private readonly List<(double Due, Action Action)> _due = [];
    private readonly Random _failures;
    private readonly SdkEventThread _events = new();
    private readonly List<Action> _initWaiters = [];
    private bool _initStarted;
    private double _now;

    static SimulatedAdService() => StaticReset.Register(static () =>
    {
        _shared?.Dispose();
        _shared = null;
    });

    /// <param name="failRate">Share of loads that fail (0 to 1).</param>
    /// <param name="seed">Seed of which loads fail.</param>
    public SimulatedAdService(double failRate, int seed)
    {
        if (failRate is < 0 or > 1)
        {
            throw new ArgumentOutOfRangeException(nameof(failRate), failRate, "The fail rate is a share from 0 to 1.");
        }

        FailRate = failRate;
        _failures = new Random(seed);
        RewardedVideo = new SimulatedRewardedVideoAd(this);
    }

    /// <summary>The network of this process, made from the settings on first use.</summary>
    public static SimulatedAdService Shared => _shared ??= new SimulatedAdService(AdSettings.FailRate, AdSettings.Seed);

    /// <summary>Replaces the network of this process (tests); the old one is shut down.</summary>
    public static SimulatedAdService Use(SimulatedAdService service)
    {
        ArgumentNullException.ThrowIfNull(service);
        if (!ReferenceEquals(_shared, service))
        {
            _shared?.Dispose();
        }

        _shared = service;
        return service;
    }

    public double FailRate { get; }

    public TimeSpan InitDelay { get; set; } = TimeSpan.FromSeconds(0.8);

    public TimeSpan BannerLoadDelay { get; set; } = TimeSpan.FromSeconds(0.6);

    public TimeSpan InterstitialLoadDelay { get; set; } = TimeSpan.FromSeconds(1.1);

    public TimeSpan RewardedLoadDelay { get; set; } = TimeSpan.FromSeconds(1.5);

    /// <summary>Seconds of a rewarded video before its reward is earned.</summary>
    public float RewardSeconds { get; set; } = AdSettings.RewardSeconds;

    /// <summary>Seconds of an interstitial before it may be closed.</summary>
    public float InterstitialSeconds { get; set; } = AdSettings.InterstitialSeconds;

    /// <summary>
    /// When true, raising an event waits until its handlers have run on the event thread, so a test sees every
    /// flag in the very next frame. A real network does not wait.
    /// </summary>
    public bool WaitForEvents { get; set; }

    public bool IsInitialized { get; private set; }

    /// <summary>The network's single rewarded-video object.</summary>
    public SimulatedRewardedVideoAd RewardedVideo { get; }

    /// <summary>The full-screen advert on screen, if any.</summary>
    public SimulatedFullScreenAd? Showing { get; private set; }

    /// <summary>Banner views that exist (shown or hidden), newest last.</summary>
    public IReadOnlyList<SimulatedBannerView> Banners => _banners;

    /// <summary>The thread the events are raised on.</summary>
    public int EventThreadId => _events.ManagedThreadId;

    /// <summary>Every load asked for, by unit id, in order: what a network dashboard would count.</summary>
    public IReadOnlyList<string> LoadRequests => _loadRequests;

    private readonly List<SimulatedBannerView> _banners = [];
    private readonly List<string> _loadRequests = [];

    /// <summary>Screen pixels per density-independent pixel: a phone-like 360 dp across the screen.</summary>
    public static float Density => MathF.Max(1, Engine.Platform.Screen.Width) / 360f;

    /// <summary>
    /// Starts the network; <paramref name="onComplete"/> runs on the main thread once it is ready (at once in a
    /// later frame when it already is). Must be called on the main thread.
    /// </summary>
    public void Initialize(Action onComplete)
    {
        ArgumentNullException.ThrowIfNull(onComplete);
        SimulatedAdScreen.EnsureFor(this);
        if (IsInitialized)
        {
            After(TimeSpan.Zero, onComplete);
            return;
        }

        _initWaiters.Add(onComplete);
        if (_initStarted)
        {
            return;
        }

        _initStarted = true;
        Log.Info($"Simulated adverts: starting (app id {AdSettings.AppId}).");
        if (!AdSettings.IsAppId(AdSettings.AppId))
        {
            // A real network starts anyway and fails the loads; so do we, with a word in the log.
            Log.Warning($"Simulated adverts: the app id '{AdSettings.AppId}' is not of the form ca-app-pub-<16 digits>~<10 digits>.");
        }

        After(InitDelay, () =>
        {
            IsInitialized = true;
            Log.Info("Simulated adverts: ready.");
            var waiters = _initWaiters.ToArray();
            _initWaiters.Clear();
            foreach (var waiter in waiters)
            {
                waiter();
            }
        });
    }

    /// <summary>Advances the network to <paramref name="now"/> (seconds of real time): due loads end, countdowns run out.</summary>
    public void Tick(double now)
    {
        _now = Math.Max(_now, now);
        while (true)
        {
            Action? next = null;
            lock (_gate)
            {
                for (var i = 0; i < _due.Count; i++)
                {
                    if (_due[i].Due <= _now)
                    {
                        next = _due[i].Action;
                        _due.RemoveAt(i);
                        break;
                    }
                }
            }

            if (next is null)
            {
                break;
            }

            next();
        }

        Showing?.Tick(_now);
    }

    /// <summary>Seconds of real time the network has reached.</summary>
    public double Now => _now;

    /// <summary>Runs <paramref name="action"/> on the main thread once <paramref name="delay"/> has passed.</summary>
    internal void After(TimeSpan delay, Action action)
    {
        lock (_gate)
        {
            _due.Add((_now + delay.TotalSeconds, action));
        }
    }

    /// <summary>Raises an advert event on the network's event thread.</summary>
    internal void Raise(Action? handlers)
    {
        if (handlers is not null)
        {
            _events.Raise(handlers, WaitForEvents);
        }
    }

    /// <summary>Decides a load now and reports it after <paramref name="delay"/>: null on success, else the error.</summary>
    internal void Load(string unitId, TimeSpan delay, Action<string?> onDone)
    {
        _loadRequests.Add(unitId);
        string? error;
        if (!IsInitialized)
        {
            error = "the network has not started";
        }
        else if (!AdSettings.IsUnitId(unitId))
        {
            error = $"invalid unit id '{unitId}'";
        }
        else
        {
            bool fails;
            lock (_gate)
            {
                fails = _failures.NextDouble() < FailRate;
            }

            error = fails ? "no fill" : null;
        }

        After(delay, () =>
        {
            Log.Info(error is null ? $"Simulated adverts: {unitId} loaded." : $"Simulated adverts: load of {unitId} failed ({error}).");

            onDone(error);
        });
    }

    internal void AddBanner(SimulatedBannerView banner) => _banners.Add(banner);

    internal void RemoveBanner(SimulatedBannerView banner) => _banners.Remove(banner);

    /// <summary>The banner the screen draws: the newest one that is loaded and shown.</summary>
    public SimulatedBannerView? VisibleBanner
    {
        get
        {
            for (var i = _banners.Count - 1; i >= 0; i--)
            {
                if (_banners[i] is { IsLoaded: true, IsVisible: true } banner)
                {
                    return banner;
                }
            }

            return null;
        }
    }

    internal bool TryBeginFullScreen(SimulatedFullScreenAd ad)
    {
        if (Showing is not null)
        {
            return false;
        }

        Showing = ad;
        ad.Begin(_now);
        return true;
    }

    internal void EndFullScreen(SimulatedFullScreenAd ad)
    {
        if (ReferenceEquals(Showing, ad))
        {
            Showing = null;
        }
    }

    public void Dispose()
    {
        _events.Dispose();
        lock (_gate)
        {
            _due.Clear();
        }

        SimulatedAdScreen.Release(this);
    }
}
