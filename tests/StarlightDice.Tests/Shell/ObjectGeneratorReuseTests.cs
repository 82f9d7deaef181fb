/*
 * Checks what the pool does with clones that were destroyed while parked and with the animation of
 * clones it hands out again. The constructor registers a popup template whose animator keeps its
 * state when switched off, so a return to the first state has to come from the pool and not from
 * the animator itself.
 */
using StarlightDice.Engine;
using StarlightDice.Engine.Animation;
using StarlightDice.Engine.Hosting;
using StarlightDice.Shell;

namespace StarlightDice.Tests.Shell;

public sealed class ObjectGeneratorReuseTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly ObjectGenerator _pool;

    public ObjectGeneratorReuseTests()
    {
        var controller = new AnimatorController("popup");
        controller.AddState("Closed", 1f, loop: true);
        controller.AddState("Open", 0.3f);
        Resources.RegisterTemplate("Test/Popup", () =>
        {
            var node = new Node("Popup");
            var animator = node.AddComponent<Animator>();
            animator.Controller = controller;
            // Popups keep their state while hidden under another.
            animator.KeepStateOnDisable = true;
            return node;
        });
        _pool = ObjectGenerator.Instance;
    }

    public void Dispose() => _host.Dispose();

    private static Node Template => Resources.Load<Node>("Test/Popup")!;

    [Fact]
    public void A_prefill_counts_only_live_parked_clones()
    {
        _pool.GenerateInAdvance(Template, 3);
        var queue = _pool.unActiveObjectList[Template];
        // The first and third of the three parked clones are destroyed behind the pool's back. One
        // live clone is left, so the next prefill has to make two more to reach three.
        Node.Destroy(queue.Peek());
        Node.Destroy(queue.ToArray()[2]);

        _pool.GenerateInAdvance(Template, 3);
        // Looked up again, so the checks hold whether the pool trimmed the old queue or stored a
        // new one.
        queue = _pool.unActiveObjectList[Template];
        Assert.Equal(3, queue.Count);
        Assert.All(queue, n => Assert.False(n.IsDestroyed));

        // Three handed out are three live, distinct clones, none made on the spot.
        var made = _pool.activedObjectList.Count;
        var out3 = Enumerable.Range(0, 3).Select(_ => _pool.GenerateObject(Template, null)!).ToList();
        Assert.Equal(3, out3.Distinct().Count());
        Assert.All(out3, n => Assert.True(n.ActiveInHierarchy));
        Assert.Equal(made, _pool.activedObjectList.Count);
    }

    [Fact]
    public void A_clone_keeps_its_animation_while_hidden_but_comes_back_from_the_pool_at_the_start()
    {
        var popup = _pool.GenerateObject(Template, null)!;
        var animator = popup.GetComponent<Animator>()!;
        Assert.Equal("Closed", animator.CurrentStateName);
        animator.Play("Open");
        _host.Step(0.1f);

        // Switching the node off and on without the pool keeps Open, while the round trip through
        // the pool below ends in Closed at time 0.
        popup.SetActive(false);
        popup.SetActive(true);
        Assert.Equal("Open", animator.CurrentStateName);

        _pool.UnActiveObject(popup);
        var again = _pool.GenerateObject(Template, null)!;
        Assert.Same(popup, again);
        Assert.Equal("Closed", animator.CurrentStateName);
        Assert.Equal(0, animator.StateTime);
    }
}
