/*
 * Checks how an orthographic camera converts between world, screen and viewport points, how its
 * rays start, and which cameras the static lookups return. Expected values are worked out by hand
 * for a screen of 720 x 1280 with its origin at the bottom left, and compared through AssertNear.
 * The orthographic size is half the visible height, and the width follows from the screen's shape.
 */
using System.Numerics;
using StarlightDice.Engine.Hosting;
using StarlightDice.Engine.Platform;
using StarlightDice.Engine.Rendering;

namespace StarlightDice.Engine.Tests.Rendering;

public sealed class CameraTests : IDisposable
{
    /// <summary>
    /// xUnit builds the class anew for each test, so each one starts with its own host; the exact
    /// camera lists checked below depend on no cameras being left over.
    /// </summary>
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    private static Camera MakeCamera(Vector3 position, float size = 5f, string name = "Camera")
    {
        var node = new Node(name) { LocalPosition = position };
        var camera = node.AddComponent<Camera>();
        camera.OrthographicSize = size;
        return camera;
    }

    /// <summary>
    /// In the last row the point is one unit right of and above the camera, so 360 + 128 = 488 and
    /// 640 + 128 = 768. The third value is the depth in front of the camera: -9 - (-10) = 1.
    /// </summary>
    [Theory]
    // 720 x 1280 screen, size 5: 10 units high, 5.625 wide, 128 px per unit; camera at (2, 1, -10).
    [InlineData(2f, 1f, 0f, 360f, 640f, 10f)]
    [InlineData(2f, 6f, 0f, 360f, 1280f, 10f)]
    [InlineData(-0.8125f, -4f, 5f, 0f, 0f, 15f)]
    [InlineData(3f, 2f, -9f, 488f, 768f, 1f)]
    public void World_and_screen_points_convert_both_ways_from_the_bottom_left(float wx, float wy, float wz, float sx, float sy, float sz)
    {
        var camera = MakeCamera(new Vector3(2, 1, -10));
        var screen = camera.WorldToScreenPoint(new Vector3(wx, wy, wz));
        AssertNear(new Vector3(sx, sy, sz), screen);
        // The way back needs that depth as input, since a screen position alone fits a whole line
        // of world points.
        AssertNear(new Vector3(wx, wy, wz), camera.ScreenToWorldPoint(new Vector3(sx, sy, sz)));
    }

    [Fact]
    public void Viewport_runs_zero_to_one_across_the_screen_and_follows_the_screen_size()
    {
        // Size 4 shows 8 units of height and 8 * 720 / 1280 = 4.5 of width, so the edges lie at
        // 2.25 and 4.
        var camera = MakeCamera(new Vector3(0, 0, -10), size: 4);
        AssertNear(new Vector3(0.5f, 0.5f, 10), camera.WorldToViewportPoint(Vector3.Zero));
        AssertNear(new Vector3(0, 0, 10), camera.WorldToViewportPoint(new Vector3(-2.25f, -4, 0)));
        AssertNear(new Vector3(2.25f, 4, 0), camera.ViewportToWorldPoint(new Vector3(1, 1, 10)));

        // A wider screen shows more width at the same height.
        Screen.SetSize(1600, 1600);
        AssertNear(new Vector3(4, 4, 0), camera.ViewportToWorldPoint(new Vector3(1, 1, 10)));
        // The square screen shows 8 x 8 units at 200 px each, so 2 units from the centre is 800 +
        // 400 = 1200. The camera was made before the resize, so it must use the current screen
        // size.
        AssertNear(new Vector3(1200, 1200, 10), camera.WorldToScreenPoint(new Vector3(2, 2, 0)));
    }

    [Fact]
    public void A_turned_camera_converts_in_its_own_frame_and_its_rays_look_along_it()
    {
        var camera = MakeCamera(new Vector3(0, 0, -10));
        camera.Node.LocalEulerAngles = new Vector3(0, 0, 90);

        // Turned a quarter to the left, the world's +x shows at the top of the screen.
        var screen = camera.WorldToScreenPoint(new Vector3(1, 0, 0));
        // The camera's up direction now points to world -x, so a point at +x lies 128 px below the
        // centre, at y = 512 counted from the bottom.
        AssertNear(new Vector3(360, 640 - 128, 10), screen);

        var ray = camera.ScreenPointToRay(new Vector2(360, 640));
        AssertNear(new Vector3(0, 0, 1), ray.Direction);
        // Rays start on the near clip plane, not at the camera's position.
        AssertNear(new Vector3(0, 0, -10 + camera.NearClipPlane), ray.Origin);
    }

    [Fact]
    public void Main_is_the_first_enabled_camera_tagged_main_and_all_cameras_lists_enabled_ones()
    {
        // Created first but without the tag, so Main has to pass over it, while the list keeps the
        // order of creation.
        var ui = MakeCamera(Vector3.Zero, name: "UI");
        var main = MakeCamera(Vector3.Zero, name: "Main");
        main.Node.Tag = "MainCamera";
        Assert.Same(main, Camera.Main);
        Assert.Equal([ui, main], Camera.AllCameras);

        main.Enabled = false;
        // No fallback: with the tagged camera disabled, Main is null although another camera is
        // still enabled.
        Assert.Null(Camera.Main);
        Assert.Equal([ui], Camera.AllCameras);

        Node.Destroy(ui.Node);
        Assert.Empty(Camera.AllCameras);
    }

    /// <summary>
    /// Rotations and divisions leave small float errors, so points match when they are less than
    /// 0.001 apart, in units or pixels alike.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual)
        => Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
}
