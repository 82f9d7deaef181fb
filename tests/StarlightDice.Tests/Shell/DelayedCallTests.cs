/*
 * Checks that delayed calls and coroutines run at the right frame and outlive the scene that
 * started them. Time moves only when a test steps the headless host, so results can be stated as
 * exact frame numbers.
 */
using System.Collections;
using StarlightDice.Engine;
using StarlightDice.Engine.Hosting;
using StarlightDice.Shell;

namespace StarlightDice.Tests.Shell;

public sealed class DelayedCallTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Theory]
    [InlineData(0f, 1)]
    [InlineData(0.5f, 30)]
    [InlineData(-1f, 1)]
    public void RunDelay_runs_once_after_the_delay_and_never_inside_the_call(float delay, int frame)
    {
        // Stores the frame number of each run. At 60 frames a second 0.5 s ends on frame 30, while
        // zero and negative delays wait for frame 1. The host runs on for a full second, so a
        // repeated run would appear in the list.
        var runs = new List<int>();
        Run.RunDelay(delay, () => runs.Add(Time.FrameCount));
        Assert.Empty(runs);
        _host.RunFor(1f);
        Assert.Equal([frame], runs);
    }

    [Fact]
    public void A_delayed_call_fires_after_a_scene_switch_during_its_delay()
    {
        SceneManager.RegisterBuilder("One", _ => new Node("one"));
        SceneManager.RegisterBuilder("Two", _ => new Node("two"));
        SceneManager.LoadScene("One");
        var fired = false;
        Run.RunDelay(0.5f, () => fired = true);
        _host.RunFor(0.25f);
        // The scene changes at 0.25 s, halfway through the delay; the run then goes on to 0.75 s,
        // past the due time.
        SceneManager.LoadScene("Two");
        _host.RunFor(0.5f);
        Assert.True(fired);
        // A null action is accepted, and its delay is run out to show that nothing throws when it
        // falls due.
        Run.RunDelay(0.1f, null);
        _host.RunFor(0.2f);
    }

    [Fact]
    public void DoRoutine_runs_a_routine_on_the_persistent_runner()
    {
        var steps = 0;
        IEnumerator Work()
        {
            steps++;
            yield return null;
            steps++;
        }

        // The routine runs to its first yield inside this call, so steps is already 1; the rest
        // waits for the next frame.
        StaticRoutine.DoRoutine(Work());
        Assert.Equal(1, steps);
        Assert.True(StaticRoutine.instance.Node.IsPersistent);
        _host.Step();
        Assert.Equal(2, steps);
    }

    [Fact]
    public void DontDestoryObject_marks_its_holder_when_it_starts()
    {
        var holder = new Node("holder");
        holder.AddComponent<DontDestoryObject>();
        // Adding the component is not enough: the node becomes persistent when the first frame
        // starts it, so a scene change before that would find it unmarked.
        Assert.False(holder.IsPersistent);
        _host.Step();
        Assert.True(holder.IsPersistent);
    }
}
