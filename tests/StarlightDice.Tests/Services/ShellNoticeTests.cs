/*
 * Runs the advert and review services together with the real shell, to see that their messages
 * arrive in actual popups and overlays instead of recorders. The constructor creates the app
 * holder and runs one frame before a test begins, as the popups and the overlay depend on it. Each
 * test then installs its simulated service or page opener, triggers the action, lets the host run
 * on, and reads the popup manager, the loading state or the key count of the scene.
 */
using StarlightDice.Content;
using StarlightDice.Engine;
using StarlightDice.Engine.Hosting;
using StarlightDice.Engine.Platform;
using StarlightDice.Services;
using StarlightDice.Services.Ads;
using StarlightDice.Services.Ads.Simulated;
using StarlightDice.Services.Review;
using StarlightDice.Shell;
using StarlightDice.UI;

namespace StarlightDice.Tests.Services;

/// <summary>What the services show through the shell: the notice popup and the loading overlay of the app holder.</summary>
public sealed class ShellNoticeTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public ShellNoticeTests()
    {
        ShellHolder.Ensure();
        _host.Step();
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void With_no_video_the_player_reads_why_in_the_notice_popup()
    {
        // A fail rate of 1 makes each simulated load fail, so after three seconds there is still
        // no video to show.
        SimulatedAdService.Use(new SimulatedAdService(failRate: 1, seed: 1) { WaitForEvents = true });
        var facade = AdNetworkManager.Instance;
        _host.RunFor(3);

        // The refusal is returned at once; the popup is given half a second of frames to open.
        Assert.False(facade.ShowRewardAd(() => { }));
        _host.RunFor(0.5f);

        Assert.Equal(E_Popup.PopupNotice, PopupManager.Instance.GetCurrentPopupType());
        Assert.Equal(ServiceTexts.NoAdvert, ((PopupNotice)PopupManager.Instance.GetCurrentPopup()!).textDesc!.Text);
        // Drawn, wrapped to the popup's width.
        Assert.Contains(_host.DrawList.Texts(), t => t.Length > 5 && ServiceTexts.NoAdvert.StartsWith(t, StringComparison.Ordinal));
        _host.AssertNoUnexpectedErrors();
    }

    [Fact]
    public void The_back_key_closes_a_video_on_screen_without_reward_and_reaches_the_scene_only_afterwards()
    {
        SimulatedAdService.Use(new SimulatedAdService(failRate: 0, seed: 1) { WaitForEvents = true });
        // The test scene's root counts the Escape presses that reach it, which is how a key
        // swallowed by the video can be told from one passed on.
        StarlightDice.Tests.Shell.ShellTestScenes.Start(_host);
        var root = StarlightDice.Tests.Shell.ShellTestScenes.Root;
        var facade = AdNetworkManager.Instance;
        _host.RunFor(3);
        var granted = 0;

        Assert.True(facade.ShowRewardAd(() => granted++));
        _host.RunFor(1);
        _host.PressKey(Engine.Input.Key.Escape);
        _host.RunFor(0.5f);

        Assert.Null(SimulatedAdService.Shared.Showing);
        // The first press is used up by the video: no reward is granted and the scene has not seen
        // the key.
        Assert.Equal((0, 0), (granted, root.EscapePresses));

        // With the video gone, the same key must now reach the scene, exactly once.
        _host.PressKey(Engine.Input.Key.Escape);
        _host.Step();
        Assert.Equal(1, root.EscapePresses);
    }

    [Fact]
    public void The_review_flow_shows_the_loading_overlay_and_a_page_the_browser_cannot_open_in_a_notice()
    {
        UrlOpener.Use(new RecordingUrlOpener { FailWith = "xdg-open could not be started" });

        AppReviewManager.GoToReview_API(null);
        // Checked before any frame runs: the overlay has to cover the screen from the call
        // onwards.
        Assert.True(Loading.IsLoadingNow);
        _host.RunFor(1);

        Assert.False(Loading.IsLoadingNow);
        Assert.Equal(E_Popup.PopupNotice, PopupManager.Instance.GetCurrentPopupType());
        var text = ((PopupNotice)PopupManager.Instance.GetCurrentPopup()!).textDesc!.Text;
        // The address stands alone on the last line of the notice. It is built with
        // StorePage.Android, so the test follows the package identifier in use.
        Assert.EndsWith("\n" + StorePage.Android(SystemInfo.PackageIdentifier), text);
        _host.AssertNoUnexpectedErrors();
    }
}
