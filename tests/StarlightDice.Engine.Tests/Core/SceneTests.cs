/*
 * Drives SceneManager through a headless host to pin down which nodes survive a load, when a
 * background load completes, when a new scene's components wake, and how an unknown name is
 * refused. The constructor starts each test with an empty probe journal and builders for scenes A
 * and B, each making one root node with a labelled probe. The tests load scenes directly and call
 * Step on the host when a frame has to pass.
 */
using System.Collections;
using StarlightDice.Engine;
using StarlightDice.Engine.Hosting;
using StarlightDice.Engine.Tests.Hosting;

namespace StarlightDice.Engine.Tests.Core;

public sealed class SceneTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public SceneTests()
    {
        Probe.Journal.Clear();
        SceneManager.RegisterBuilder("A", _ => new Node("a-root").AddComponent<Probe>().Label = "a");
        SceneManager.RegisterBuilder("B", _ => new Node("b-root").AddComponent<Probe>().Label = "b");
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Loading_a_scene_destroys_objects_that_are_not_persistent_and_keeps_persistent_ones_running()
    {
        SceneManager.LoadScene("A");
        var keeper = new Node("keeper").AddComponent<Probe>();
        keeper.Label = "k";
        SceneManager.MarkPersistent(keeper.Node);
        var ticks = 0;
        // Tick yields before it counts and never ends by itself. One Step after the load therefore
        // gives exactly 1 tick, and a stopped routine could only be the load's doing.
        var routine = keeper.StartRoutine(Tick(() => ticks++));
        var doomed = new Node("doomed");

        SceneManager.LoadScene("B");

        Assert.True(doomed.IsDestroyed);
        Assert.False(keeper.Node.IsDestroyed);
        Assert.True(keeper.Node.IsPersistent);
        Assert.Contains("a.OnDestroy", Probe.Journal);
        Assert.Equal("B", SceneManager.ActiveSceneName);
        _host.Step();
        Assert.True(routine.IsRunning);
        Assert.Equal(1, ticks);
        Assert.NotNull(SceneManager.FindNode("b-root"));
        Assert.Null(SceneManager.FindNode("a-root"));
    }

    private static IEnumerator Tick(Action tick)
    {
        while (true)
        {
            yield return null;
            tick();
        }
    }

    [Fact]
    public void A_background_load_waits_for_activation_and_reports_done_in_a_later_frame()
    {
        SceneManager.LoadScene("A");
        var op = SceneManager.LoadSceneAsync("B");
        op.AllowSceneActivation = false;
        Assert.False(op.IsDone);

        // With activation held back, extra frames change nothing: progress rests at 0.9 and A
        // stays active. Once activation is allowed, the next Step finishes the load.
        _host.Step();
        _host.Step();
        _host.Step();
        Assert.False(op.IsDone);
        Assert.Equal(0.9f, op.Progress);
        Assert.Equal("A", SceneManager.ActiveSceneName);

        op.AllowSceneActivation = true;
        _host.Step();
        Assert.True(op.IsDone);
        Assert.Equal(1f, op.Progress);
        Assert.Equal("B", SceneManager.ActiveSceneName);
    }

    [Fact]
    public void A_scene_wakes_only_once_it_is_fully_built()
    {
        Probe? second = null;
        SceneManager.RegisterBuilder("C", _ =>
        {
            // Finder comes first on purpose. If it woke as soon as it was added, no Probe would
            // exist yet and FoundInAwake would be null.
            new Node("first").AddComponent<Finder>();
            second = new Node("second").AddComponent<Probe>();
        });
        SceneManager.LoadScene("C");
        Assert.Same(second, Finder.FoundInAwake);
    }

    private sealed class Finder : Component
    {
        public static Probe? FoundInAwake;

        protected override void Awake() => FoundInAwake = SceneManager.FindFirst<Probe>();
    }

    [Fact]
    public void Loading_an_unknown_scene_is_refused_with_its_name()
    {
        var ex = Assert.Throws<InvalidOperationException>(() => SceneManager.LoadScene("Nowhere"));
        Assert.Contains("Nowhere", ex.Message);
    }
}
