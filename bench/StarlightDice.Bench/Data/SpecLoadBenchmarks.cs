/*
 * Times loading the game tables from two JSON texts, a built-in one and a cache derived from it in
 * Setup, through to the indexed map list.
 */
using BenchmarkDotNet.Attributes;
using StarlightDice.Data;
using StarlightDice.Engine;

namespace StarlightDice.Bench.Data;

/// <summary>The boot's data work on the built-in copy: read it and a cache, merge them, index the catalogue.</summary>
[MemoryDiagnoser]
public class SpecLoadBenchmarks
{
    private string _builtIn = "";
    private string _cache = "";

    [GlobalSetup]
    public void Setup()
    {
        _builtIn = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Resources", "Data", "SpecData.json"));
        var newer = SpecDataJson.Read(_builtIn);
        foreach (var version in newer.specDataVersion)
        {
            // Puts every table of the cache one version ahead of the built-in copy.
            version.table_version++;
        }

        _cache = SpecDataJson.Write(newer);
    }

    [Benchmark]
    public int Load_merge_and_index()
    {
        // Clears static state first, so each run loads afresh instead of finding the last run's
        // data.
        StaticReset.ResetAll();
        SpecDataManager.LoadSpecData(_cache, _builtIn);
        OptionDataManager.InitOption();
        GameDataManager.InitGameData();
        return GameDataManager.mapList.Count;
    }
}
