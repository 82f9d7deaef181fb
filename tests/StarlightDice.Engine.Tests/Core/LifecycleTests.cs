/*
 * Steps a HeadlessHost frame by frame and checks when component hooks and routines run. Most tests
 * add a Probe, which writes each hook to the static Probe.Journal, and clear the journal just
 * before the action of interest. Others use small components and endless iterators that write to a
 * local list or counter. Together they cover frame order, activation, destruction, failing hooks,
 * changes made during an update and application notices.
 */
using System.Collections;
using StarlightDice.Engine;
using StarlightDice.Engine.Hosting;
using StarlightDice.Engine.Tests.Hosting;

namespace StarlightDice.Engine.Tests.Core;

public sealed class LifecycleTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    /// <summary>
    /// The journal is static and outlives a test, so entries left by another test would spoil the
    /// exact comparisons below.
    /// </summary>
    public LifecycleTests() => Probe.Journal.Clear();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Hooks_run_in_frame_order_and_start_runs_once_before_the_first_update()
    {
        var node = new Node("n");
        node.AddComponent<Probe>();
        // Both hooks run inside AddComponent, before any frame has passed; Start waits for the
        // first step.
        Assert.Equal(["p.Awake", "p.OnEnable"], Probe.Journal);

        Probe.Journal.Clear();
        // With a step of 0.02 seconds each of these two frames holds exactly one FixedUpdate. The
        // exact lists depend on that length.
        _host.Step(0.02f);
        Assert.Equal(["p.Start", "p.FixedUpdate", "p.Update", "p.LateUpdate"], Probe.Journal);

        Probe.Journal.Clear();
        _host.Step(0.02f);
        Assert.Equal(["p.FixedUpdate", "p.Update", "p.LateUpdate"], Probe.Journal);
    }

    [Fact]
    public void Frame_phases_interleave_updates_routines_late_updates_and_end_of_frame()
    {
        var order = new List<string>();
        var node = new Node("n");
        var c = node.AddComponent<Recorder>();
        c.Order = order;
        c.StartRoutine(FrameWaiter(order));
        c.StartRoutine(EndOfFrameWaiter(order));
        order.Clear();

        _host.Step();
        // A routine waiting on null resumes between Update and LateUpdate, and one waiting for the
        // end of the frame resumes after LateUpdate.
        Assert.Equal(["update", "routine-frame", "late", "routine-end"], order);
    }

    /// <summary>
    /// The yield comes before the entry, so starting the routine writes nothing and each resumption
    /// writes one line.
    /// </summary>
    private static IEnumerator FrameWaiter(List<string> order)
    {
        while (true)
        {
            yield return null;
            order.Add("routine-frame");
        }
    }

    private static IEnumerator EndOfFrameWaiter(List<string> order)
    {
        while (true)
        {
            yield return WaitForEndOfFrame.Instance;
            order.Add("routine-end");
        }
    }

    private sealed class Recorder : Component
    {
        public List<string> Order = [];

        protected override void Update() => Order.Add("update");

        protected override void LateUpdate() => Order.Add("late");
    }

    [Fact]
    public void Inactive_nodes_do_not_wake_until_activated()
    {
        var node = new Node("n");
        // The node is switched off before the component is added, since adding it to an active
        // node would wake it at once. Awake and OnEnable then run within SetActive(true), without
        // waiting for a frame.
        node.SetActive(false);
        node.AddComponent<Probe>();
        _host.Step();
        Assert.Empty(Probe.Journal);

        node.SetActive(true);
        Assert.Equal(["p.Awake", "p.OnEnable"], Probe.Journal);
        _host.Step();
        Assert.Contains("p.Start", Probe.Journal);
    }

    [Fact]
    public void Deactivating_a_parent_disables_children_and_stops_their_routines()
    {
        var parent = new Node("parent");
        var child = new Node("child", parent);
        var probe = child.AddComponent<Probe>();
        var handle = probe.StartRoutine(Forever());
        _host.Step();
        Probe.Journal.Clear();

        // Only the child has a component, so the single OnDisable entry must have come down from
        // the parent. The child's own flag stays true; only its state in the hierarchy changes.
        parent.SetActive(false);
        Assert.Equal(["p.OnDisable"], Probe.Journal);
        Assert.False(handle.IsRunning);
        Assert.False(child.ActiveInHierarchy);
        Assert.True(child.ActiveSelf);

        Probe.Journal.Clear();
        _host.Step();
        Assert.Empty(Probe.Journal);
    }

    private static IEnumerator Forever()
    {
        while (true)
        {
            yield return null;
        }
    }

    [Fact]
    public void Destroying_a_node_destroys_its_children_and_runs_their_destroy_hooks()
    {
        var parent = new Node("parent");
        parent.AddComponent<Probe>().Label = "a";
        var child = new Node("child", parent);
        var probe = child.AddComponent<Probe>();
        probe.Label = "b";
        Probe.Journal.Clear();

        // The checks follow without a step in between, so destruction and its hooks must be
        // finished when Destroy returns.
        Node.Destroy(parent);

        Assert.Contains("a.OnDestroy", Probe.Journal);
        Assert.Contains("b.OnDestroy", Probe.Journal);
        Assert.Contains("b.OnDisable", Probe.Journal);
        Assert.True(child.IsDestroyed);
        Assert.False(Component.IsAlive(probe));
        Assert.Null(SceneManager.FindFirst<Probe>());
        Node.Destroy(parent); // a second destroy changes nothing
    }

    [Fact]
    public void A_throwing_hook_is_logged_and_the_others_go_on()
    {
        new Node("bad").AddComponent<Thrower>();
        new Node("good").AddComponent<Probe>();
        _host.Step();
        // The bad node throws in both frames. Two Update entries from the good one show that
        // neither failure cut the frame short.
        _host.Step();

        Assert.True(_host.ExpectError("Thrower.Update on 'bad' failed: boom"));
        Assert.Equal(2, Probe.Journal.Count(e => e == "p.Update"));
    }

    private sealed class Thrower : Component
    {
        protected override void Update() => throw new InvalidOperationException("boom");
    }

    [Fact]
    public void Components_added_and_nodes_destroyed_during_update_are_safe()
    {
        var spawner = new Node("spawner").AddComponent<Spawner>();
        _host.Step();
        _host.Step();
        _host.Step();
        Assert.True(spawner.Spawned >= 2);
        Assert.Empty(_host.Errors);
    }

    /// <summary>
    /// Changes the set of nodes and components while the frame is walking through it: every update
    /// destroys the node of the update before and makes a new one with a probe.
    /// </summary>
    private sealed class Spawner : Component
    {
        public int Spawned;
        private Node? _last;

        protected override void Update()
        {
            // On the first update _last is still null. The test's empty error list relies on
            // Destroy taking that as nothing to do.
            Node.Destroy(_last);
            _last = new Node("spawned");
            _last.AddComponent<Probe>();
            Spawned++;
        }
    }

    [Fact]
    public void App_notifications_reach_live_components()
    {
        new Node("n").AddComponent<Probe>();
        Probe.Journal.Clear();
        Application.NotifyPause(true);
        Application.NotifyPause(true); // no change, no second call
        Application.NotifyFocus(false);
        Application.NotifyQuit();
        Assert.Equal(["p.Pause(True)", "p.Focus(False)", "p.Quit"], Probe.Journal);
    }

    [Fact]
    public void Disabling_a_component_stops_updates_but_not_its_routines()
    {
        var probe = new Node("n").AddComponent<Probe>();
        var ticks = 0;
        var handle = probe.StartRoutine(Count(() => ticks++));
        _host.Step();
        // Disabling the component differs from deactivating its node, which stops routines. The
        // count of 2 is one tick for each step, the second of them after the disabling.
        probe.Enabled = false;
        Probe.Journal.Clear();
        _host.Step();
        Assert.DoesNotContain("p.Update", Probe.Journal);
        Assert.True(handle.IsRunning);
        Assert.Equal(2, ticks);
    }

    private static IEnumerator Count(Action tick)
    {
        while (true)
        {
            yield return null;
            tick();
        }
    }

    [Fact]
    public void FindFirst_finds_derived_types_on_active_nodes_only()
    {
        // The hidden node comes first and has the same component type, so the later search must
        // pass over it to reach the shown one.
        var hidden = new Node("hidden");
        hidden.AddComponent<DerivedProbe>();
        hidden.SetActive(false);
        Assert.Null(SceneManager.FindFirst<Probe>());

        var shown = new Node("shown").AddComponent<DerivedProbe>();
        Assert.Same(shown, SceneManager.FindFirst<Probe>());
    }

    private sealed class DerivedProbe : Probe
    {
    }
}
