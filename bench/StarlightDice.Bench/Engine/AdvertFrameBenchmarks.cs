using BenchmarkDotNet.Attributes;
using StarlightDice.Engine.Hosting;
using StarlightDice.Services.Ads;
using StarlightDice.Services.Ads.Simulated;

namespace StarlightDice.Bench.Engine;

/// <summary>
/// 600 headless frames of the advert facade and the simulated network's screen: the test banner shown, and the
/// same with a rewarded video's card on screen counting down (its text changes once a second). Divide the
/// allocations by 600 for a frame.
/// </summary>
[MemoryDiagnoser]
public class AdvertFrameBenchmarks
{
    private HeadlessHost _host = null!;
    private SimulatedAdService _sdk = null!;

    [Params(false, true)]
    public bool CardOnScreen { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        _sdk = SimulatedAdService.Use(new SimulatedAdService(0, 1) { WaitForEvents = true, RewardSeconds = 1e6f });
        var facade = AdNetworkManager.Instance;
        facade.ShowBannerAd();
        _host.RunFor(3);
        if (CardOnScreen && !facade.ShowRewardAd(() => { }))
        {
            throw new InvalidOperationException("No rewarded video loaded.");
        }

        _host.RunFor(2);
        if (_sdk.VisibleBanner is null || (_sdk.Showing is null) == CardOnScreen)
        {
            throw new InvalidOperationException("The banner or the card is not on screen.");
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void SixHundredFrames()
    {
        for (var i = 0; i < 600; i++)
        {
            _host.Step();
        }
    }
}
