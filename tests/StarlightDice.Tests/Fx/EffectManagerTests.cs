/*
 * Flies a small sprite template through EffectManager and checks its timing, path, callback and
 * return to the pool. The constructor builds just what the manager needs, a camera, a parent node
 * and a template, without loading a scene. PlayEffect takes path points in viewport coordinates,
 * and the tests compare the clone's world position after advancing the host by known amounts of
 * time.
 */
using System.Numerics;
using StarlightDice.Engine;
using StarlightDice.Engine.Hosting;
using StarlightDice.Engine.Rendering;
using StarlightDice.Fx;
using StarlightDice.Shell;

namespace StarlightDice.Tests.Fx;

public sealed class EffectManagerTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly EffectManager _manager;
    private readonly Camera _camera;
    private readonly Node _parent;
    private readonly Node _template;

    public EffectManagerTests()
    {
        // A 10 × 10 world view (screen 720 × 1280 is not square, so x spans 5.625 units either way).
        _camera = new Node("Camera") { LocalPosition = new Vector3(0, 0, -10) }.AddComponent<Camera>();
        // Size 5 is half the view's height, so viewport y from 0 to 1 maps to -5 to 5. At 720 by
        // 1280, x from 0 to 1 maps to -2.8125 to 2.8125.
        _camera.OrthographicSize = 5f;
        // The depth of 3 differs from the z of 0 in the path points, so a clone found at z 3 must
        // have taken it from this parent.
        _parent = new Node("Effects") { Position = new Vector3(0, 0, 3f) };
        _manager = new Node("Manager").AddComponent<EffectManager>();
        _manager.effectCamera = _camera;
        _manager.effectParent = _parent;
        _template = new Node("Star");
        _template.AddComponent<SpriteRenderer>().Picture = new Picture("star", "star.png", 16, 16, new RectI(0, 0, 16, 16));
        _host.Step();
    }

    public void Dispose() => _host.Dispose();

    private static ObjectGenerator Pool => ObjectGenerator.Instance;

    /// <summary>
    /// Finds a clone by the template's name among the active pool objects; null means none is out.
    /// </summary>
    private Node? Flying() => Pool.currentActivatedObjects.FirstOrDefault(n => n.Name == "Star");

    [Fact]
    public void An_effect_waits_its_delay_flies_through_the_viewport_points_at_the_parents_depth_then_calls_back_and_goes_home()
    {
        var calls = 0;
        var at = new List<Vector3>();
        _manager.PlayEffect(_template, [new Vector3(0.5f, 0f, 0), new Vector3(1f, 0.5f, 0), new Vector3(0.5f, 1f, 0)], 1f,
            delay: 0.5f, destroyDelay: 0.25f, easeType: Ease.Linear, callback: () =>
            {
                calls++;
                // Reading the position here also demands that the clone is still active when the
                // callback runs, since the destroy delay only starts at arrival.
                at.Add(Flying()!.Position);
            });

        // With a delay of 0.5, a flight of 1 and a destroy delay of 0.25, launch falls at 0.5 s,
        // arrival at 1.5 s and return at 1.75 s. The checks sit around these: 0.45 and 0.55, then
        // 1.0 for half way, 1.4 and 1.55, and last 1.85.
        _host.RunFor(0.45f);
        Assert.Null(Flying());

        _host.RunFor(0.1f);
        var star = Flying();
        Assert.NotNull(star);
        Assert.Same(_parent, star.Parent);
        // It starts at the bottom middle of the view, on the parent's plane.
        Assert.True(star.Position.Y < -4.2f, $"start {star.Position}");
        Assert.Equal(3f, star.Position.Z, 4);

        // Half way along a curve through (0,-5), (right edge, 0), (0, 5): out at the right, about the middle.
        _host.RunFor(0.45f);
        Assert.True(star.Position.X > 2.5f && MathF.Abs(star.Position.Y) < 1.2f, $"half way {star.Position}");
        _host.RunFor(0.4f);
        Assert.Equal(0, calls);

        _host.RunFor(0.15f);
        Assert.Equal(1, calls);
        Assert.Equal(new Vector3(0, 5, 3), at[0]);
        Assert.Same(star, Flying());

        _host.RunFor(0.3f);
        Assert.Null(Flying());
        Assert.False(star.ActiveSelf);
        Assert.Equal(1, calls);

        // The next flight takes the same clone out of the pool.
        _manager.PlayEffect(_template, [new Vector3(0.5f, 0.5f, 0)], 0.2f);
        // Without a delay the clone is out as soon as PlayEffect returns, before any step. A path
        // of one point is accepted.
        Assert.Same(star, Flying());
        _host.RunFor(0.3f);
        Assert.Null(Flying());
    }

    [Fact]
    public void Several_effects_fly_at_once_each_on_its_own_clock()
    {
        var landed = new List<int>();
        _manager.PlayEffect(_template, [new Vector3(0, 0, 0), new Vector3(1, 1, 0)], 0.5f, callback: () => landed.Add(1));
        _manager.PlayEffect(_template, [new Vector3(1, 0, 0), new Vector3(0, 1, 0)], 0.25f, callback: () => landed.Add(2));
        _host.Step();
        Assert.Equal(2, Pool.currentActivatedObjects.Count(n => n.Name == "Star"));
        _host.RunFor(0.6f);
        // The second effect starts later but flies for 0.25 s against 0.5 s, so it lands first.
        Assert.Equal([2, 1], landed);
        Assert.Null(Flying());
    }

    [Fact]
    public void A_missing_template_or_an_empty_path_is_logged_and_nothing_leaves_the_pool()
    {
        var called = false;
        _manager.PlayEffect(null, [Vector3.Zero, Vector3.One], 0.2f, callback: () => called = true);
        _manager.PlayEffect(_template, [], 0.2f, callback: () => called = true);
        // Runs past the 0.2 s flight time, so a callback wrongly scheduled for arrival would have
        // fired by now.
        _host.RunFor(0.5f);

        Assert.False(called);
        Assert.Empty(Pool.currentActivatedObjects);
        Assert.Contains(_host.Warnings, w => w.Message.Contains("no effect template", StringComparison.Ordinal));
        Assert.Contains(_host.Warnings, w => w.Message.Contains("'Star' has no path", StringComparison.Ordinal));
    }

    [Fact]
    public void A_throwing_callback_is_logged_and_the_effect_still_goes_home()
    {
        _manager.PlayEffect(_template, [Vector3.Zero, Vector3.One], 0.1f, callback: () => throw new InvalidOperationException("boom"));
        _host.RunFor(0.3f);
        // The exception does not escape RunFor; it reaches the log with the effect's name, and the
        // return to the pool still follows.
        Assert.True(_host.ExpectError("arrival callback of 'Star' threw"));
        Assert.Empty(Pool.currentActivatedObjects);
    }
}
