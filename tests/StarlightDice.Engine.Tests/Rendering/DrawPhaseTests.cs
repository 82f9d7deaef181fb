/*
 * Builds small scenes, steps a headless host and checks the commands left in its draw list: their
 * order, corners, texture rectangles, clears and cube faces. The static helpers make cameras and
 * sprites, and PictureOrder reduces the list to picture names. A test sets up its nodes, calls
 * Step and only then reads the list; a change made afterwards shows up after another Step. The
 * expected pixels rest on a 720 by 1280 screen with its origin at the bottom-left and its centre
 * at (360, 640).
 */
using System.Numerics;
using StarlightDice.Engine.Hosting;
using StarlightDice.Engine.Rendering;

namespace StarlightDice.Engine.Tests.Rendering;

public sealed class DrawPhaseTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The rectangle covers the whole file, and the name is what FindPicture and PictureOrder go
    /// by.
    /// </summary>
    private static Picture Pic(string name, int w = 100, int h = 100) => new(name, name + ".png", w, h, new RectI(0, 0, w, h));

    private static Camera MakeCamera(string name, int mask = -1, float depth = 0, CameraClearFlags clear = CameraClearFlags.SolidColor)
    {
        // Standing at z -10, the camera sees a larger z as farther away.
        var camera = new Node(name) { LocalPosition = new Vector3(0, 0, -10) }.AddComponent<Camera>();
        camera.CullingMask = mask;
        camera.Depth = depth;
        camera.ClearFlags = clear;
        return camera;
    }

    private static SpriteRenderer Sprite(string picture, Vector3 position, int order = 0, int layer = 0)
    {
        var node = new Node(picture) { LocalPosition = position, Layer = layer };
        var sprite = node.AddComponent<SpriteRenderer>();
        sprite.Picture = Pic(picture);
        sprite.SortingOrder = order;
        return sprite;
    }

    private List<string> PictureOrder()
    {
        var names = new List<string>();
        foreach (var cmd in _host.DrawList.Items)
        {
            // Skips commands without a picture, such as a clear that covers part of the screen.
            if (cmd.Picture is { } p)
            {
                names.Add(p.Name);
            }
        }

        return names;
    }

    [Fact]
    public void Sprites_sort_by_order_then_far_to_near_then_creation()
    {
        MakeCamera("Main");
        Sprite("near", new Vector3(0, 0, -1));
        Sprite("top", new Vector3(0, 0, 5), order: 2);
        Sprite("far", new Vector3(0, 0, 3));
        Sprite("sameA", new Vector3(0, 0, 1));
        Sprite("sameB", new Vector3(0, 0, 1));
        Sprite("bottom", new Vector3(0, 0, -5), order: -1);
        _host.Step();
        // Order beats depth: "bottom" is nearest but has order -1, so it comes first, and "top" is
        // farthest but has order 2, so it comes last. Within order 0, z runs 3, 1, 1, -1, and the
        // tie goes to the sprite made first.
        Assert.Equal(["bottom", "far", "sameA", "sameB", "near", "top"], PictureOrder());
    }

    [Fact]
    public void A_sprite_covers_its_picture_size_in_pixels_and_mirrors_by_negative_scale_or_flip()
    {
        MakeCamera("Main"); // size 5: 128 px per unit; a 100 px picture at 100 px per unit is 1 unit = 128 px.
        var plain = Sprite("plain", new Vector3(1, 0, 0));
        var mirrored = Sprite("mirrored", new Vector3(-1, 0, 0));
        mirrored.Node.LocalScale = new Vector3(-2, 1, 1);
        var flipped = Sprite("flipped", new Vector3(0, 2, 0));
        flipped.FlipX = true;
        var both = Sprite("both", new Vector3(0, -2, 0));
        both.FlipX = true;
        both.Node.LocalScale = new Vector3(-1, 1, 1);
        _host.Step();

        var list = _host.DrawList;
        var p = list[list.FindPicture("plain")];
        // One unit right of the centre is x 488; half of the 128 px width either side gives 424 to
        // 552.
        Assert.Equal(new Vector2(360 + 128 - 64, 640 - 64), p.P0);
        Assert.Equal(new Vector2(360 + 128 + 64, 640 + 64), p.P2);
        Assert.Equal(new Vector4(0, 0, 1, 1), p.Uv);

        var m = list[list.FindPicture("mirrored")];
        // Scale -2 doubles the width to 256 px around x 232, so the quad spans 104 to 360. The
        // sign goes into the texture coordinates, not the corners.
        Assert.Equal(new Vector2(360 - 128 - 128, 640 - 64), m.P0); // corners stay counter-clockwise from the bottom-left
        Assert.Equal(new Vector2(360 - 128 + 128, 640 + 64), m.P2);
        Assert.Equal(new Vector4(1, 0, 0, 1), m.Uv);

        Assert.Equal(new Vector4(1, 0, 0, 1), list[list.FindPicture("flipped")].Uv);
        // The flip and the negative scale cancel out, leaving the plain coordinates.
        Assert.Equal(new Vector4(0, 0, 1, 1), list[list.FindPicture("both")].Uv);
    }

    [Fact]
    public void Tint_opacity_size_and_pivot_reach_the_command_and_nothing_draws_without_a_picture()
    {
        MakeCamera("Main");
        var cell = Sprite("cell", Vector3.Zero);
        cell.Color = new Color(1, 0, 0, 0.5f);
        cell.Size = new Vector2(2, 1);
        // With pivot zero the node marks the bottom-left corner, not the middle.
        cell.Pivot = Vector2.Zero;
        var empty = Sprite("empty", Vector3.Zero);
        empty.Picture = null;
        var invisible = Sprite("invisible", Vector3.Zero);
        invisible.Color = Color.White.WithAlpha(0);
        // 50 units are 6400 px right of the centre, far past the 360 px to the screen's edge, so
        // no command is expected.
        var offScreen = Sprite("offScreen", new Vector3(50, 0, 0));
        _host.Step();

        var list = _host.DrawList;
        Assert.Equal(1, list.Count);
        ref var c = ref list[0];
        Assert.Equal(new Color(1, 0, 0, 0.5f), c.Color);
        Assert.Equal(new Vector2(360, 640), c.P0);
        // The size of 2 by 1 units replaces the picture's own 1 by 1: 256 by 128 px from the
        // node's point.
        Assert.Equal(new Vector2(360 + 256, 640 + 128), c.P2);
    }

    [Fact]
    public void Each_camera_draws_its_layers_in_depth_order_and_clears_as_set()
    {
        MakeCamera("Early", mask: 1 << 3, depth: -1);
        var back = MakeCamera("Back", mask: 1 << 0, depth: 0);
        back.BackgroundColor = Color.FromHex("#102030");
        MakeCamera("Front", mask: 1 << 5, depth: 1, clear: CameraClearFlags.Depth);
        var overlay = MakeCamera("Overlay", mask: 1 << 8, depth: 2);
        overlay.BackgroundColor = Color.FromHex("#FF0000");
        // The rectangle is in fractions of the screen: the lower half, 640 of 1280 px high.
        overlay.Rect = new Rect(0, 0, 1, 0.5f);
        Sprite("erased", Vector3.Zero, layer: 3);
        Sprite("slot", Vector3.Zero, layer: 8);
        // Order -10 does not bring it before "world": the camera's depth is settled first, and
        // sorting order counts within one camera.
        Sprite("ui", Vector3.Zero, order: -10, layer: 5);
        Sprite("world", Vector3.Zero, layer: 0);
        // None of the four masks has bit 4.
        Sprite("hidden", Vector3.Zero, layer: 4);
        _host.Step();

        // The back camera's full-screen clear wipes what the early one drew and becomes the background;
        // the overlay's clear covers only its own half of the screen.
        var list = _host.DrawList;
        Assert.Equal(["world", "ui", "slot"], PictureOrder());
        Assert.Equal(Color.FromHex("#102030"), list.Background);
        // The back camera's clear became the background and takes no place in the list, so after
        // "world" and "ui" the overlay's clear is at index 2, ahead of "slot".
        var clear = list[2];
        Assert.Null(clear.Picture);
        Assert.Equal(Color.FromHex("#FF0000"), clear.Color);
        Assert.Equal(new Vector2(720, 640), clear.P2);
    }

    [Fact]
    public void Draw_sources_draw_with_their_camera_in_sorting_order_and_overlays_after_every_camera()
    {
        var camera = MakeCamera("Main", clear: CameraClearFlags.Nothing);
        Sprite("below", Vector3.Zero, order: 0);
        Sprite("above", Vector3.Zero, order: 2);
        DrawSources.Add(new Source("overlayHigh", null, 10));
        DrawSources.Add(new Source("overlayLow", null, -5));
        var popup = new Source("popup", camera, 1);
        DrawSources.Add(popup);
        // Signing in twice must neither draw the popup twice nor call for a second Remove.
        DrawSources.Add(popup);
        _host.Step();
        // The popup's order 1 puts it between the sprites at 0 and 2. The overlays sort among
        // themselves, so order -5 still comes after "above".
        Assert.Equal(["below", "popup", "above", "overlayLow", "overlayHigh"], PictureOrder());

        DrawSources.Remove(popup);
        _host.Step();
        Assert.Equal(["below", "above", "overlayLow", "overlayHigh"], PictureOrder());
    }

    [Fact]
    public void Disabled_inactive_and_destroyed_renderers_stop_drawing()
    {
        MakeCamera("Main");
        var a = Sprite("a", Vector3.Zero);
        var b = Sprite("b", Vector3.Zero);
        var c = Sprite("c", Vector3.Zero);
        var d = Sprite("d", Vector3.Zero);
        a.Enabled = false;
        b.Node.SetActive(false);
        Node.Destroy(c.Node);
        _host.Step();
        Assert.Equal(["d"], PictureOrder());

        a.Enabled = true;
        b.Node.SetActive(true);
        _host.Step();
        // Switched back on, "a" and "b" return to their places by creation, ahead of "d"; the
        // destroyed "c" stays away.
        Assert.Equal(["a", "b", "d"], PictureOrder());
    }

    [Fact]
    public void A_die_cube_draws_its_faces_turned_by_its_node_and_face_sprites_are_drawn_by_it()
    {
        MakeCamera("Main");
        var die = new Node("die") { LocalPosition = new Vector3(1, 0, 0) };
        var cube = die.AddComponent<DieCube>();
        cube.Size = 0.5f;
        cube.Body = Pic("body");
        for (var i = 0; i < DieCube.FaceCount; i++)
        {
            cube.Faces[i] = Pic("blank");
        }

        var icon = new Node("icon", die).AddComponent<SpriteRenderer>();
        icon.Picture = Pic("Heal");
        // The cube takes over the icon's picture for face 5, and the icon adds no command of its
        // own: the list holds one.
        cube.SetFaceSprite(5, icon);
        die.LocalEulerAngles = new Vector3(-90, 0, 0);
        _host.Step();

        var list = _host.DrawList;
        Assert.Equal(1, list.Count);
        var cmd = list[0];
        Assert.Equal(DrawKind.Cube, cmd.Kind);
        Assert.Equal(new Vector2(360 + 128, 640), cmd.P0);
        // Half a unit at 128 px per unit.
        Assert.Equal(64f, cmd.CubeSize);
        Assert.Equal(new Vector3(-90, 0, 0), cmd.CubeRotation);
        Assert.Equal("Heal", cmd.CubeFaces![5]!.Name);
        Assert.Equal("blank", cmd.CubeFaces[0]!.Name);

        // A face sprite that is switched off leaves the plain face.
        icon.Enabled = false;
        _host.Step();
        Assert.Equal("blank", _host.DrawList[0].CubeFaces![5]!.Name);
    }

    /// <summary>
    /// The six rows bring faces 0 to 5 to the front once each. Turns about x alone give 5, 4, 2 and
    /// 3; a half turn about x with a quarter turn about y gives 0 or 1, by the sign of y.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 5)]
    [InlineData(-180f, 0f, 0f, 4)]
    [InlineData(180f, 90f, 0f, 0)]
    [InlineData(180f, -90f, 0f, 1)]
    [InlineData(-90f, 0f, 0f, 2)]
    [InlineData(90f, 0f, 0f, 3)]
    public void The_front_face_follows_the_rotation(float x, float y, float z, int face)
        => Assert.Equal(face, DieCube.FrontFace(new Vector3(x, y, z)));

    /// <summary>
    /// Layer, depth and visibility are fixed, so the camera and the order passed in decide where it
    /// draws.
    /// </summary>
    private sealed class Source(string name, Camera? camera, int order) : IDrawSource
    {
        private readonly Picture _picture = Pic(name);

        public Camera? TargetCamera => camera;

        public int SortingLayer => 0;

        public int SortingOrder => order;

        public float SortDepth => 0;

        public bool IsVisible => true;

        public void Draw(DrawList list, Camera? c)
        {
            ref var cmd = ref list.Add();
            cmd.Picture = _picture;
        }
    }
}
