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
    private DateOnly _day = new(2027, 1, 4);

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
        _day = _day.AddDays(1);
        return DailyChallenge.For(_day, _maps, _heroes);
    }
}
