using System.Collections;
using StarlightDice.Engine;
using StarlightDice.Engine.Hosting;

namespace StarlightDice.Engine.Tests.Routines;

public sealed class RoutineTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly Runner _runner;
    private readonly List<string> _log = [];

    public RoutineTests() => _runner = new Node("runner").AddComponent<Runner>();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// An empty component is enough: it only serves as the owner whose node decides whether
    /// routines may start and when they end.
    /// </summary>
    private sealed class Runner : Component
    {
    }

    /// <summary>
    /// Yields each wait in turn and logs the frame on which it resumed. Because of params, a lone
    /// null argument would become the array itself and break waits.Length, so callers wanting a
    /// single null wait pass [null].
    /// </summary>
    private IEnumerator Steps(params object?[] waits)
    {
        _log.Add("step0");
        for (var i = 0; i < waits.Length; i++)
        {
            yield return waits[i];
            _log.Add($"step{i + 1}@{Time.FrameCount}");
        }
    }

    [Fact]
    public void The_first_step_runs_inside_the_start_call()
    {
        _runner.StartRoutine(Steps([null]));
        Assert.Equal(["step0"], _log);
    }

    [Fact]
    public void Null_waits_exactly_one_frame()
    {
        _runner.StartRoutine(Steps(null, null));
        _host.Step();
        _host.Step();
        Assert.Equal(["step0", "step1@1", "step2@2"], _log);
    }

    [Theory]
    [InlineData(1f, 1f, 0.25f, 4)] // 1 s at normal speed: four frames of 0.25 s
    [InlineData(1f, 0.5f, 0.25f, 8)] // half speed game time takes twice as many frames
    [InlineData(0f, 1f, 0.25f, 1)] // zero still waits for the next frame
    public void WaitForSeconds_counts_game_time(float seconds, float timeScale, float dt, int expectedFrame)
    {
        Time.TimeScale = timeScale;
        _runner.StartRoutine(Steps(new WaitForSeconds(seconds)));
        // Ends as soon as the second entry appears. The limit of 20 frames, well above the 8
        // needed, stops a wait that never finishes from hanging the test.
        for (var i = 0; i < 20 && _log.Count < 2; i++)
        {
            _host.Step(dt);
        }

        Assert.Equal($"step1@{expectedFrame}", _log[1]);
    }

    [Fact]
    public void WaitForSecondsRealtime_ignores_the_time_scale()
    {
        // Game time stands still at scale 0, so only real time can end the wait: 0.5 s in frames
        // of 0.25 s is two frames.
        Time.TimeScale = 0f;
        _runner.StartRoutine(Steps(new WaitForSecondsRealtime(0.5f)));
        _host.RunFor(0.5f, 0.25f);
        Assert.Equal(["step0", "step1@2"], _log);
    }

    [Fact]
    public void WaitUntil_passes_at_once_when_already_true_and_otherwise_polls_each_frame()
    {
        var flag = false;
        // The first condition holds already, so step1 is logged within the start call. The second
        // is false in frames 1 and 2 and passes in frame 3.
        _runner.StartRoutine(Steps(new WaitUntil(() => true), new WaitUntil(() => flag)));
        Assert.Equal(["step0", "step1@0"], _log);
        _host.Step();
        _host.Step();
        flag = true;
        _host.Step();
        Assert.Equal("step2@3", _log[^1]);
    }

    [Fact]
    public void A_nested_routine_runs_to_its_end_before_the_outer_one_goes_on()
    {
        IEnumerator Inner()
        {
            _log.Add("inner0");
            yield return null;
            _log.Add("inner1");
        }

        IEnumerator Outer()
        {
            _log.Add("outer0");
            // Yielding an enumerator runs it as part of this routine: its first step happens in
            // the same call, and the outer one continues in the very frame the inner one ends,
            // with no extra frame between.
            yield return Inner();
            _log.Add($"outer1@{Time.FrameCount}");
        }

        _runner.StartRoutine(Outer());
        Assert.Equal(["outer0", "inner0"], _log);
        _host.Step();
        Assert.Equal(["outer0", "inner0", "inner1", "outer1@1"], _log);
    }

    [Fact]
    public void Yielding_a_handle_waits_for_that_routine()
    {
        var inner = _runner.StartRoutine(Steps(new WaitForSeconds(0.5f)));
        IEnumerator Waiter()
        {
            // Yielding a handle waits for a routine that is already running and does not start it
            // again. Both end within the second 0.25 s frame.
            yield return inner;
            _log.Add("waiter done");
        }

        var waiter = _runner.StartRoutine(Waiter());
        _host.RunFor(0.25f, 0.25f);
        Assert.True(waiter.IsRunning);
        _host.RunFor(0.25f, 0.25f);
        Assert.Equal("waiter done", _log[^1]);
        Assert.False(waiter.IsRunning);
    }

    [Fact]
    public void Stop_by_handle_and_stop_all_end_routines_and_stopping_twice_changes_nothing()
    {
        var a = _runner.StartRoutine(Steps(null, null, null));
        var b = _runner.StartRoutine(Steps(null, null, null));
        _runner.StopRoutine(a);
        _runner.StopRoutine(a);
        _host.Step();
        Assert.False(a.IsRunning);
        Assert.True(b.IsRunning);

        _runner.StopAllRoutines();
        _host.Step();
        Assert.False(b.IsRunning);
        // The shared Finished handle belongs to no running routine and must be accepted just as
        // quietly.
        _runner.StopRoutine(RoutineHandle.Finished);
    }

    [Fact]
    public void A_throwing_step_ends_only_that_routine()
    {
        IEnumerator Bad()
        {
            yield return null;
            throw new InvalidOperationException("bad step");
        }

        var bad = _runner.StartRoutine(Bad());
        var good = _runner.StartRoutine(Steps(null, null));
        // The first step makes Bad throw. Step itself must not throw, and the other routine still
        // has to get its turn in this frame and the next.
        _host.Step();
        _host.Step();
        Assert.False(bad.IsRunning);
        Assert.Equal("step2@2", _log[^1]);
        // The exception surfaces as a logged error, which is looked up by its message.
        Assert.True(_host.ExpectError("bad step"));
        Assert.False(good.IsRunning);
    }

    [Fact]
    public void Destroying_the_owner_stops_its_routines()
    {
        var handle = _runner.StartRoutine(Steps(null, null));
        // The routine is due to resume on the next step; destroying its owner first means step1 is
        // never logged.
        Node.Destroy(_runner.Node);
        _host.Step();
        Assert.False(handle.IsRunning);
        Assert.Equal(["step0"], _log);
    }

    [Fact]
    public void A_routine_cannot_start_on_an_inactive_node()
    {
        _runner.Node.SetActive(false);
        // A refused start still returns a handle, one that is not running. Not even the first step
        // executes, and an error is logged.
        var handle = _runner.StartRoutine(Steps([null]));
        Assert.False(handle.IsRunning);
        Assert.Empty(_log);
        Assert.True(_host.ExpectError("could not start"));
    }

    [Fact]
    public void End_of_frame_waits_yielded_at_the_end_of_a_frame_resume_one_frame_later()
    {
        // Resuming at the end of frame 1 yields the same instance again. That second wait must
        // hold until frame 2 ends; served in the same pass, both steps would carry frame 1.
        _runner.StartRoutine(Steps(WaitForEndOfFrame.Instance, WaitForEndOfFrame.Instance));
        _host.Step();
        Assert.Equal("step1@1", _log[^1]);
        _host.Step();
        Assert.Equal("step2@2", _log[^1]);
    }
}
