/*
 * Pins down the contract of the object pool: clones are made from a template, parked under the
 * pool's node when returned, and handed out again before new ones are made. The tests watch three
 * collections: unActiveObjectList holds the free clones for each template, currentActivatedObjects
 * those in use, and activedObjectList the clones made, parked or not. They also cover destroyed
 * clones and parents, persistent objects and scene switches, where a clone has to be back in the
 * pool before the scene goes if it is to survive.
 */
using System.Numerics;
using StarlightDice.Engine;
using StarlightDice.Engine.Hosting;
using StarlightDice.Engine.UI;
using StarlightDice.Shell;

namespace StarlightDice.Tests.Shell;

public sealed class ObjectGeneratorTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly Node _template;
    private readonly ObjectGenerator _pool;

    public ObjectGeneratorTests()
    {
        // Scale and rotation differ from a new node's defaults, so a reuse that forgets to restore
        // them shows up in the tests.
        Resources.RegisterTemplate("Test/Coin", () => new Node("Coin")
        {
            LocalScale = new Vector3(3, 3, 1),
            LocalEulerAngles = new Vector3(0, 0, 45),
        });
        _template = Resources.Load<Node>("Test/Coin")!;
        _pool = ObjectGenerator.Instance;
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Returned_clones_come_back_first_in_first_out()
    {
        var a = _pool.GenerateObject(_template, null)!;
        var b = _pool.GenerateObject(_template, null)!;
        Assert.NotSame(a, b);

        // b goes back before a, the reverse of the order they were made in, so getting b first
        // proves the order of return decides.
        _pool.UnActiveObject(b);
        _pool.UnActiveObject(a);
        Assert.False(a.ActiveSelf);
        Assert.Same(_pool.Node, a.Parent);

        Assert.Same(b, _pool.GenerateObject(_template, null));
        Assert.Same(a, _pool.GenerateObject(_template, null));
        // Still two after four requests, because the last two were served from the parked clones.
        Assert.Equal(2, _pool.activedObjectList.Count);
    }

    [Fact]
    public void A_reused_clone_is_reset_to_the_template_placement_under_its_new_parent()
    {
        var parent = new Node("Board") { LocalPosition = new Vector3(5, 5, 0) };
        var clone = _pool.GenerateObject(_template, null)!;
        Assert.Equal("Coin", clone.Name);
        // Position, scale and rotation are all spoiled before the return, so the values checked
        // below can't be leftovers.
        clone.LocalPosition = new Vector3(9, 9, 9);
        clone.LocalScale = Vector3.One;
        clone.LocalEulerAngles = new Vector3(0, 0, 10);
        _pool.UnActiveObject(clone);

        var again = _pool.GenerateObject(_template, parent)!;
        Assert.Same(clone, again);
        Assert.True(again.ActiveInHierarchy);
        Assert.Same(parent, again.Parent);
        // The template sets no position, so the clone belongs at the parent's origin, not at the
        // parent's own (5, 5, 0).
        Assert.Equal(Vector3.Zero, again.LocalPosition);
        Assert.Equal(new Vector3(3, 3, 1), again.LocalScale);
        // The parent isn't rotated, so the world angle equals the template's local 45 degrees. It
        // is compared to three decimals to allow for rounding.
        Assert.Equal(45f, again.EulerAngles.Z, 3);
    }

    /// <summary>
    /// The wanted number is a minimum of free clones, not a number to add: 1 free and 3 wanted
    /// makes two more, while 4 free and 3 wanted leaves all 4 in place.
    /// </summary>
    [Theory]
    [InlineData(1, 3, 3)]
    [InlineData(3, 3, 3)]
    [InlineData(4, 3, 4)]
    public void GenerateInAdvance_tops_up_the_free_clones(int freeBefore, int wanted, int freeAfter)
    {
        // ToList makes the clones before any is returned. Returning them one at a time would reuse
        // the same clone and leave a single free one.
        var made = Enumerable.Range(0, freeBefore).Select(_ => _pool.GenerateObject(_template, null)!).ToList();
        made.ForEach(_pool.UnActiveObject);

        _pool.GenerateInAdvance(_template, wanted);

        Assert.Equal(freeAfter, _pool.unActiveObjectList[_template].Count);
        // Every clone is parked here, yet the count matches, since this list keeps clones that are
        // not in use.
        Assert.Equal(freeAfter, _pool.activedObjectList.Count);
    }

    [Fact]
    public void ReturnActivatingObjects_keeps_persistent_objects_in_use()
    {
        var kept = _pool.GenerateObject(_template, null)!;
        // A persistent object is meant to outlive the scene, so the bulk return has to pass over
        // it and leave it listed as in use.
        SceneManager.MarkPersistent(kept);
        var parked = _pool.GenerateObject(_template, new Node("Panel"))!;

        _pool.ReturnActivatingObjects();

        Assert.True(kept.ActiveSelf);
        Assert.Equal([kept], _pool.currentActivatedObjects);
        Assert.False(parked.ActiveSelf);
        Assert.Same(_pool.Node, parked.Parent);
        Assert.Contains(parked, _pool.unActiveObjectList[_template]);
    }

    [Fact]
    public void Returning_a_hand_made_object_destroys_it_and_none_is_ignored()
    {
        var handMade = new Node("HandMade");
        // This node didn't come from the pool, so there is no template to park it under and it is
        // destroyed instead. Null is accepted and does nothing, and a null template yields null.
        _pool.UnActiveObject(handMade);
        _pool.UnActiveObject(null);
        Assert.True(handMade.IsDestroyed);
        Assert.Null(_pool.GenerateObject(null, null));
        Assert.Null(_pool.GenerateObject<ObjectGenerator>(null, null));
    }

    [Fact]
    public void An_object_destroyed_while_in_use_is_dropped_and_never_handed_out_again()
    {
        var panel = new Node("Panel");
        var lost = _pool.GenerateObject(_template, panel)!;
        var kept = _pool.GenerateObject(_template, null)!;
        // Destroying the panel takes its child, the lost clone, with it, without the pool being
        // told.
        Node.Destroy(panel);

        _pool.ReturnActivatingObjects();
        // Returning the dead clone must not queue it. The free list then holds just the kept
        // clone, and the request after that one has to make a new node.
        _pool.UnActiveObject(lost);

        Assert.Empty(_pool.currentActivatedObjects);
        Assert.Equal([kept], _pool.unActiveObjectList[_template]);
        Assert.Same(kept, _pool.GenerateObject(_template, null));
        var fresh = _pool.GenerateObject(_template, null)!;
        Assert.False(fresh.IsDestroyed);
        Assert.NotSame(lost, fresh);
    }

    [Fact]
    public void Handing_out_under_a_destroyed_parent_fails_without_losing_the_free_clone()
    {
        var clone = _pool.GenerateObject(_template, null)!;
        _pool.UnActiveObject(clone);
        var gone = new Node("Gone");
        Node.Destroy(gone);

        // The failed request must leave the pool as it was: the clone still queued, still under
        // the pool's node and not listed as in use. Otherwise it would be lost to later requests.
        Assert.Throws<InvalidOperationException>(() => _pool.GenerateObject(_template, gone));

        Assert.Equal([clone], _pool.unActiveObjectList[_template]);
        Assert.Same(_pool.Node, clone.Parent);
        Assert.Empty(_pool.currentActivatedObjects);
    }

    [Fact]
    public void A_reused_clone_handed_out_at_the_top_level_belongs_to_the_scene_and_goes_back_on_a_switch()
    {
        SceneManager.RegisterBuilder("Empty", _ => { });
        var clone = _pool.GenerateObject(_template, null)!;
        _pool.UnActiveObject(clone);

        var again = _pool.GenerateObject(_template, null)!;
        // The clone was parked under the persistent pool node. Handed out without a parent it has
        // to leave that node and join the active scene, or it would wrongly outlive a switch.
        Assert.Null(again.Parent);
        Assert.False(again.IsPersistent);
        Assert.Same(SceneManager.ActiveScene, again.Scene);

        // Returned before the load, because a clone still in the scene would go down with it.
        _pool.ReturnActivatingObjects();
        SceneManager.LoadScene("Empty");
        Assert.False(again.IsDestroyed);
        Assert.Empty(_pool.currentActivatedObjects);
    }

    [Fact]
    public void The_pool_and_its_parked_clones_survive_a_scene_switch()
    {
        SceneManager.RegisterBuilder("Empty", _ => { });
        var clone = _pool.GenerateObject(_template, null)!;
        // Parking the clone first puts it under the pool's node, which outlives the load. The same
        // clone can then be handed out in the new scene.
        _pool.ReturnActivatingObjects();
        SceneManager.LoadScene("Empty");

        Assert.Same(_pool, ObjectGenerator.Instance);
        Assert.False(clone.IsDestroyed);
        Assert.Same(clone, _pool.GenerateObject(_template, null));
    }

    [Fact]
    public void A_stretched_ui_clone_keeps_its_stretch_when_its_parts_read_their_rectangles_as_they_wake()
    {
        var canvas = new Node("Canvas");
        canvas.AddComponent<Canvas>();
        Resources.RegisterTemplate("Test/StretchedPanel", static () =>
        {
            var panel = new Node("Panel");
            var rect = RectTransform.Of(panel);
            // Anchors from zero to one with no size delta make the panel fill its parent, so the
            // clone's size must equal the canvas size.
            rect.AnchorMin = Vector2.Zero;
            rect.AnchorMax = Vector2.One;
            rect.SizeDelta = Vector2.Zero;
            panel.AddComponent<Canvas>().OverrideSorting = true; // a popup's own layer
            new Node("Part", panel).AddComponent<ReadsItsRectOnWake>();
            return panel;
        });
        var template = Resources.Load<Node>("Test/StretchedPanel")!;

        var clone = _pool.GenerateObject(template, canvas)!;
        Assert.Equal(RectTransform.Of(canvas).Rect.Size, RectTransform.Of(clone).Rect.Size);
        Assert.Equal(Vector2.One, RectTransform.Of(clone).AnchorMax);
    }

    /// <summary>
    /// Reads its rectangle during Awake, while the clone is still being set up, to show that such
    /// an early read doesn't spoil the stretch.
    /// </summary>
    private sealed class ReadsItsRectOnWake : Component
    {
        protected override void Awake() => _ = RectTransform.Of(Node).Rect;
    }
}
