/*
 * Compares the queries that fill a caller's list with those that return a new collection, then
 * measures that the former allocate nothing. One small tree, with a hidden node and a persistent
 * node beside it, serves both halves. The first half also warms up the list queries, so one-time
 * costs fall outside the measurement.
 */
using StarlightDice.Engine.Hosting;
using StarlightDice.Engine.Tests.Hosting;

namespace StarlightDice.Engine.Tests.Core;

public sealed class QueryTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    private sealed class Marker : Component
    {
    }

    [Fact]
    public void Queries_into_a_callers_list_find_what_the_allocating_ones_find_and_allocate_nothing()
    {
        var root = new Node("root");
        root.AddComponent<Marker>();
        var a = new Node("a", root);
        a.AddComponent<Marker>();
        a.AddComponent<Probe>();
        // Active markers under root sit on root, a and deep, which gives 3; the hidden one makes 4
        // when inactive nodes are included.
        var hidden = new Node("hidden", root);
        hidden.AddComponent<Marker>();
        hidden.SetActive(false);
        var deep = new Node("deep", a);
        deep.AddComponent<Marker>();
        var keeper = new Node("keeper");
        keeper.AddComponent<Marker>();
        SceneManager.MarkPersistent(keeper);

        // The null entry shows that a query empties the list before filling it. Room for 8 is more
        // than the 4 markers found, so the list need not grow while allocations are measured.
        var list = new List<Marker>(8) { null! };
        root.GetComponentsInChildren(list);
        Assert.Equal(root.GetComponentsInChildren<Marker>(), list);
        Assert.Equal(3, list.Count);
        root.GetComponentsInChildren(list, includeInactive: true);
        Assert.Equal(4, list.Count);
        var onA = new List<Component>(4);
        a.GetComponents(onA);
        Assert.Equal(a.GetComponents<Component>(), onA);
        SceneManager.FindAll(list);
        Assert.Equal(SceneManager.FindAll<Marker>(), list);
        // The marker on the persistent node comes last, after those of the active scene.
        Assert.Same(keeper.GetComponent<Marker>(), list[^1]);

        // Warm, then measure: none of these allocate.
        var before = GC.GetAllocatedBytesForCurrentThread();
        // A hundred rounds bring out even an occasional allocation. The counter covers only this
        // thread, and the assertions inside the loop count as well, so they too must allocate
        // nothing.
        for (var i = 0; i < 100; i++)
        {
            root.GetComponentsInChildren(list);
            a.GetComponents(onA);
            SceneManager.FindAll(list);
            Assert.NotNull(SceneManager.FindFirst<Probe>());
            Assert.Same(deep, SceneManager.FindNode("deep"));
            Assert.Null(SceneManager.FindNode("hidden"));
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
