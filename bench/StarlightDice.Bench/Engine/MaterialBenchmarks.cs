/*
 * Measures a headless frame over a fixed sprite grid, with the camera's screen material as the
 * only difference between the two parameter values. Setup builds the scene and runs 100 frames
 * first, so Frame repeats the same unchanged picture.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using StarlightDice.Engine;
using StarlightDice.Engine.Hosting;
using StarlightDice.Engine.Rendering;

namespace StarlightDice.Bench.Engine;

/// <summary>A headless frame of 200 sprites under one camera, with and without a two-pass screen material.</summary>
[MemoryDiagnoser]
public class MaterialBenchmarks
{
    private HeadlessHost _host = null!;

    [Params(false, true)]
    public bool TwoPassMaterial { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        var camera = new Node("Camera") { LocalPosition = new Vector3(0, 0, -10) }.AddComponent<Camera>();
        if (TwoPassMaterial)
        {
            camera.ScreenMaterial = Material.SoftFocus(2, 0.5f, Color.White);
        }

        var picture = new Picture("p", "p.png", 64, 64, new RectI(0, 0, 64, 64));
        for (var i = 0; i < 200; i++)
        {
            // Twenty columns by ten rows; i / 20 is integer division, so sprite 0 sits at (-3,
            // -2.5) and sprite 199 at (2.7, 2).
            var sprite = new Node($"s{i}") { LocalPosition = new Vector3((i % 20) * 0.3f - 3, (i / 20) * 0.5f - 2.5f, 0) }.AddComponent<SpriteRenderer>();
            sprite.Picture = picture;
        }

        for (var i = 0; i < 100; i++)
        {
            _host.Step();
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void Frame() => _host.Step();
}
