using BenchmarkDotNet.Attributes;
using StarlightDice.Battle;
using StarlightDice.Data;
using StarlightDice.Engine;

namespace StarlightDice.Bench.Battle;

/// <summary>Making one day's daily challenge from the built-in maps (the tables already read), as the lobby's button does.</summary>
[MemoryDiagnoser]
public class DailyChallengeBenchmarks
{
    private SpecMap[] _maps = [];
    private IReadOnlyList<int> _heroes = [];
    private static readonly DateOnly First = new(2027, 1, 4);
    private int _n;

    [GlobalSetup]
    public void Setup()
    {
        var spec = SpecDataJson.Read(Resources.LoadText(SpecDataManager.BuiltInPath) ?? throw new InvalidOperationException("no built-in tables"));
        _maps = spec.specMap;
        _heroes = DailyChallenge.HeroIds(spec);
    }

    [Benchmark]
    public DailyRun OneDay()
    {
        // A new day each call, over a hundred years and round again.
        _n = (_n + 1) % 36_500;
        return DailyChallenge.For(First.AddDays(_n), _maps, _heroes);
    }
}
