/*
 * Drives the loading overlay frame by frame on a headless host and checks its fade in, its fade
 * out and when it counts as shown. The constructor starts the first test scene before it takes
 * Loading.Instance, and the tests then read opacity and text straight from that live overlay.
 */
using StarlightDice.Engine;
using StarlightDice.Engine.Hosting;
using StarlightDice.Shell;

namespace StarlightDice.Tests.Shell;

public sealed class LoadingOverlayTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly Loading _loading;

    public LoadingOverlayTests()
    {
        ShellTestScenes.Start(_host);
        _loading = Loading.Instance;
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void It_fades_in_and_a_second_show_changes_only_the_message()
    {
        _loading.ShowLoading("불러오는 중");
        Assert.True(_loading.IsLoading());
        _host.RunFor(0.1f);
        var half = _loading.loadingUI!.Alpha;
        Assert.InRange(half, 0.2f, 0.95f);

        _loading.ShowLoading("조금만 기다려 주세요");
        _host.Step();
        Assert.Equal("조금만 기다려 주세요", _loading.loadingText!.Text);
        // The second call must not restart the fade, so the opacity may not drop below the value
        // reached before it.
        Assert.True(_loading.loadingUI.Alpha >= half);
        _host.RunFor(0.15f);
        Assert.Equal(1f, _loading.loadingUI.Alpha);
    }

    [Theory]
    [InlineData(1.0f, 0.2f)]
    [InlineData(0.5f, 0.1f)]
    public void Hiding_takes_the_time_its_opacity_needs_and_it_counts_as_shown_until_then(float alpha, float seconds)
    {
        _loading.ShowLoading("");
        _host.RunFor(0.3f);
        // Opacity is set by hand and the running tween is killed, so the fade out starts from
        // exactly this value. The expected time is 0.2 s per unit of opacity: 0.5 needs 0.1 s.
        _loading.loadingUI!.Alpha = alpha;
        Engine.Tweens.Kill(_loading.loadingUI);

        var start = _host.Clock.Seconds;
        _loading.HideLoading();
        _host.RunUntil(() => !_loading.IsLoading());
        Assert.InRange(_host.Clock.Seconds - start, seconds, seconds + (2 * HeadlessHost.DefaultFrame));
    }

    [Fact]
    public void Hiding_when_not_shown_does_nothing()
    {
        _loading.HideLoading();
        Assert.False(_loading.IsLoading());
        Assert.False(_loading.loadingUI!.Node.ActiveSelf);
    }
}
