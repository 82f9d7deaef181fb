/*
 * Checks which pointer events reach which node, and in what order, as the host plays presses,
 * moves and releases. Recorder components append "node:event" entries to one list per test, and
 * the tests compare that list with the expected sequence. Moves, presses and releases are each
 * followed by a Step, so that they are handled one at a time. Node names serve as the keys in the
 * log and must differ within a test.
 */
using System.Numerics;
using StarlightDice.Engine.Hosting;
using StarlightDice.Engine.UI;
using InputState = StarlightDice.Engine.Input.Input;

namespace StarlightDice.Engine.Tests.UI;

public sealed class PointerEventTests : IDisposable
{
    private static readonly Vector2 Middle = new(360, 640);
    private readonly HeadlessHost _host = new();
    /// <summary>
    /// Shared by all recorders of a test, so it keeps the order of events across different widgets.
    /// </summary>
    private readonly List<string> _log = [];

    public void Dispose() => _host.Dispose();

    [Fact]
    public void A_tap_gives_enter_down_up_click_and_the_exit_comes_when_the_pointer_leaves()
    {
        var canvas = UiBuild.Canvas();
        Record(UiBuild.Box(canvas.Node, "a", Vector2.Zero, new(100, 100)).Node, full: true);
        // Parks the pointer away from the box first, so that the enter event comes from the
        // click's own movement.
        _host.PointerMove(new Vector2(10, 10));
        _host.Step();
        _host.Click(Middle);
        Assert.Equal(["a:enter", "a:down", "a:up", "a:click"], _log);

        _host.PointerMove(new Vector2(10, 10));
        _host.Step();
        Assert.Equal("a:exit", _log[^1]);
    }

    [Fact]
    public void Enter_and_exit_follow_a_held_pointer_and_a_release_elsewhere_is_no_click()
    {
        var canvas = UiBuild.Canvas();
        Record(UiBuild.Box(canvas.Node, "a", new(-100, 0), new(100, 100)).Node, full: false);
        Record(UiBuild.Box(canvas.Node, "b", new(100, 0), new(100, 100)).Node, full: false);
        // The two boxes are centred 100 left and 100 right of the middle and reach 50 to each
        // side, so a 100-pixel gap separates them and the move jumps across it.
        _host.PointerPress(Middle + new Vector2(-100, 0));
        _host.Step();
        _host.PointerMove(Middle + new Vector2(100, 0));
        _host.Step();
        _host.PointerRelease(Middle + new Vector2(100, 0));
        _host.Step();
        // The release goes to the widget that was pressed, not to the one now under the pointer.
        // Neither gets a click, because press and release hit different widgets.
        Assert.Equal(["a:enter", "a:down", "a:exit", "b:enter", "a:up"], _log);
    }

    [Fact]
    public void Enter_and_exit_reach_every_node_between_the_old_and_the_new_widget()
    {
        var canvas = UiBuild.Canvas();
        var panel = UiBuild.Box(canvas.Node, "panel", Vector2.Zero, new(400, 400));
        var child = UiBuild.Box(panel.Node, "child", Vector2.Zero, new(100, 100));
        Record(panel.Node, full: false);
        Record(child.Node, full: false);
        // 150 pixels right of centre is on the panel (reach 200) but off the child (reach 50).
        _host.PointerMove(Middle + new Vector2(150, 0));
        _host.Step();
        // Moving onto the child sends the panel no exit, since the panel is the child's parent and
        // still counts as entered. On the way out the child exits before the panel.
        _host.PointerMove(Middle);
        _host.Step();
        _host.PointerMove(new Vector2(5, 5));
        _host.Step();
        Assert.Equal(["panel:enter", "child:enter", "child:exit", "panel:exit"], _log);
    }

    [Fact]
    public void Events_bubble_to_the_nearest_parent_that_handles_them()
    {
        var canvas = UiBuild.Canvas();
        var button = UiBuild.Box(canvas.Node, "button", Vector2.Zero, new(200, 100)).Node.AddComponent<Button>();
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        // The label lies over the button and catches the touch, but has no click handler of its
        // own, so the click travels up to the button.
        var label = UiBuild.Box(button.Node, "label", Vector2.Zero, new(100, 50));
        _ = label;
        _host.Click(Middle);
        Assert.Equal(1, clicks);

        button.Interactable = false;
        _host.Click(Middle);
        Assert.Equal(1, clicks);

        button.Interactable = true;
        // The button's own flag is on again, but the group on its node is off. Both must allow
        // interaction for a click to count.
        button.Node.AddComponent<CanvasGroup>().Interactable = false;
        _host.Click(Middle);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_drag_begins_only_past_the_threshold_and_then_takes_the_click_away()
    {
        // Fixes the threshold so that the moves below fall clearly on either side of it: 6 pixels
        // stays a tap, 12 becomes a drag.
        EventSystem.PixelDragThreshold = 10;
        var canvas = UiBuild.Canvas();
        var list = UiBuild.Box(canvas.Node, "list", Vector2.Zero, new(400, 400));
        list.Node.AddComponent<DragRecorder>().Log = _log;
        var button = UiBuild.Box(list.Node, "button", Vector2.Zero, new(100, 100)).Node.AddComponent<Button>();
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);

        _host.PointerPress(Middle);
        _host.Step();
        _host.PointerMove(Middle + new Vector2(0, 6));
        _host.Step();
        Assert.DoesNotContain("list:begin", _log);
        // First gesture: released 6 pixels from the press, it is still a click.
        _host.PointerRelease(Middle + new Vector2(0, 6));
        _host.Step();
        Assert.Equal(1, clicks);
        Assert.DoesNotContain("list:begin", _log);

        _log.Clear();
        _host.PointerPress(Middle);
        _host.Step();
        _host.PointerMove(Middle + new Vector2(0, 6));
        _host.Step();
        // The distance counts from the press point, not from the last move: this step adds only 6
        // pixels but brings the total to 12.
        _host.PointerMove(Middle + new Vector2(0, 12));
        _host.Step();
        _host.PointerMove(Middle + new Vector2(0, 30));
        _host.Step();
        _host.PointerRelease(Middle + new Vector2(0, 30));
        _host.Step();
        // The release at 30 pixels is still over the button, which reaches 50, so it is the drag
        // and not the position that withholds the click.
        Assert.Equal(1, clicks);
        // The move that crosses the threshold yields both a begin and a first drag; the move to 30
        // yields the second. Only enter and exit entries are filtered out, so the list also shows
        // that the presses went to the button and not to the list behind it.
        Assert.Equal(["list:potential", "list:begin", "list:drag", "list:drag", "list:end"], _log.Where(e => !e.EndsWith("enter") && !e.EndsWith("exit")));
    }

    [Fact]
    public void Locked_input_ignores_presses_and_a_throwing_handler_is_logged_not_fatal()
    {
        var canvas = UiBuild.Canvas();
        var button = UiBuild.Box(canvas.Node, "button", Vector2.Zero, new(100, 100)).Node.AddComponent<Button>();
        var clicks = 0;
        // The throwing listener is added first, so the count of 1 further down proves that later
        // listeners still run after it.
        button.OnClick.AddListener(() => throw new InvalidOperationException("boom"));
        button.OnClick.AddListener(() => clicks++);
        InputState.Locked = true;
        _host.Click(Middle);
        Assert.Equal(0, clicks);

        InputState.Locked = false;
        _host.Click(Middle);
        Assert.Equal(1, clicks);
        Assert.True(_host.ExpectError("boom"));
    }

    private void Record(Node node, bool full = false)
    {
        _ = full;
        // Swaps the recorder's own list for the shared one; events that arrived before this would
        // be missing from the test's log.
        node.AddComponent<Recorder>().Log = _log;
    }

    private class Recorder : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IPointerEnterHandler, IPointerExitHandler
    {
        public List<string> Log = [];

        public void OnPointerDown(PointerEventData e) => Add("down");

        public void OnPointerUp(PointerEventData e) => Add("up");

        public void OnPointerClick(PointerEventData e) => Add("click");

        public void OnPointerEnter(PointerEventData e) => Add("enter");

        public void OnPointerExit(PointerEventData e) => Add("exit");

        protected void Add(string what) => Log.Add(Node.Name + ":" + what);
    }

    /// <summary>
    /// Inherits the pointer handlers as well, so a node with this component also logs enter and
    /// exit entries next to its drag entries.
    /// </summary>
    private sealed class DragRecorder : Recorder, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        public void OnInitializePotentialDrag(PointerEventData e) => Add("potential");

        public void OnBeginDrag(PointerEventData e) => Add("begin");

        public void OnDrag(PointerEventData e) => Add("drag");

        public void OnEndDrag(PointerEventData e) => Add("end");
    }
}
