/*
 * Checks which box Physics.Raycast reports for a ray sent through a screen point, and how layers,
 * distance, enabled state and the node's transform affect it. The camera stands at z = -10 and
 * looks along +z. Tests place shapes with Box and shoot with PickAt, or call Raycast directly when
 * they need a distance limit or the default mask. Expected pixels assume a screen centre of (360,
 * 640) and 128 pixels per unit.
 */
using System.Numerics;
using StarlightDice.Engine.Hosting;
using StarlightDice.Engine.Picking;
using StarlightDice.Engine.Rendering;

namespace StarlightDice.Engine.Tests.Picking;

public sealed class RaycastTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly Camera _camera;

    public RaycastTests()
    {
        // The orthographic size is left at its default, and the pixel positions in these tests
        // depend on it: 1280 px over 10 units is 128 px per unit.
        _camera = new Node("Camera") { LocalPosition = new Vector3(0, 0, -10) }.AddComponent<Camera>();
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Makes a cube centred on its node, so the default size of 1 reaches half a unit to each side.
    /// </summary>
    private static BoxPickShape Box(string name, Vector3 position, int layer = LayerMask.SlotReel, float size = 1f)
    {
        var shape = new Node(name) { LocalPosition = position, Layer = layer }.AddComponent<BoxPickShape>();
        shape.Size = new Vector3(size);
        return shape;
    }

    private bool PickAt(Vector2 screen, int mask, out RaycastHit hit) => Physics.Raycast(_camera.ScreenPointToRay(screen), out hit, float.PositiveInfinity, mask);

    [Fact]
    public void The_nearest_shape_on_the_masked_layers_is_hit()
    {
        Box("far", new Vector3(0, 0, 2));
        var near = Box("near", new Vector3(0, 0, 0));
        Box("nearer but elsewhere", new Vector3(0, 0, -3), layer: LayerMask.UI);
        var mask = LayerMask.GetMask("SlotReel");

        // The centre ray passes through all three boxes. The one on the UI layer has its front at
        // z = -3.5 and comes first, but the mask skips it, which leaves the front at -0.5 ahead of
        // the one at 1.5.
        Assert.True(PickAt(new Vector2(360, 640), mask, out var hit));
        Assert.Same(near, hit.Shape);
        Assert.Equal(-0.5f, hit.Point.Z, 3);
        // Distance is measured from the ray's origin on the near clip plane, not from the camera:
        // from -10 to -0.5 is 9.5, less the near distance.
        Assert.Equal(9.5f - _camera.NearClipPlane, hit.Distance, 3);

        Assert.True(PickAt(new Vector2(360, 640), LayerMask.Everything, out hit));
        Assert.Equal("nearer but elsewhere", hit.Node.Name);
    }

    [Fact]
    public void Misses_masked_out_disabled_and_edge_cases()
    {
        var shape = Box("die", new Vector3(1, 1, 0));
        var mask = 1 << LayerMask.SlotReel;

        // 128 px per unit: the box spans 0.5 to 1.5 units on both axes, screen (424, 704) to (552, 832).
        Assert.True(PickAt(new Vector2(424.5f, 704.5f), mask, out _));
        // 420 is 60 px right of the centre, about 0.47 units, just short of the box's edge at 0.5.
        Assert.False(PickAt(new Vector2(420, 640), mask, out _));
        Assert.False(PickAt(new Vector2(488, 768), LayerMask.GetMask("UI", "Default"), out _));
        // The ray does meet the box, but its front face is 9.5 units less the near distance away,
        // past the limit of 5.
        Assert.False(Physics.Raycast(_camera.ScreenPointToRay(new Vector2(488, 768)), out _, maxDistance: 5f, layerMask: mask));

        // A shape can be hit only while it is enabled and its node is active; each is switched off
        // alone and then restored, so neither hides the other.
        shape.Enabled = false;
        Assert.False(PickAt(new Vector2(488, 768), mask, out _));
        shape.Enabled = true;
        shape.Node.SetActive(false);
        Assert.False(PickAt(new Vector2(488, 768), mask, out _));
        shape.Node.SetActive(true);
        Assert.True(PickAt(new Vector2(488, 768), mask, out _));

        // "Ignore Raycast" is left out unless asked for by name.
        shape.Node.Layer = LayerMask.IgnoreRaycast;
        Assert.False(Physics.Raycast(_camera.ScreenPointToRay(new Vector2(488, 768)), out _));
        Assert.True(PickAt(new Vector2(488, 768), LayerMask.GetMask("Ignore Raycast"), out _));
    }

    [Fact]
    public void A_shape_turns_and_scales_with_its_node_and_its_centre_offsets_it()
    {
        var shape = Box("turned", Vector3.Zero);
        shape.Node.LocalScale = new Vector3(2, 1, 1);
        shape.Node.LocalEulerAngles = new Vector3(0, 0, 90);
        shape.Center = new Vector3(0.5f, 0, 0);
        var mask = 1 << LayerMask.SlotReel;

        // Local x 0..1, stretched to 0..2 and turned upright: world y 0..2, x -0.5..0.5.
        Assert.True(PickAt(new Vector2(360, 640 + (1.9f * 128)), mask, out _));
        // 0.1 units below the centre is empty only because the centre offset moved the box up;
        // without it the box would reach down to y = -1.
        Assert.False(PickAt(new Vector2(360, 640 - (0.1f * 128)), mask, out _));
        // Shows that the scale acts before the turn: if world x were stretched instead, the box
        // would reach x = 1 and this point at 0.6 would hit.
        Assert.False(PickAt(new Vector2(360 + (0.6f * 128), 640 + 128), mask, out _));
    }

    [Fact]
    public void Layer_names_and_masks()
    {
        Assert.Equal(0, LayerMask.NameToLayer("Default"));
        Assert.Equal(5, LayerMask.NameToLayer("UI"));
        Assert.Equal(8, LayerMask.NameToLayer("SlotReel"));
        Assert.Equal(-1, LayerMask.NameToLayer("Nope"));
        // An unknown name adds no bit, giving 32 + 256 = 288. Shifting by its -1 would have set
        // bit 31 instead.
        Assert.Equal((1 << 5) | (1 << 8), LayerMask.GetMask("UI", "SlotReel", "Nope"));
        LayerMask.SetName(12, "Board");
        Assert.Equal("Board", LayerMask.LayerToName(12));
        // An index beyond the 32 layers a mask can hold gives an empty name instead of an
        // exception.
        Assert.Equal("", LayerMask.LayerToName(40));
    }
}
