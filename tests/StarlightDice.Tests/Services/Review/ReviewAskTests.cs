using StarlightDice.Content;
using StarlightDice.Engine.Config;
using StarlightDice.Engine.Hosting;
using StarlightDice.Engine.Platform;
using StarlightDice.Engine.Storage;
using StarlightDice.Player;
using StarlightDice.Services.Review;
using StarlightDice.UI;

namespace StarlightDice.Tests.Services.Review;

/// <summary>The desktop's own rating ask: shown once per version, the page opened only on Rate, never again after Rate or Never.</summary>
public sealed class ReviewAskTests : IDisposable
{
    private const string Page = "https://127.0.0.1/starlight-dice";

    private readonly HeadlessHost _host = new();
    private readonly RecordingUrlOpener _opener = new();

    public ReviewAskTests()
    {
        UseSettings($"{StoreSettings.DesktopUrlKey}={Page}");
        UrlOpener.Use(_opener);
        ShellHolder.Ensure();
        PlayerDataManager.Instance.LoadData();
        AppReviewManager.review = new Review_Desktop();
        SystemInfo.AppVersion = "1.0.3";
        _host.Step();
    }

    public void Dispose() => _host.Dispose();

    private static void UseSettings(params string[] settings) =>
        Settings.Use(SettingsTable.Load(null, null, null, settings.SelectMany(s => new[] { "--set", s }).ToArray()));

    /// <summary>A chapter clear's request; the ask, if one comes, once it is open.</summary>
    private PopupReviewAsk? ChapterClear()
    {
        AppReviewManager.GoToReview_API(null);
        _host.RunFor(ReviewAsk.Delay + 0.6f);
        return PopupManager.Instance.GetCurrentPopup() as PopupReviewAsk;
    }

    [Fact]
    public void The_ask_comes_a_moment_after_the_clear_and_opens_the_page_only_on_rate_then_never_again()
    {
        AppReviewManager.GoToReview_API(null);
        _host.RunFor(0.5f);
        Assert.Null(PopupManager.Instance.GetCurrentPopup());
        _host.RunFor(ReviewAsk.Delay);
        var ask = Assert.IsType<PopupReviewAsk>(PopupManager.Instance.GetCurrentPopup());
        Assert.Empty(_opener.Opened);

        ask.buttonRate!.Press();
        _host.RunFor(0.5f);
        Assert.Equal([Page], _opener.Opened);
        Assert.Null(PopupManager.Instance.GetCurrentPopup());
        Assert.True(PlayerDataManager.Instance.userData!.commonData.isRated);
        Assert.Contains("\"isRated\":true", Preferences.GetString(PlayerDataManager.SaveKey), StringComparison.Ordinal);

        // Rated: not in this version, nor in the next.
        Assert.Null(ChapterClear());
        SystemInfo.AppVersion = "1.1.0";
        Assert.Null(ChapterClear());
        Assert.Single(_opener.Opened);
    }

    [Theory]
    [InlineData(ReviewAnswer.Later, true)]
    [InlineData(ReviewAnswer.Never, false)]
    public void Later_waits_for_the_next_version_never_does_not(ReviewAnswer answer, bool askedInTheNextVersion)
    {
        var ask = ChapterClear()!;
        (answer == ReviewAnswer.Later ? ask.buttonLater : ask.buttonNever)!.Press();
        _host.RunFor(0.5f);
        Assert.Null(PopupManager.Instance.GetCurrentPopup());

        Assert.Null(ChapterClear());
        SystemInfo.AppVersion = "1.1.0";
        Assert.Equal(askedInTheNextVersion, ChapterClear() is not null);
        Assert.Empty(_opener.Opened);
        Assert.False(PlayerDataManager.Instance.userData!.commonData.isRated);
    }

    [Fact]
    public void Closed_by_a_tap_beside_it_it_counts_as_later()
    {
        Assert.NotNull(ChapterClear());
        PopupManager.Instance.CloseByBackBlock();
        _host.RunFor(0.5f);
        Assert.Null(PopupManager.Instance.GetCurrentPopup());
        Assert.Null(ChapterClear());
        Assert.Empty(_opener.Opened);
    }

    [Theory]
    [InlineData("")]
    // Plain http to a host elsewhere (one that can never resolve); the opener only records.
    [InlineData("http://rate.invalid/starlight-dice")]
    [InlineData("javascript:alert(1)")]
    public void Without_a_usable_page_nothing_is_asked_and_nothing_opens(string page)
    {
        UseSettings($"{StoreSettings.DesktopUrlKey}={page}");
        var callbacks = 0;
        AppReviewManager.GoToReview_API(() => callbacks++);
        _host.RunFor(ReviewAsk.Delay + 0.6f);
        Assert.Null(PopupManager.Instance.GetCurrentPopup());
        Assert.Empty(_opener.Opened);
        Assert.Equal(1, callbacks);
    }

    [Theory]
    [InlineData("")]
    [InlineData("{\"askedVersion\":\"1.0.3\"")]
    [InlineData("[1,2]")]
    public void A_missing_or_damaged_note_asks_again_and_an_old_record_loads(string kept)
    {
        // A record from before the ask: no note beside it, or a note that cannot be read.
        Preferences.SetString(PlayerDataManager.SaveKey, "{\"commonData\":{\"coin\":7,\"energy\":20,\"isRated\":false,\"energyRecoverStartTime\":\"\"}}");
        if (kept.Length > 0)
        {
            Preferences.SetString(ReviewAsk.StateKey, kept);
        }

        PlayerDataManager.Instance.LoadData();
        Assert.Equal(7, PlayerDataManager.Instance.userData!.commonData.coin);
        Assert.NotNull(ChapterClear());
    }

    [Fact]
    public void The_update_questions_store_button_opens_the_desktop_page()
    {
        AppReviewManager.GoToReview_URL(null);
        Assert.Equal([Page], _opener.Opened);
    }
}
