/*
 * Checks the geometry and the tree structure of Node. The geometry tests set local or world
 * placement and read back the other through parents that are moved, turned, scaled or flattened to
 * zero. The structure tests cover sibling order and the moves that must be refused. World
 * positions that pass through a rotation are compared by AssertClose, others exactly.
 */
using System.Numerics;
using StarlightDice.Engine;
using StarlightDice.Engine.Hosting;

namespace StarlightDice.Engine.Tests.Core;

public sealed class NodeTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Theory]
    [InlineData(0, 0, 90)]
    [InlineData(90, 0, 0)]
    [InlineData(0, 270, 0)]
    [InlineData(30, 45, 60)]
    [InlineData(0, 180, 0)]
    public void Euler_angles_read_back_as_written(float x, float y, float z)
    {
        var node = new Node("n") { LocalEulerAngles = new Vector3(x, y, z) };
        var q = node.LocalRotation;
        node.LocalRotation = q;
        var back = EulerMath.ToQuaternion(node.LocalEulerAngles);
        // Different angle triples can describe the same turn, so rotations are compared instead of
        // angles. A quaternion and its negative are also the same turn, hence the absolute value,
        // which is near 1 when they agree.
        Assert.True(MathF.Abs(Quaternion.Dot(q, back)) > 0.9999f);
    }

    [Fact]
    public void World_placement_follows_parents_and_survives_reparenting()
    {
        var parent = new Node("parent") { LocalPosition = new Vector3(10, 0, 0), LocalScale = new Vector3(2, 2, 2) };
        parent.LocalEulerAngles = new Vector3(0, 0, 90);
        var child = new Node("child", parent) { LocalPosition = new Vector3(1, 0, 0) };

        // The local (1, 0, 0) is scaled to (2, 0, 0), turned by 90 degrees to (0, 2, 0) and
        // shifted by the parent's offset to (10, 2, 0).
        AssertClose(new Vector3(10, 2, 0), child.Position);

        // By default the world placement is kept, so the parent's scale of 2 moves into the
        // child's own scale.
        child.SetParent(null);
        AssertClose(new Vector3(10, 2, 0), child.Position);
        AssertClose(new Vector3(2, 2, 2), child.LocalScale);

        // Keeping the local placement puts (10, 2) through the parent's scale, turn and offset.
        child.SetParent(parent, worldPositionStays: false);
        // Scaling (10, 2) gives (20, 4), the turn gives (-4, 20), and the offset of 10 gives (6,
        // 20).
        AssertClose(new Vector3(6, 20, 0), child.Position);
    }

    [Theory]
    [InlineData(0.8f, 0.8f, 0f)] // a list item flattened in depth
    [InlineData(0f, 0f, 0f)] // a popup opening from nothing
    public void A_parent_scaled_to_nothing_on_an_axis_still_places_its_children(float sx, float sy, float sz)
    {
        // Setting a world position has to undo the parent's scale, which cannot be divided out on
        // a zero axis. There the local value becomes 0. With 0.8 the offset (8, 8, 0) turns into
        // the local (10, 10, 0).
        var parent = new Node("parent") { LocalPosition = new Vector3(10, 20, 5), LocalScale = new Vector3(sx, sy, sz) };
        var child = new Node("child", parent);
        child.Position = new Vector3(18, 28, 5);
        Assert.False(float.IsNaN(child.LocalPosition.X) || float.IsNaN(child.LocalPosition.Y) || float.IsNaN(child.LocalPosition.Z));
        if (sx != 0)
        {
            Assert.Equal(new Vector3(18, 28, 5), child.Position);
            Assert.Equal(new Vector3(10, 10, 0), parent.InverseTransformPoint(new Vector3(18, 28, 5)));
        }

        var moved = new Node("moved") { Position = new Vector3(1, 2, 3) };
        moved.SetParent(parent);
        Assert.False(float.IsNaN(moved.LocalPosition.X) || float.IsNaN(moved.LocalPosition.Y));

        // Grown back, the child keeps the local place it got: nothing on the flat axes, the rest scaled back.
        parent.LocalScale = Vector3.One;
        // At full size the local (10, 10, 0) lands at (20, 30, 5). The child of the fully
        // collapsed parent has a local place of zero and sits at the parent's own position.
        Assert.Equal(sx == 0 ? new Vector3(10, 20, 5) : new Vector3(20, 30, 5), child.Position);
    }

    [Fact]
    public void Children_keep_their_creation_order_and_sibling_moves()
    {
        var parent = new Node("parent");
        var a = new Node("a", parent);
        var b = new Node("b", parent);
        var c = new Node("c", parent);
        Assert.Equal([a, b, c], parent.Children);

        // Moving a to the end gives b, c, a, and moving c to the front gives c, b, a, which puts a
        // at index 2.
        a.SetAsLastSibling();
        c.SetSiblingIndex(0);
        Assert.Equal([c, b, a], parent.Children);
        Assert.Equal(2, a.SiblingIndex);
    }

    [Fact]
    public void A_node_cannot_become_its_own_descendant()
    {
        var a = new Node("a");
        var b = new Node("b", a);
        Assert.Throws<InvalidOperationException>(() => a.SetParent(b));
    }

    [Fact]
    public void Reparenting_under_a_destroyed_node_fails_and_leaves_the_node_where_it_was()
    {
        var home = new Node("home");
        var child = new Node("child", home);
        var gone = new Node("gone");
        Node.Destroy(gone);

        // The refusal must come before the child is detached. Otherwise it would be left without a
        // parent, or missing from home's children.
        Assert.Throws<InvalidOperationException>(() => child.SetParent(gone));

        Assert.Same(home, child.Parent);
        Assert.Contains(child, home.Children);
        Assert.True(child.ActiveInHierarchy);
    }

    /// <summary>
    /// Turning by 90 degrees leaves small rounding errors in floats, so equality is judged within a
    /// distance of 0.0001.
    /// </summary>
    private static void AssertClose(Vector3 expected, Vector3 actual)
        => Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
