using StarlightDice.Engine;
using StarlightDice.Engine.Config;
using StarlightDice.Engine.Hosting;
using StarlightDice.Engine.Platform;
using StarlightDice.Services;
using StarlightDice.Services.Review;

namespace StarlightDice.Tests.Services.Review;

/// <summary>The review flow and its fall-back to the store page, with a recording page opener.</summary>
public sealed class StoreReviewTests : IDisposable
{
    /// <summary>
    /// The page expected when no store setting is given, or when a given one is turned down.
    /// </summary>
    private const string AndroidPage = "https://play.google.com/store/apps/details?id=com.starlightdice.game";

    private readonly HeadlessHost _host = new();
    private readonly RecordingUrlOpener _opener = new();
    private readonly List<string> _overlay = [];
    private readonly List<string> _notices = [];
    private int _callbacks;

    public StoreReviewTests()
    {
        UrlOpener.Use(_opener);
        // The message is appended to "show:", so a bare "show:" in the assertions means the
        // overlay was shown without text.
        LoadingOverlay.Use(m => _overlay.Add("show:" + m), () => _overlay.Add("hide"));
        PlayerNotice.Use(_notices.Add);
    }

    public void Dispose() => _host.Dispose();

    private void Callback() => _callbacks++;

    private static void UseSettings(params string[] settings) =>
        Settings.Use(SettingsTable.Load(null, null, null, settings.SelectMany(s => new[] { "--set", s }).ToArray()));

    [Fact]
    public void Without_a_review_service_a_chapter_clear_opens_the_store_page_and_hides_the_overlay()
    {
        AppReviewManager.GoToReview_API(Callback);
        // The overlay appears within the call itself, while the page waits for a later frame.
        Assert.Equal(["show:"], _overlay);
        Assert.Empty(_opener.Opened);

        _host.RunFor(0.2f);

        Assert.Equal([AndroidPage], _opener.Opened);
        Assert.Equal(["show:", "hide"], _overlay);
        Assert.Equal(1, _callbacks);
        Assert.Empty(_notices);
    }

    /// <summary>
    /// With no failure the store page stays closed. A failed request or a failed launch each leads
    /// to the page.
    /// </summary>
    [Theory]
    [InlineData(false, false, false)]
    [InlineData(true, false, true)]
    [InlineData(false, true, true)]
    public void The_in_app_flow_falls_back_to_the_store_page_when_either_step_fails(bool requestFails, bool launchFails, bool pageOpened)
    {
        var client = new ScriptedReviewClient(requestFails, launchFails);
        Review_Android.reviewManager = client;

        AppReviewManager.GoToReview_API(Callback);
        _host.RunFor(0.5f);

        Assert.Equal(pageOpened ? [AndroidPage] : [], _opener.Opened);
        // When the request fails there is no review info to launch with, so the launch step must
        // not be tried.
        Assert.Equal(requestFails ? 0 : 1, client.Launches);
        // Whichever way the flow ends, the overlay is hidden once and the callback runs once; a
        // missed hide would leave the player behind the overlay.
        Assert.Equal(["show:", "hide"], _overlay);
        Assert.Equal(1, _callbacks);
    }

    [Fact]
    public void The_flow_survives_a_scene_switch()
    {
        // Each of the two steps takes 20 frames, so the request is still open when the scene
        // changes after one frame. About 40 frames are needed in all, which fit into the second
        // run below at 60 frames a second.
        Review_Android.reviewManager = new ScriptedReviewClient(false, false, frames: 20);
        AppReviewManager.GoToReview_API(Callback);
        _host.Step();

        SceneManager.RegisterBuilder("Elsewhere", _ => { });
        SceneManager.LoadScene("Elsewhere");
        _host.RunFor(1);

        Assert.Equal(1, _callbacks);
        Assert.Equal(["show:", "hide"], _overlay);
    }

    [Fact]
    public void Opening_the_page_without_a_callback_only_opens_the_page()
    {
        // The direct call accepts a null callback and leaves the overlay alone, unlike the full
        // flow.
        AppReviewManager.GoToReview_URL(null);
        _host.Step();

        Assert.Equal([AndroidPage], _opener.Opened);
        Assert.Empty(_overlay);
    }

    [Fact]
    public void Two_flows_at_once_run_independently()
    {
        // The second flow begins while the first is still waiting. Neither may swallow the other's
        // page or callback, so both counts are two.
        AppReviewManager.GoToReview_API(Callback);
        AppReviewManager.GoToReview_API(Callback);
        _host.RunFor(0.2f);

        Assert.Equal([AndroidPage, AndroidPage], _opener.Opened);
        Assert.Equal(2, _callbacks);
    }

    [Fact]
    public void With_no_store_set_the_android_page_opens()
    {
        // Without a store object both entry points fall back to the Android page, and no frame is
        // run here, so they must finish within the call.
        AppReviewManager.review = null;

        AppReviewManager.GoToReview_API(Callback);
        AppReviewManager.GoToReview_URL(Callback);

        Assert.Equal([AndroidPage, AndroidPage], _opener.Opened);
        Assert.Equal(2, _callbacks);
    }

    public static TheoryData<IReview, string> Stores => new()
    {
        { new Review_Android(), "https://127.0.0.1:8001/store/apps/details?id=com.example.dice%26x%3D1" },
        { new Review_Amazon(), "https://127.0.0.1:8002/gp/mas/dl/android?p=com.example.dice%26x%3D1" },
        { new Review_IOS(), "https://127.0.0.1:8003/app/id123456789" },
    };

    [Theory]
    [MemberData(nameof(Stores))]
    public void Each_store_builds_its_page_from_the_settings(IReview store, string expected)
    {
        UseSettings("store.androidHost=https://127.0.0.1:8001/", "store.amazonHost=https://127.0.0.1:8002", "store.iosHost=https://127.0.0.1:8003",
            "store.iosAppId=123456789", "package_id=com.example.dice&x=1");

        store.GoToReview_URL(Callback);

        Assert.Equal([expected], _opener.Opened);
        Assert.Equal(1, _callbacks);
    }

    [Theory]
    // Plain http to a host elsewhere (one that can never resolve); the opener only records.
    [InlineData("store.androidHost=http://play.invalid", "https://play.google.com/store/apps/details?id=com.starlightdice.game")]
    [InlineData("store.androidHost=https://127.0.0.1/path?", "https://play.google.com/store/apps/details?id=com.starlightdice.game")]
    [InlineData("store.iosAppId=1/../../x", "https://apps.apple.com/app/id0000000000")]
    public void Settings_that_would_change_the_page_give_way_to_the_defaults(string setting, string expected)
    {
        UseSettings(setting);
        IReview store = setting.StartsWith("store.ios", StringComparison.Ordinal) ? new Review_IOS() : new Review_Android();

        store.GoToReview_URL(null);

        Assert.Equal([expected], _opener.Opened);
        Assert.NotEmpty(_host.Warnings);
    }

    [Fact]
    public void When_the_browser_cannot_open_the_player_gets_the_address_to_copy()
    {
        _opener.FailWith = "xdg-open could not be started";

        AppReviewManager.GoToReview_API(Callback);
        _host.RunFor(0.2f);

        // A failed browser does not stop the flow: the notice carries the address, and the
        // callback and the hiding of the overlay still follow.
        Assert.Equal([ServiceTexts.OpenPageFailed(AndroidPage)], _notices);
        Assert.Contains(AndroidPage, _notices[0]);
        Assert.Equal(1, _callbacks);
        Assert.Equal(["show:", "hide"], _overlay);
    }

    /// <summary>A review service whose steps end after some frames, each failing or not as told.</summary>
    private sealed class ScriptedReviewClient(bool requestFails, bool launchFails, int frames = 2) : IStoreReviewClient
    {
        public int Launches { get; private set; }

        public ReviewOperation<ReviewInfo> RequestReviewFlow()
        {
            var op = new ReviewOperation<ReviewInfo>();
            // The operation is returned unfinished and completed later, so the caller has to wait
            // for it across frames as with a real service.
            Later(() => { if (requestFails) op.Fail("no service"); else op.Succeed(new ReviewInfo()); });
            return op;
        }

        public ReviewOperation<bool> LaunchReviewFlow(ReviewInfo info)
        {
            // Counted on entry, so a launch that is going to fail counts too.
            Launches++;
            var op = new ReviewOperation<bool>();
            Later(() => { if (launchFails) op.Fail("launch failed"); else op.Succeed(true); });
            return op;
        }

        private void Later(Action action)
        {
            // Each call has its own countdown; counting down frames itself would leave nothing for
            // the launch step after the request.
            var left = frames;
            void Tick()
            {
                // With frames = 2 the first Tick brings left to 1 and posts itself again, and the
                // second reaches 0 and runs the action. Even with 0 or 1 the action waits for the
                // first Tick and never runs inside Later.
                if (--left <= 0)
                {
                    action();
                }
                else
                {
                    MainThread.Post(Tick);
                }
            }

            MainThread.Post(Tick);
        }
    }
}
