using BenchmarkDotNet.Attributes;
using StarlightDice.Data;

namespace StarlightDice.Bench.Data;

/// <summary>The table rules over the built-in set, as the boot runs them on a merged or downloaded set (target: 2 ms or less).</summary>
[MemoryDiagnoser]
public class SpecValidationBenchmarks
{
    private SpecData _builtIn = new();

    [GlobalSetup]
    public void Setup() =>
        _builtIn = SpecDataJson.Read(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Resources", "Data", "SpecData.json")));

    [Benchmark]
    public int Validate_built_in() => SpecValidation.Validate(_builtIn).Count;
}
