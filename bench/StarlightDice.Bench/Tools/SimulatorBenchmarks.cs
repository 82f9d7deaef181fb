using BenchmarkDotNet.Attributes;
using StarlightDice.Data;
using StarlightDice.DataTool.Simulation;

namespace StarlightDice.Bench.Tools;

/// <summary>
/// The balance simulator on one core: one operation is the 20 greedy battles of chapter 4, stage 1 (a fresh
/// headless host each); the turns they take are printed once, so turns per second = turns ÷ the mean time.
/// The all-core figure comes from <c>starlight-data simulate --jobs N</c>, which prints turns per second.
/// </summary>
public class SimulatorBenchmarks
{
    private SpecData _spec = null!;

    [GlobalSetup]
    public void Setup()
    {
        _spec = Simulation.LoadTables("builtin");
        Console.WriteLine($"// turns per operation: {Battles()}");
    }

    [Benchmark]
    public int TwentyBattles() => Battles();

    private int Battles()
    {
        var turns = 0;
        for (var run = 0; run < 20; run++)
        {
            turns += StageSimulator.Play(_spec, 4, 1, HeroPolicy.Greedy, run, 1, 200).Turns;
        }

        return turns;
    }
}
