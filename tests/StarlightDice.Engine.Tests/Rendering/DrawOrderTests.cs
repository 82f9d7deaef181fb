/*
 * Steps a headless scene and compares the picture names in the draw list with an order computed
 * from scratch. _entries mirrors the scene: the helpers that add a sprite or source record an
 * Entry, and Change keeps Gone and Created in step with what it does. Expected filters and sorts
 * those entries for the cameras and then the overlays, while Drawn reads the list. Changes must
 * come before Step and the comparison after it, because the list shows the frame last stepped.
 */
using System.Numerics;
using StarlightDice.Engine.Hosting;
using StarlightDice.Engine.Rendering;

namespace StarlightDice.Engine.Tests.Rendering;

/// <summary>
/// The order kept from frame to frame against a full sort of the same keys, frame after frame of a random scene:
/// keys changed a few or all at once, sprites added, destroyed, disabled, hidden and moved between layers,
/// sources signing in and out, many equal keys (which fall to creation order), two cameras sharing sprites.
/// </summary>
public sealed class DrawOrderTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly List<Entry> _entries = [];
    /// <summary>
    /// One counter ranks sprites and sources alike; it is raised before use, so the first rank is
    /// 1.
    /// </summary>
    private long _created;

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Holds either a Sprite or a Source, never both; the checks below tell them apart by which is
    /// null. Destroyed sprites stay in the list marked Gone, so names made from the list's count
    /// are not used twice.
    /// </summary>
    private sealed class Entry
    {
        public required string Name { get; init; }

        public SpriteRenderer? Sprite { get; init; }

        public Source? Source { get; init; }

        public long Created { get; set; }

        public bool Gone { get; set; }
    }

    private sealed class Source(string name) : IDrawSource
    {
        private readonly Picture _picture = new(name, name + ".png", 10, 10, new RectI(0, 0, 10, 10));

        public Camera? TargetCamera { get; set; }

        public int SortingLayer { get; set; }

        public int SortingOrder { get; set; }

        public float SortDepth { get; set; }

        public bool IsVisible { get; set; } = true;

        /// <summary>
        /// One command per call, carrying the picture whose name Drawn reads back.
        /// </summary>
        public void Draw(DrawList list, Camera? c)
        {
            ref var cmd = ref list.Add();
            cmd.Picture = _picture;
        }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void The_kept_order_is_the_full_sort_frame_after_frame(int seed)
    {
        // A fixed seed replays the same scene and changes, so a failing case can be run again.
        var random = new Random(seed);
        var board = Camera("board", mask: -1, depth: 0);
        // Mask -1 has every bit set, so the board shows layers 0 and 1 while this camera shows
        // only layer 1. A visible sprite on layer 1 is therefore expected twice, once for each
        // camera.
        var dice = Camera("dice", mask: 1 << 1, depth: 1);
        for (var i = 0; i < 60; i++)
        {
            AddSprite(random);
        }

        for (var i = 0; i < 6; i++)
        {
            AddSource(random, board, dice);
        }

        for (var frame = 0; frame < 150; frame++)
        {
            Change(random, board, dice, frame);
            _host.Step();
            Assert.Equal(Expected(board, dice), Drawn());
        }
    }

    [Fact]
    public void A_reversed_scene_and_a_burst_of_new_sprites_still_come_out_fully_sorted()
    {
        var camera = Camera("main", mask: -1, depth: 0);
        var sprites = new List<SpriteRenderer>();
        for (var i = 0; i < 300; i++)
        {
            // 300 sprites share 17 depths, so 17 or 18 of them tie at each and creation order must
            // decide.
            sprites.Add(Sprite($"s{i}", new Vector3(0, 0, i % 17), order: 0, layer: 0));
        }

        _host.Step();
        Assert.Equal(Expected(camera, null), Drawn());

        // Every z turned around: far more shifts than an almost-sorted list needs.
        foreach (var s in sprites)
        {
            // The farthest group, z 16, becomes -16 and moves from first to last. Ties keep their
            // creation order, so the right answer is not the old list read backwards.
            s.Node.LocalPosition = new Vector3(0, 0, -s.Node.LocalPosition.Z);
        }

        for (var i = 0; i < 200; i++)
        {
            // The orders run through -1, 0 and 1, so new sprites belong before, among and after
            // the old ones, which have order 0.
            Sprite($"n{i}", new Vector3(0, 0, i % 5), order: i % 3 - 1, layer: 0);
        }

        _host.Step();
        Assert.Equal(Expected(camera, null), Drawn());
    }

    private static Camera Camera(string name, int mask, float depth)
    {
        var camera = new Node(name) { LocalPosition = new Vector3(0, 0, -10) }.AddComponent<Camera>();
        camera.CullingMask = mask;
        camera.Depth = depth;
        // The camera at depth 0 fills the screen; one at another depth clears depth only, so it
        // draws over the earlier picture without wiping it.
        camera.ClearFlags = depth == 0 ? CameraClearFlags.SolidColor : CameraClearFlags.Depth;
        return camera;
    }

    private SpriteRenderer Sprite(string name, Vector3 position, int order, int layer)
    {
        var node = new Node(name) { LocalPosition = position, Layer = layer };
        var sprite = node.AddComponent<SpriteRenderer>();
        sprite.Picture = new Picture(name, name + ".png", 10, 10, new RectI(0, 0, 10, 10));
        sprite.SortingOrder = order;
        _entries.Add(new Entry { Name = name, Sprite = sprite, Created = ++_created });
        return sprite;
    }

    private void AddSprite(Random random)
    {
        // Three depths, three orders and two sorting layers allow at most 18 different keys, so
        // the first 60 sprites are sure to hold ties.
        var sprite = Sprite($"s{_entries.Count}", new Vector3(0, 0, random.Next(3) * 0.5f), order: random.Next(3), layer: random.Next(2));
        // Node.Layer decides which cameras show the sprite; SortingLayer, 1 for about one sprite
        // in ten, outranks the sorting order.
        sprite.SortingLayer = random.Next(10) == 0 ? 1 : 0;
    }

    private void AddSource(Random random, Camera board, Camera dice)
    {
        // A null camera makes the source an overlay. The name is built here and again for the
        // entry, and both match because the count grows only when that entry is added.
        var source = new Source($"c{_entries.Count}")
        {
            TargetCamera = random.Next(3) switch { 0 => board, 1 => dice, _ => null },
            SortingOrder = random.Next(3),
            SortDepth = random.Next(3) * 0.5f,
        };
        DrawSources.Add(source);
        _entries.Add(new Entry { Name = $"c{_entries.Count}", Source = source, Created = ++_created });
    }

    private void Change(Random random, Camera board, Camera dice, int frame)
    {
        // Taken once per call: a sprite destroyed in the loop can be picked again, and is left out
        // from the next call on.
        var live = _entries.Where(e => !e.Gone).ToList();
        // Frames 24, 49, 74 and so on make as many changes as there are live entries, though one
        // entry may be picked repeatedly. Other frames make 0 to 3, so an untouched order is
        // tested too.
        var changes = frame % 25 == 24 ? live.Count : random.Next(4);
        for (var c = 0; c < changes && live.Count > 0; c++)
        {
            var e = live[random.Next(live.Count)];
            if (e.Source is { } source)
            {
                switch (random.Next(4))
                {
                    case 0: source.SortingOrder = random.Next(3); break;
                    case 1: source.IsVisible = !source.IsVisible; break;
                    case 2: source.SortDepth = random.Next(3) * 0.5f; break;
                    default:
                        // Signing in again counts as a new sign-in.
                        DrawSources.Remove(source);
                        DrawSources.Add(source);
                        // With its old rank the source would be expected ahead of equal ones that
                        // signed in before its return.
                        e.Created = ++_created;
                        break;
                }

                continue;
            }

            var sprite = e.Sprite!;
            switch (random.Next(8))
            {
                case 0: sprite.SortingOrder = random.Next(3); break;
                case 1: sprite.SortingLayer = random.Next(2); break;
                case 2: sprite.Node.Layer = random.Next(2); break;
                case 3: sprite.Enabled = !sprite.Enabled; break;
                // Alpha 0 makes the sprite invisible without disabling it; white brings it back.
                case 4: sprite.Color = sprite.Color.A > 0 ? Color.Clear : Color.White; break;
                case 5:
                    Node.Destroy(sprite.Node);
                    e.Gone = true;
                    break;
                default:
                    // Rolls 6 and 7 both land here, so depth changes come up twice as often as
                    // each other case.
                    var p = sprite.Node.LocalPosition;
                    sprite.Node.LocalPosition = new Vector3(p.X, p.Y, random.Next(3) * 0.5f);
                    break;
            }
        }

        if (random.Next(3) == 0)
        {
            AddSprite(random);
        }

        if (random.Next(10) == 0)
        {
            AddSource(random, board, dice);
        }
    }

    private List<string> Drawn()
    {
        var names = new List<string>();
        foreach (var command in _host.DrawList.Items)
        {
            // A clear has no picture and so no name to compare.
            if (command.Picture is { } picture)
            {
                names.Add(picture.Name);
            }
        }

        return names;
    }

    /// <summary>
    /// The cameras must be passed in the order they draw, lowest depth first, since their sorted
    /// parts are simply joined.
    /// </summary>
    private List<string> Expected(Camera board, Camera? dice)
    {
        var expected = new List<string>();
        foreach (var camera in dice is null ? [board] : new[] { board, dice })
        {
            expected.AddRange(Sorted(_entries.Where(e => !e.Gone && Shows(e, camera))));
        }

        // Overlays follow the last camera and are sorted without their depth.
        expected.AddRange(Sorted(_entries.Where(e => !e.Gone && e.Source is { TargetCamera: null, IsVisible: true } && DrawSources.All.Any(a => a.Source == e.Source)), overlay: true));
        return expected;
    }

    /// <summary>
    /// A source belongs to one camera by reference, whatever that camera's mask; a sprite is
    /// matched by its node's layer.
    /// </summary>
    private static bool Shows(Entry e, Camera camera) => e.Source is { } s
        ? s.IsVisible && s.TargetCamera == camera && DrawSources.All.Any(a => a.Source == s)
        : e.Sprite!.IsActiveAndEnabled && e.Sprite.IsVisible && camera.Shows(e.Sprite.Node.Layer);

    /// <summary>
    /// Sorting layer comes first, then order, then the larger z, which is farther away. On a full
    /// tie false sorts before true, so sources precede sprites, and the creation rank settles the
    /// rest. For overlays the depth key is a constant 0: two of them at order 1 with depths 0 and 1
    /// fall to their rank.
    /// </summary>
    private static IEnumerable<string> Sorted(IEnumerable<Entry> entries, bool overlay = false) => entries
        .OrderBy(e => e.Sprite?.SortingLayer ?? e.Source!.SortingLayer)
        .ThenBy(e => e.Sprite?.SortingOrder ?? e.Source!.SortingOrder)
        .ThenByDescending(e => overlay ? 0 : e.Sprite?.Node.Position.Z ?? e.Source!.SortDepth)
        .ThenBy(e => e.Source is null)
        .ThenBy(e => e.Created)
        .Select(e => e.Name);
}
