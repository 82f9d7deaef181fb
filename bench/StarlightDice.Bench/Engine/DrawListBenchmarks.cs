using System.Numerics;
using BenchmarkDotNet.Attributes;
using StarlightDice.Engine;
using StarlightDice.Engine.Hosting;
using StarlightDice.Engine.Rendering;

namespace StarlightDice.Bench.Engine;

/// <summary>
/// The draw phase for 300 sprites over two cameras (a board camera on layer 0 and a dice camera on layer 8),
/// with mixed sorting orders, depths, scales and mirrored sprites; and one whole headless frame around it.
/// Steady state: the scene does not change between runs, so the phase should allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class DrawListBenchmarks
{
    private HeadlessHost _host = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        var board = new Node("Board camera") { LocalPosition = new Vector3(0, 0, -10) }.AddComponent<Camera>();
        board.CullingMask = 1 << 0;
        var dice = new Node("Dice camera") { LocalPosition = new Vector3(0, 0, -10) }.AddComponent<Camera>();
        dice.CullingMask = 1 << 8;
        dice.Depth = 1;
        dice.ClearFlags = CameraClearFlags.Depth;

        var pictures = Enumerable.Range(0, 8).Select(i => new Picture($"p{i}", $"p{i}.png", 128, 128, new RectI(0, 0, 128, 128))).ToArray();
        GameRandom.Seed(1);
        var parent = new Node("Sprites");
        for (var i = 0; i < 300; i++)
        {
            var node = new Node($"Sprite {i}", parent)
            {
                Layer = i % 3 == 0 ? 8 : 0,
                LocalPosition = new Vector3(GameRandom.Range(-2.5f, 2.5f), GameRandom.Range(-4.5f, 4.5f), GameRandom.Range(-1f, 1f)),
                LocalScale = new Vector3(i % 5 == 0 ? -1 : 1, 1, 1),
                LocalEulerAngles = new Vector3(0, 0, i % 7 == 0 ? 15 : 0),
            };
            var sprite = node.AddComponent<SpriteRenderer>();
            sprite.Picture = pictures[i % pictures.Length];
            sprite.SortingOrder = i % 4;
            sprite.Color = new Color(1, 1, 1, 0.9f);
        }

        _host.Step();
        _host.Step();
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public int DrawPhase()
    {
        RenderSystem.Draw();
        return RenderSystem.DrawList.Count;
    }

    [Benchmark]
    public int WholeFrame()
    {
        _host.Step();
        return _host.DrawList.Count;
    }
}
