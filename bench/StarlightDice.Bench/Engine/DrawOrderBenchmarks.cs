using System.Numerics;
using BenchmarkDotNet.Attributes;
using StarlightDice.Engine;
using StarlightDice.Engine.Hosting;
using StarlightDice.Engine.Rendering;

namespace StarlightDice.Bench.Engine;

/// <summary>
/// The draw phase's ordering of one camera's sprites, one frame a call: a board-like scene of
/// cells, traps, shadows, units by row and effects, steady or with every unit bobbing in z each frame (neighbours in
/// a row cross) and one sprite changing its sorting order; and the whole draw phase over the same scene. Divide by
/// <see cref="Sprites"/> for the time per sprite.
/// </summary>
[MemoryDiagnoser]
public class DrawOrderBenchmarks
{
    private HeadlessHost _host = null!;
    private Camera _camera = null!;
    private readonly List<SpriteRenderer> _units = [];
    private readonly List<SpriteRenderer> _all = [];
    private int _frame;

    [Params(200, 1000)]
    public int Sprites { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        _camera = new Node("Camera") { LocalPosition = new Vector3(0, 0, -10) }.AddComponent<Camera>();
        var picture = new Picture("p", "p.png", 64, 64, new RectI(0, 0, 64, 64));
        int[] orders = [-20, -19, -8, -6, 0, 0, 0, 10, 20];
        GameRandom.Seed(3);
        for (var i = 0; i < Sprites; i++)
        {
            var order = orders[i % orders.Length];
            var row = i % 7;
            var node = new Node($"s{i}") { LocalPosition = new Vector3(GameRandom.Range(-3f, 3f), row - 3, row * 0.1f) };
            var sprite = node.AddComponent<SpriteRenderer>();
            sprite.Picture = picture;
            sprite.SortingOrder = order;
            _all.Add(sprite);
            if (order == 0)
            {
                _units.Add(sprite);
            }
        }

        _host.Step();
        _host.Step();
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    /// <summary>Nothing moved since the last frame.</summary>
    [Benchmark]
    public int Steady() => RenderSystem.Order(_camera).Length;

    /// <summary>Every unit bobbing, one sorting order changed; <see cref="AnimateOnly"/> is the part that is not ordering.</summary>
    [Benchmark]
    public int Moving()
    {
        Animate();
        return RenderSystem.Order(_camera).Length;
    }

    [Benchmark]
    public int AnimateOnly()
    {
        Animate();
        return _frame;
    }

    [Benchmark]
    public int DrawPhase()
    {
        Animate();
        RenderSystem.Draw();
        return RenderSystem.DrawList.Count;
    }

    private void Animate()
    {
        _frame++;
        for (var i = 0; i < _units.Count; i++)
        {
            var node = _units[i].Node;
            var p = node.LocalPosition;
            node.LocalPosition = new Vector3(p.X, p.Y, (MathF.Round(p.Z * 10) / 10) + (0.04f * MathF.Sin((_frame * 0.3f) + i)));
        }

        var changed = _all[_frame % _all.Count];
        changed.SortingOrder = changed.SortingOrder == 0 ? 1 : 0;
    }
}
