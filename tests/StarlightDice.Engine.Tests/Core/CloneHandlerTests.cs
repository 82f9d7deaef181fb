/*
 * Checks what Node.Instantiate does with delegates held by a template's components. A handler that
 * points into the template's tree must point at the matching part of the clone, while one that
 * points outside keeps its target. The tests wire handlers on a template, clone it, fire the
 * clone's handlers and compare counters and names on both sides. They cover button listeners,
 * delegate fields, events, lists of delegates and lambdas with captured variables.
 */
using StarlightDice.Engine.Hosting;
using StarlightDice.Engine.UI;

namespace StarlightDice.Engine.Tests.Core;

public sealed class CloneHandlerTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    private sealed class Counter : Component
    {
        public int Count;

        public void Add() => Count++;
    }

    /// <summary>
    /// Holds handlers in three shapes: a plain delegate field, an event and a list. An event can be
    /// raised only from inside its own class, so the test needs RaiseChanged.
    /// </summary>
    private sealed class Holder : Component
    {
        public Action? OnDone;
        public event Action? Changed;
        public List<Action> Steps = [];

        public void RaiseChanged() => Changed?.Invoke();
    }

    /// <summary>
    /// This is no component and hangs on no node, so it lies outside the cloned tree and template
    /// and clone share the one object.
    /// </summary>
    private sealed class Outside
    {
        public int Count;

        public void Add() => Count++;
    }

    [Fact]
    public void A_cloned_button_keeps_its_listeners_and_those_on_the_templates_parts_call_the_clones_parts()
    {
        var outside = new Outside();
        var template = new Node("Popup");
        var counter = template.AddComponent<Counter>();
        var button = new Node("Close", template).AddComponent<Button>();
        button.OnClick.AddListener(counter.Add);
        button.OnClick.AddListener(outside.Add);
        var label = new Node("Label", template);
        // The lambda reaches label through a captured variable, so the clone needs its own copy of
        // the closure, with the clone's label in it.
        button.OnClick.AddListener(() => label.Name = "pressed");

        var clone = Node.Instantiate(template);
        var cloneButton = clone.Find("Close")!.GetComponent<Button>()!;
        Assert.Equal(3, cloneButton.OnClick.ListenerCount);
        cloneButton.Press();
        Assert.Equal(1, clone.GetComponent<Counter>()!.Count);
        Assert.Equal(0, counter.Count);
        Assert.Equal(1, outside.Count);
        // Child 1 is the label because Close was created first. The clone's label is renamed while
        // the template's keeps its name.
        Assert.Equal("pressed", clone.GetChild(1).Name);
        Assert.Equal("Label", label.Name);

        // The template's own list is its own: the clone's changes do not reach it.
        cloneButton.OnClick.RemoveAllListeners();
        Assert.Equal(3, button.OnClick.ListenerCount);
    }

    [Fact]
    public void Delegate_fields_events_and_lists_of_handlers_follow_the_same_rule()
    {
        var outside = new Outside();
        var template = new Node("Unit");
        var counter = template.AddComponent<Counter>();
        var holder = template.AddComponent<Holder>();
        holder.OnDone = counter.Add;
        holder.OnDone += outside.Add;
        holder.Changed += counter.Add;
        holder.Steps.Add(counter.Add);
        // A handler that captures nothing must survive the copying too, though there is nothing to
        // redirect.
        holder.Steps.Add(static () => { });

        var clone = Node.Instantiate(template);
        var cloneCounter = clone.GetComponent<Counter>()!;
        var cloneHolder = clone.GetComponent<Holder>()!;
        cloneHolder.OnDone!();
        cloneHolder.RaiseChanged();
        cloneHolder.Steps.ForEach(s => s());
        // One call each comes from OnDone, Changed and the first entry of Steps, which makes 3.
        // OnDone also calls outside once and stays a single delegate with two entries.
        Assert.Equal(3, cloneCounter.Count);
        Assert.Equal(0, counter.Count);
        Assert.Equal(1, outside.Count);
        Assert.Equal(2, cloneHolder.OnDone!.GetInvocationList().Length);
        Assert.NotSame(holder.Steps, cloneHolder.Steps);
    }

    [Fact]
    public void Handlers_sharing_one_closure_still_share_its_copy()
    {
        var template = new Node("Pair");
        var holder = template.AddComponent<Holder>();
        var node = template;
        var taps = 0;
        // Both lambdas capture taps and so share one closure. On the clone Changed runs first and
        // makes it 10, then OnDone makes it 11. With a separate copy for each handler the name
        // would read "tapped 1".
        holder.OnDone = () => { taps++; node.Name = $"tapped {taps}"; };
        holder.Changed += () => taps += 10;

        var clone = Node.Instantiate(template);
        var cloneHolder = clone.GetComponent<Holder>()!;
        cloneHolder.RaiseChanged();
        cloneHolder.OnDone!();
        Assert.Equal("tapped 11", clone.Name);
        Assert.Equal("Pair", template.Name);
    }
}
