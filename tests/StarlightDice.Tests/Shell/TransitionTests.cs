/*
 * Runs the cover and reveal routines of the scene overlay and checks their timing and what the
 * screen shows meanwhile. Most tests start LoadingStart and LoadingEnd directly on the manager,
 * without a scene load between them. The last one goes through full scene switches and plays the
 * part of the graphics backend, filling capture requests after each frame. Looks are found by
 * using LoadingType as an index into loadingAnimation.
 */
using StarlightDice.Engine;
using StarlightDice.Engine.Hosting;
using StarlightDice.Engine.Platform;
using StarlightDice.Engine.Rendering;
using StarlightDice.Shell;

namespace StarlightDice.Tests.Shell;

public sealed class TransitionTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly SceneControlManager _manager;

    public TransitionTests() => _manager = ShellTestScenes.Start(_host);

    public void Dispose() => _host.Dispose();

    private SceneLoading Overlay => _manager.sceneLoading!;

    [Theory]
    [InlineData(LoadingType.Fade_Default)]
    [InlineData(LoadingType.Dissolve)]
    [InlineData(LoadingType.Bat)]
    public void The_cover_routine_ends_a_frame_after_its_state_has_played(LoadingType look)
    {
        var animator = Overlay.loadingAnimation[(int)look]!;
        var start = _host.Clock.Seconds;
        var cover = _manager.StartRoutine(Overlay.LoadingStart(look));
        // The routine runs up to its first wait inside StartRoutine, so the animator is already on
        // and in its start state before any frame has passed.
        Assert.True(animator.Node.ActiveSelf);
        Assert.Equal(SceneLoading.StartState, animator.CurrentStateName);
        // Read while the start state is current, because the call returns the length of whichever
        // state is playing.
        var length = animator.GetCurrentStateLength(0);
        Assert.True(length > 0);

        _host.RunUntil(() => !cover.IsRunning);
        // The cover may not end early. Up to two frames more are allowed for noticing the end,
        // plus a sliver for rounding.
        Assert.InRange(_host.Clock.Seconds - start, length, length + (2 * HeadlessHost.DefaultFrame) + 1e-4);

        var reveal = _manager.StartRoutine(Overlay.LoadingEnd(look));
        _host.RunUntil(() => !reveal.IsRunning);
        Assert.False(animator.Node.ActiveSelf);
    }

    [Fact]
    public void No_look_ends_both_routines_at_once()
    {
        // With no look there is nothing to wait for, so both routines finish inside StartRoutine,
        // and a switch spends no frames on them.
        Assert.False(_manager.StartRoutine(Overlay.LoadingStart(LoadingType.None)).IsRunning);
        Assert.False(_manager.StartRoutine(Overlay.LoadingEnd(LoadingType.None)).IsRunning);
    }

    [Fact]
    public void The_fade_covers_the_screen_in_night_by_the_end_of_its_cover()
    {
        var fade = Overlay.loadingAnimation[(int)LoadingType.Fade_Default]!.Node.GetComponent<SceneLoadingFade>()!;
        var cover = _manager.StartRoutine(Overlay.LoadingStart(LoadingType.Fade_Default));
        _host.RunFor(0.2f);
        // Partway through, the cover must be neither clear nor solid, which shows a gradual fade
        // and not a jump.
        Assert.InRange(fade.cover!.Color.A, 0.05f, 0.95f);
        _host.RunUntil(() => !cover.IsRunning);
        Assert.Equal(1f, fade.cover.Color.A, 3);
    }

    [Fact]
    public void Without_a_capture_the_dissolve_covers_in_plain_night_and_logs_it_once()
    {
        var dissolve = Overlay.loadingAnimation[(int)LoadingType.Dissolve]!.Node.GetComponent<SceneLoading_Dissolve>()!;
        // No one fills the capture request here, so each round falls back to the plain color.
        // Three rounds show that the warning is logged once and not once per cover.
        for (var i = 0; i < 3; i++)
        {
            var cover = _manager.StartRoutine(Overlay.LoadingStart(LoadingType.Dissolve));
            _host.RunUntil(() => !cover.IsRunning);
            _host.Step();
            Assert.True(dissolve.image!.Enabled);
            Assert.Null(dissolve.image.Picture);
            // A threshold of 0 means nothing has burned away yet, so the plain image still covers
            // the whole screen.
            Assert.Equal(0f, dissolve.Material!.GetFloat("threshold"), 3);
            Assert.Equal(dissolve.plainColor, dissolve.image.Color);
            Assert.Equal(0, ScreenCapture.LiveCount);
            var reveal = _manager.StartRoutine(Overlay.LoadingEnd(LoadingType.Dissolve));
            _host.RunUntil(() => !reveal.IsRunning);
        }

        Assert.Single(_host.Warnings, w => w.Message.Contains("cannot be captured", StringComparison.Ordinal));
        Assert.Equal(0, ScreenCapture.LiveCount);
    }

    [Fact]
    public void A_captured_still_covers_at_once_burns_away_and_is_released_after_every_switch()
    {
        // A capture that has pixels behind it, as the desktop's does.
        ScreenCapture.ReleaseHandler = _ => { };
        var dissolve = Overlay.loadingAnimation[(int)LoadingType.Dissolve]!.Node.GetComponent<SceneLoading_Dissolve>()!;
        var thresholds = new List<float>();
        // Even rounds go to Lobby and odd ones to Game, so each switch leads to a different scene.
        // Checking the live count after each of the 50 catches a single leaked still at the switch
        // that leaked it.
        for (var i = 0; i < 50; i++)
        {
            _manager.LoadSceneAsync(i % 2 == 0 ? E_SCENE.Lobby : E_SCENE.Game, LoadingType.Dissolve, 0, 0);
            var captured = false;
            while (_manager.IsSwitching)
            {
                // Noted before the step, because a still that arrives at the end of this frame
                // can't be on screen until the next one.
                var stillBefore = dissolve.loadingTexture;
                StepWithCapture();
                captured |= dissolve.loadingTexture is not null;
                if (stillBefore is not null && dissolve.image!.Enabled)
                {
                    // From the frame after the capture, the still itself is what covers the screen.
                    Assert.Same(stillBefore, dissolve.image.Picture);
                    if (i == 0)
                    {
                        thresholds.Add(dissolve.Material!.GetFloat("threshold"));
                    }
                }
            }

            Assert.True(captured, $"switch {i}");
            Assert.Equal(0, ScreenCapture.LiveCount);
        }

        // The burn starts at 0, gets past 0.8 and never runs backwards: sorting the samples must
        // leave their order unchanged. Equal neighbours are allowed.
        Assert.Equal(0f, thresholds[0]);
        Assert.True(thresholds[^1] > 0.8f);
        Assert.Equal(thresholds.Order(), thresholds);
    }

    private int _captures;

    /// <summary>
    /// Takes the place of the host's own step. It moves the clock one frame, runs the frame, then
    /// fills captures requested during it, so a still arrives after the frame that asked for it.
    /// </summary>
    private void StepWithCapture()
    {
        _host.Clock.Advance(HeadlessHost.DefaultFrame);
        _host.Loop.RunFrame();
        // Each capture is a new Picture with its own number, so Assert.Same can tell the current
        // still from an earlier one.
        ScreenCapture.CompletePending(() => new Picture($"capture {++_captures}", "", 720, 1280, new RectI(0, 0, 720, 1280)) { BackendHandle = new object() });
    }
}
