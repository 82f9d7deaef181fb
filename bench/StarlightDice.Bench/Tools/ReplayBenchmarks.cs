using BenchmarkDotNet.Attributes;
using StarlightDice.Data;
using StarlightDice.DataTool.Simulation;

namespace StarlightDice.Bench.Tools;

/// <summary>A 54-turn battle (chapter 2, stage 2, seed 2, random locks) played back headlessly from its replay.</summary>
[MemoryDiagnoser]
public class ReplayBenchmarks
{
    private SpecData _spec = null!;
    private StarlightDice.Battle.BattleReplay _replay = null!;

    [GlobalSetup]
    public void Setup()
    {
        _spec = Simulation.LoadTables("builtin");
        _replay = SimulatedReplay.Record(_spec, 2, 2, HeroPolicy.Random, 2);
        Console.WriteLine($"// replay: {_replay.End}");
    }

    [Benchmark]
    public int PlayBack() => SimulatedReplay.PlayBack(_replay, _spec).Turns;
}
