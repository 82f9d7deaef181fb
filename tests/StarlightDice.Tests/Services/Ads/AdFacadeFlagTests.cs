/*
 * Checks how AdNetworkManager turns a network's flags into one reward callback. The constructor
 * installs a ScriptedNetwork; a test raises its flags by hand and runs host frames, in which the
 * facade looks at the reward and the close and then calls Update, where the network clears the
 * flags that were read. A reward must be granted once, on a frame, and never after the callback
 * has been dropped.
 */
using StarlightDice.Engine;
using StarlightDice.Engine.Hosting;
using StarlightDice.Services;
using StarlightDice.Services.Ads;

namespace StarlightDice.Tests.Services.Ads;

/// <summary>How the facade reads a network's flags, against a network whose flags the test raises.</summary>
public sealed class AdFacadeFlagTests : IDisposable
{
    /// <summary>
    /// Field initializers run before the constructor body, so the host already exists when the
    /// network is installed.
    /// </summary>
    private readonly HeadlessHost _host = new();
    private readonly ScriptedNetwork _network = new();
    private readonly List<string> _notices = [];

    public AdFacadeFlagTests()
    {
        // The factory hands out the test's own instance, so flags set on the field are the ones
        // the facade reads.
        AdNetworkManager.UseNetwork(() => _network);
        PlayerNotice.Use(_notices.Add);
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void The_facade_starts_its_network_once_and_forwards_the_banner_calls()
    {
        var facade = AdNetworkManager.Instance;
        _host.RunFor(0.5f);
        // The frames before this have already started the network, so the explicit call must not
        // add a second "Init" to the list.
        facade.InitAds();
        facade.ShowBannerAd();
        facade.HideBannerAd();

        // Update is recorded on each frame and would make the list depend on the frame count, so
        // it is left out. The rest must match in order.
        Assert.Equal(["Init", "ShowBannerAd", "HideBannerAd"], _network.Calls.Where(c => c != "Update"));
    }

    [Fact]
    public void A_reward_raised_off_the_main_thread_is_granted_in_the_next_frame_and_cleared_after_the_read()
    {
        var facade = AdNetworkManager.Instance;
        _network.Loaded = true;
        var granted = 0;
        Assert.True(facade.ShowRewardAd(() => granted++));

        var raiser = new Thread(() => _network.Rewarded = true);
        raiser.Start();
        // Join makes sure the flag is up before the check, so the zero shows that raising it
        // grants nothing until a frame runs.
        raiser.Join();
        Assert.Equal(0, granted);
        _host.Step();
        Assert.Equal(1, granted);
        Assert.False(_network.Rewarded);

        // More frames would grant again if the callback had been kept after its first use.
        _host.RunFor(1);
        Assert.Equal(1, granted);
    }

    [Fact]
    public void A_reward_landing_between_the_facade_looks_is_still_granted_once()
    {
        var facade = AdNetworkManager.Instance;
        _network.Loaded = true;
        var granted = 0;
        facade.ShowRewardAd(() => granted++);

        // The first look misses the reward; the reward and the close land before the close is looked at.
        _network.OnFirstRewardLook = () => { _network.Rewarded = true; _network.Closed = true; };
        _host.Step();

        Assert.Equal(1, granted);
        _host.RunFor(1);
        Assert.Equal(1, granted);
        Assert.False(facade.IsRewardAdOnScreen);
    }

    [Fact]
    public void A_close_without_the_reward_drops_the_callback_so_a_stray_reward_grants_nothing()
    {
        var facade = AdNetworkManager.Instance;
        _network.Loaded = true;
        var granted = 0;
        facade.ShowRewardAd(() => granted++);

        _network.Closed = true;
        // This frame reads the close without a reward and lets the callback go, so the flag raised
        // next has nothing to run.
        _host.Step();
        _network.Rewarded = true;
        _host.RunFor(0.5f);

        Assert.Equal(0, granted);
    }

    [Fact]
    public void A_reward_that_throws_is_logged_and_the_network_upkeep_goes_on()
    {
        var facade = AdNetworkManager.Instance;
        _network.Loaded = true;
        facade.ShowRewardAd(() => throw new InvalidOperationException("boom"));
        _network.Rewarded = true;
        _network.Closed = true;
        // Counted before the frame, so that exactly one more Update can be expected even though
        // the callback throws.
        var updates = _network.Calls.Count(c => c == "Update");

        _host.Step();

        Assert.True(_host.ExpectError("reward failed"));
        Assert.Equal(updates + 1, _network.Calls.Count(c => c == "Update"));
        Assert.False(_network.Rewarded);
        Assert.False(facade.IsRewardAdOnScreen);
    }

    [Fact]
    public void No_video_is_false_at_once_with_a_notice_and_the_callback_is_never_kept()
    {
        var facade = AdNetworkManager.Instance;
        var granted = 0;

        // Loaded was never set, so the network has no video and the answer comes without a frame
        // having run.
        Assert.False(facade.ShowRewardAd(() => granted++));
        Assert.Null(facade.rewardCallback);
        Assert.Equal([ServiceTexts.NoAdvert], _notices);

        _network.Rewarded = true;
        _host.Step();
        Assert.Equal(0, granted);
    }

    /// <summary>A network whose flags are plain fields the test sets; it clears what it was asked about.</summary>
    private sealed class ScriptedNetwork : IAdNetwork
    {
        /// <summary>
        /// These two remember what has been reported since the last Update. Update lowers only
        /// flags that were seen, so one raised after the look survives into the next frame.
        /// </summary>
        private bool _sawReward;
        private bool _sawClose;

        /// <summary>
        /// Volatile because a test may raise a flag from another thread while the main thread reads
        /// it.
        /// </summary>
        public volatile bool Loaded;
        public volatile bool Rewarded;
        public volatile bool Closed;

        public Action? OnFirstRewardLook { get; set; }

        public List<string> Calls { get; } = [];

        public void Init() => Calls.Add("Init");

        public void ShowBannerAd() => Calls.Add("ShowBannerAd");

        public void HideBannerAd() => Calls.Add("HideBannerAd");

        public float GetBannerHeight(ICanvasUnits canvasScaler) => 0;

        public bool ShowInterstitial() => false;

        public bool ShowRewardAd()
        {
            // Showing uses the video up: a second call returns false until the test sets Loaded
            // again.
            var shown = Loaded;
            Loaded = false;
            return shown;
        }

        public bool IsRewardAdWatchingComplete()
        {
            // Read before the hook runs, so a reward raised by the hook is missed by this look and
            // found by the next.
            var seen = Rewarded;
            if (OnFirstRewardLook is { } hook)
            {
                // Cleared before the call, so the hook runs once.
                OnFirstRewardLook = null;
                hook();
            }

            // Once seen, the reward stays reported until Update, however often it is asked about.
            return _sawReward |= seen;
        }

        public bool IsRewardAdClosed() => _sawClose |= Closed;

        public bool IsInterstitialWatchingComplete() => false;

        public bool IsBannerClicked() => false;

        public void Update()
        {
            Calls.Add("Update");
            if (_sawReward)
            {
                Rewarded = false;
            }

            if (_sawClose)
            {
                Closed = false;
            }

            _sawReward = _sawClose = false;
        }
    }
}
