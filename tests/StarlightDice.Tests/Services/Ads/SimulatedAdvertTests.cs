/*
 * Checks the advert facade over a simulated network on a headless host, by way of frames run, the
 * adverts on screen, the list of load requests and the notices given to the player. The network
 * raises its events on a thread of its own and the facade acts on them in later frames, so the
 * tests run frames between an action and its assert. A typical test starts the network and lets
 * the first adverts load, shows one, waits out its countdown, closes it and looks for the next
 * load. Some tests work on the network class below the facade instead.
 */
using StarlightDice.Engine;
using StarlightDice.Engine.Platform;
using StarlightDice.Engine.UI;
using StarlightDice.Services;
using StarlightDice.Services.Ads;
using StarlightDice.Services.Ads.Simulated;

namespace StarlightDice.Tests.Services.Ads;

/// <summary>The facade over the simulated network, frame by frame on the headless host.</summary>
public sealed class SimulatedAdvertTests
{
    [Fact]
    public void Before_the_network_has_started_there_is_no_banner_height_and_no_video()
    {
        using var ads = new AdFixture();
        var network = new AdNetwork_Simulated(ads.Sdk);
        network.Init();

        // No frame has run since Init, so the network is still starting: the height is 0 and both
        // kinds of video are refused.
        Assert.Equal(0, network.GetBannerHeight(new FixedCanvasUnits(1)));
        Assert.False(network.ShowRewardAd());
        Assert.False(network.ShowInterstitial());
        Assert.Null(ads.Sdk.Showing);
    }

    [Fact]
    public void The_banner_loads_hidden_and_shows_only_when_asked_its_height_in_canvas_units()
    {
        using var ads = new AdFixture();
        var facade = ads.StartAndLoad();
        var screen = SimulatedAdScreen.Current!;

        var banner = Assert.Single(ads.Sdk.Banners);
        Assert.True(banner.IsLoaded);
        Assert.False(screen.Strip.Node.ActiveSelf);

        facade.ShowBannerAd();
        // The strip follows the request in the next frame, not within the call.
        ads.Host.Step();
        Assert.True(screen.Strip.Node.ActiveSelf);

        // 50 dp on a screen 360 dp across, in a canvas of 2.5 pixels per unit.
        var pixels = 50 * Screen.Width / 360f;
        // On a screen 720 pixels wide, for example, the banner is 50 * 720 / 360 = 100 pixels
        // high, which is 100 / 2.5 = 40 units.
        Assert.Equal(pixels / 2.5f, facade.CalculateBannerHeight(new FixedCanvasUnits(2.5f)), 3);
        // The strip is measured in units of its own canvas, so that canvas's scale is used here
        // and not the 2.5 above.
        Assert.Equal(pixels / screen.Canvas.ScaleFactor, screen.Strip.Size.Y, 2);

        facade.HideBannerAd();
        ads.Host.Step();
        Assert.False(screen.Strip.Node.ActiveSelf);
    }

    [Fact]
    public void A_banner_asked_for_while_the_network_starts_shows_once_it_has_loaded()
    {
        using var ads = new AdFixture();
        var facade = ads.Facade;
        facade.ShowBannerAd();
        // There is no banner yet to show, so the request has to be remembered until one has
        // loaded.
        Assert.Empty(ads.Sdk.Banners);

        ads.Host.RunFor(3);

        Assert.True(SimulatedAdScreen.Current!.Strip.Node.ActiveSelf);
    }

    [Fact]
    public void A_watched_video_grants_its_reward_once_and_the_next_video_loads_after_the_close()
    {
        using var ads = new AdFixture();
        var facade = ads.StartAndLoad();
        var granted = 0;

        Assert.True(facade.ShowRewardAd(() => granted++));
        Assert.Equal(0, granted); // never inside the call
        Assert.Equal(SimulatedAdKind.Rewarded, ads.Sdk.Showing!.Kind);
        // Counted while the video is open, so a load begun after this point is the replacement.
        var loadsBefore = ads.Sdk.LoadRequests.Count;

        ads.WatchToTheEnd();
        ads.Host.RunFor(0.1f);
        // The reward comes when the countdown ends, with the video still open; the close that
        // follows must not grant it again.
        Assert.Equal(1, granted);

        ads.ClickClose();
        ads.Host.RunFor(0.5f);
        Assert.Null(ads.Sdk.Showing);
        Assert.Equal(1, granted);
        // One more request, and for the rewarded id: the close loads the next video and nothing
        // else.
        Assert.Equal(loadsBefore + 1, ads.Sdk.LoadRequests.Count);
        Assert.Equal(AdSettings.DefaultRewardId, ads.Sdk.LoadRequests[^1]);
        Assert.Empty(ads.Notices);

        // The next video has loaded; watching it grants the new reward only.
        ads.Host.RunFor(2);
        var second = 0;
        Assert.True(facade.ShowRewardAd(() => second++));
        ads.WatchToTheEnd();
        ads.ClickClose();
        ads.Host.RunFor(0.5f);
        // A first callback that was still held would make this (2, 1).
        Assert.Equal((1, 1), (granted, second));
    }

    [Theory]
    [InlineData(SystemLanguage.Korean, "보상까지", "보상을 받았어요")]
    [InlineData(SystemLanguage.English, "Reward in", "Reward earned")]
    [InlineData(SystemLanguage.Japanese, "報酬まで", "報酬を獲得")]
    public void The_adverts_speak_the_players_language_only_the_badge_stays(SystemLanguage language, string counting, string earned)
    {
        using var ads = new AdFixture();
        // Set before the facade is made, so the texts are built in this language from the start.
        SystemInfo.OverrideLanguage(language);
        var facade = ads.StartAndLoad();
        facade.ShowBannerAd();
        Assert.True(facade.ShowRewardAd(() => { }));
        ads.Host.RunFor(0.2f);
        var screen = SimulatedAdScreen.Current!;
        // Leaves out the badge and the close button's X, which are the same in each language.
        List<string> Shown() => [.. screen.Node.GetComponentsInChildren<TextWidget>().Select(t => t.Text).Where(t => t is not ("TEST AD" or "X"))];

        var during = Shown();
        Assert.Contains(during, t => t.StartsWith(counting, StringComparison.Ordinal));
        ads.WatchToTheEnd();
        ads.Host.RunFor(0.1f);
        var after = Shown();
        Assert.Contains(after, t => t.StartsWith(earned, StringComparison.Ordinal));

        // Every other text is in that language alone: no Hangul beside English, no Latin words beside Korean or Japanese.
        static bool Hangul(char c) => c is >= '\uAC00' and <= '\uD7A3';
        static bool Kana(char c) => c is >= '\u3040' and <= '\u30FF';
        foreach (var text in during.Concat(after).Where(t => t.Length > 0))
        {
            // Japanese text need not contain kana, since it may be written in kanji alone. Only
            // lower-case Latin letters count as foreign, so digits and capitals pass.
            Assert.True(language switch
            {
                SystemLanguage.Korean => text.Any(Hangul) && !text.Any(Kana) && !text.Any(char.IsAsciiLetterLower),
                SystemLanguage.Japanese => !text.Any(Hangul) && !text.Any(char.IsAsciiLetterLower),
                _ => !text.Any(Hangul) && !text.Any(Kana),
            }, $"'{text}' is not all {language}");
        }

        // Guards the loop above: were the texts not found, it would check nothing and still pass.
        Assert.Equal(5, during.Count(t => t.Length > 0));
    }

    [Fact]
    public void A_video_closed_early_grants_nothing_then_or_later()
    {
        using var ads = new AdFixture();
        var facade = ads.StartAndLoad();
        var granted = 0;

        Assert.True(facade.ShowRewardAd(() => granted++));
        // One second is less than the countdown, so the video is closed before its reward is
        // earned.
        ads.Host.RunFor(1);
        ads.ClickClose();
        ads.Host.RunFor(10);

        Assert.Null(ads.Sdk.Showing);
        Assert.Equal(0, granted);
        // The callback is dropped with the close, so no later event can run it.
        Assert.Null(facade.rewardCallback);
        Assert.False(facade.IsRewardAdOnScreen);
    }

    [Fact]
    public void Asking_twice_while_the_video_is_on_screen_shows_one_video_and_grants_once()
    {
        using var ads = new AdFixture();
        var facade = ads.StartAndLoad();
        var first = 0;
        var second = 0;

        Assert.True(facade.ShowRewardAd(() => first++));
        // The second request is refused and must not replace the callback of the first, which is
        // the one granted below.
        Assert.False(facade.ShowRewardAd(() => second++));
        ads.WatchToTheEnd();
        ads.ClickClose();
        ads.Host.RunFor(1);

        Assert.Equal((1, 0), (first, second));
        Assert.Empty(ads.Notices); // the second press is not a missing advert
    }

    [Fact]
    public void With_no_video_the_answer_is_false_at_once_the_player_is_told_and_the_load_is_retried_once()
    {
        // A fail rate of 1 makes each load fail, so there is never a video to show.
        using var ads = new AdFixture(failRate: 1);
        var facade = ads.StartAndLoad();
        var granted = 0;
        var loads = ads.Sdk.LoadRequests.Count(id => id == AdSettings.DefaultRewardId);
        // The failed first load is not repeated by itself during the frames run so far.
        Assert.Equal(1, loads);

        Assert.False(facade.ShowRewardAd(() => granted++));
        Assert.Equal([ServiceTexts.NoAdvert], ads.Notices);
        // It is the refused request that starts the new load, one per attempt and not one per
        // frame.
        Assert.Equal(loads + 1, ads.Sdk.LoadRequests.Count(id => id == AdSettings.DefaultRewardId));

        // Asked again before that load has ended: no second load.
        Assert.False(facade.ShowRewardAd(() => granted++));
        Assert.Equal(loads + 1, ads.Sdk.LoadRequests.Count(id => id == AdSettings.DefaultRewardId));
        // The player is told at each press, even when no new load is started.
        Assert.Equal(2, ads.Notices.Count);

        ads.Host.RunFor(5);
        Assert.Equal(0, granted);
        Assert.Null(ads.Sdk.Showing);
    }

    [Fact]
    public void The_interstitial_closes_only_after_its_countdown_and_is_replaced_by_a_new_load()
    {
        using var ads = new AdFixture();
        var facade = ads.StartAndLoad();

        Assert.True(facade.ShowInterstitial());
        var ad = ads.Sdk.Showing!;
        Assert.Equal(SimulatedAdKind.Interstitial, ad.Kind);
        Assert.False(facade.ShowInterstitial()); // used up

        ads.ClickClose();
        ads.Host.Step();
        // A close clicked before the countdown ends is ignored, so the same advert is still up.
        Assert.Same(ad, ads.Sdk.Showing);

        ads.Host.RunUntil(() => ad.CountdownDone, 10);
        ads.ClickClose();
        // Leaves time for the close and for the replacement to load, without which the next show
        // would be refused.
        ads.Host.RunFor(2);
        Assert.Null(ads.Sdk.Showing);
        Assert.True(facade.ShowInterstitial());
    }

    [Fact]
    public void While_an_interstitial_covers_the_screen_no_video_is_asked_for_and_the_player_is_not_told_of_a_missing_one()
    {
        using var ads = new AdFixture();
        var facade = ads.StartAndLoad();

        Assert.True(facade.ShowInterstitial());
        Assert.True(AdNetworkManager.IsAdvertCovering);
        Assert.False(facade.ShowRewardAd(() => { }));
        // The refusal is due to the covering advert and not to a missing video, so no notice is
        // given. The show that succeeds after the close confirms it.
        Assert.Empty(ads.Notices);

        ads.Host.RunUntil(() => ads.Sdk.Showing is { CountdownDone: true }, 10);
        ads.ClickClose();
        ads.Host.RunFor(0.2f);
        Assert.False(AdNetworkManager.IsAdvertCovering);
        Assert.True(facade.ShowRewardAd(() => { }));
    }

    [Fact]
    public void A_video_shown_by_the_network_over_another_advert_ends_at_once_unrewarded()
    {
        using var ads = new AdFixture();
        var network = new AdNetwork_Simulated(ads.Sdk);
        network.Init();
        ads.Host.RunFor(3);
        var closed = 0;
        // The handler runs on the network's thread, hence the interlocked count.
        ads.Sdk.RewardedVideo.OnAdClosed += () => Interlocked.Increment(ref closed);

        Assert.True(network.ShowInterstitial());
        // The network class accepts the call, unlike the facade, which refuses it under a covering
        // advert. The video is then ended by the next frame.
        Assert.True(network.ShowRewardAd());
        ads.Host.Step();

        Assert.Equal(SimulatedAdKind.Interstitial, ads.Sdk.Showing!.Kind);
        Assert.Equal(1, closed);
        Assert.True(network.IsRewardAdClosed());
        // Closed but not watched to the end is the pair that means no reward.
        Assert.False(network.IsRewardAdWatchingComplete());
    }

    [Fact]
    public void Unit_ids_not_of_the_network_form_fail_every_load()
    {
        // Only the rewarded and banner ids are replaced; the interstitial keeps its default and
        // still loads.
        using var ads = new AdFixture(0, $"{AdSettings.RewardIdKey}=my-reward", $"{AdSettings.BannerIdKey}=ca-app-pub-1/2");
        var facade = ads.StartAndLoad();

        Assert.False(facade.ShowRewardAd(() => { }));
        // The banner object is made all the same, but it never becomes loaded.
        Assert.False(Assert.Single(ads.Sdk.Banners).IsLoaded);
        Assert.Equal([ServiceTexts.NoAdvert], ads.Notices);
        Assert.True(facade.ShowInterstitial()); // its id is fine
    }

    [Fact]
    public void Events_are_raised_on_the_network_thread_not_the_main_thread()
    {
        using var ads = new AdFixture();
        var facade = ads.StartAndLoad();
        var threads = new List<int>();
        // The list is filled from another thread, so each add takes the lock.
        ads.Sdk.RewardedVideo.OnAdRewarded += () => { lock (threads) threads.Add(Environment.CurrentManagedThreadId); };
        ads.Sdk.RewardedVideo.OnAdClosed += () => { lock (threads) threads.Add(Environment.CurrentManagedThreadId); };

        facade.ShowRewardAd(() => { });
        ads.WatchToTheEnd();
        ads.ClickClose();
        ads.Host.Step();

        // Two entries, one for the reward and one for the close, both from the network's own
        // thread.
        Assert.Equal([ads.Sdk.EventThreadId, ads.Sdk.EventThreadId], threads);
        Assert.NotEqual(Environment.CurrentManagedThreadId, ads.Sdk.EventThreadId);
    }

    [Fact]
    public void The_seeded_failures_repeat_for_the_same_seed()
    {
        static bool[] Run(int seed)
        {
            using var ads = new AdFixture();
            // Takes the place of the service the fixture made, which has its own seed; the fixture
            // still supplies the host and the settings.
            var sdk = SimulatedAdService.Use(new SimulatedAdService(0.5, seed) { WaitForEvents = true });
            var results = new List<bool>();
            sdk.Initialize(() => { });
            // The network must have started before the first load is asked for.
            ads.Host.RunFor(1);
            for (var i = 0; i < 12; i++)
            {
                var ad = new SimulatedInterstitialAd(sdk, AdSettings.DefaultInterstitialId);
                ad.LoadAd();
                // Each load ends before the next begins, so the random draws fall in the same
                // order in each run.
                ads.Host.RunFor(1.5f);
                results.Add(ad.IsLoaded());
            }

            return [.. results];
        }

        var first = Run(3);
        Assert.Equal(first, Run(3));
        // A run of only successes or only failures would repeat whatever the seed, so both
        // outcomes must occur.
        Assert.Contains(true, first);
        Assert.Contains(false, first);
    }
}
