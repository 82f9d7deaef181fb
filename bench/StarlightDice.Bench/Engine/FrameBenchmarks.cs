/*
 * Times one HeadlessHost step over a scene that Setup builds once, either loaded with updating
 * components, waiting routines and tweens, or left empty. Setup also steps the host 200 times and
 * checks the tween count, so Frame starts from a settled scene. Each measured step carries on from
 * the state the last one left, so the load must neither finish nor grow while the benchmark runs.
 */
using System.Collections;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using StarlightDice.Engine;
using StarlightDice.Engine.Hosting;

namespace StarlightDice.Bench.Engine;

/// <summary>One headless frame in steady state: the busy scene of the performance targets, and an empty one.</summary>
[MemoryDiagnoser]
public class FrameBenchmarks
{
    private HeadlessHost _host = null!;

    [Params(true, false)]
    public bool Busy { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        if (Busy)
        {
            var root = new Node("root");
            for (var i = 0; i < 500; i++)
            {
                new Node($"n{i}", root).AddComponent<Spinner>();
            }

            var waiter = new Node("waiter").AddComponent<Waiter>();
            for (var i = 0; i < 100; i++)
            {
                waiter.StartRoutine(Waiter.WaitLong());
            }

            for (var i = 0; i < 50; i++)
            {
                var node = root.GetChild(i);
                if (i % 2 == 0)
                {
                    // Endless yoyo loops keep the 25 even-numbered moves running however many
                    // frames are measured.
                    node.DoLocalMove(new Vector3(i, 1, 0), 1f).SetLoops(-1, LoopType.Yoyo);
                }
                else
                {
                    // A million seconds outlasts the run, so the 25 odd-numbered scales stay
                    // active; with the moves they make the 50 checked below.
                    node.DoScale(2f, 1e6f);
                }
            }
        }

        // Warm up: first frames start components and fill lists.
        for (var i = 0; i < 200; i++)
        {
            _host.Step();
        }

        if (Busy && Tweens.RunningCount != 50)
        {
            throw new InvalidOperationException($"Expected 50 running tweens, found {Tweens.RunningCount}.");
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void Frame() => _host.Step();

    private sealed class Spinner : Component
    {
        private float _angle;

        protected override void Update() => _angle += Time.DeltaTime;
    }

    private sealed class Waiter : Component
    {
        public static IEnumerator WaitLong()
        {
            // Long enough that the routine stays suspended, which leaves only the cost of waiting
            // in the frame.
            yield return new WaitForSeconds(1e6f);
        }
    }
}
