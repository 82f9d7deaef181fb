using BenchmarkDotNet.Attributes;
using StarlightDice.Engine;
using StarlightDice.Engine.Hosting;
using StarlightDice.Engine.Storage;
using StarlightDice.Player;

namespace StarlightDice.Bench.Player;

/// <summary>
/// The player record's save (serialise, set, write a temporary file, force it to disk, rename) and load (open the
/// store, read and parse the record, log in), on a record of a long-played game: 400 cleared stages, 40 chapters.
/// </summary>
[MemoryDiagnoser]
public class PlayerSaveBenchmarks
{
    private string _folder = "";
    private HeadlessHost _host = null!;
    private PreferencesStore _store = null!;
    private PlayerDataManager _manager = null!;

    [GlobalSetup]
    public void Setup()
    {
        _folder = Path.Combine(Path.GetTempPath(), "starlightdice-bench", Guid.NewGuid().ToString("N"));
        _host = new HeadlessHost();
        _store = PreferencesStore.Open(_folder);
        Preferences.Use(_store);
        _manager = PlayerDataManager.Instance;
        _manager.LoadData();
        for (var i = 0; i < 400; i++)
        {
            _manager.StageClear(1 + i / 10, 1 + i % 10, 1000 + i);
        }

        for (var c = 1; c <= 40; c++)
        {
            _manager.ClearChapter(c);
            _manager.ShowPrologue(c);
            _manager.ShowEpilogue(c);
        }

        _manager.SaveData();
        Console.WriteLine($"// record: {_store.GetString(PlayerDataManager.SaveKey).Length} characters of JSON");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _store.Dispose();
        _host.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    [Benchmark]
    public void SaveData()
    {
        // A changed record, so the store really writes.
        _manager.GainCoin(1);
        _manager.SaveData();
    }

    [Benchmark]
    public int ParseRecord() => JsonRecords.FromJson<UserData>(_store.GetString(PlayerDataManager.SaveKey)).commonData.coin;

    [Benchmark]
    public int OpenStoreAndLoadData()
    {
        _store.Dispose();
        _store = PreferencesStore.Open(_folder);
        Preferences.Use(_store);
        _manager.LoadData();
        return _manager.GetCoinAmount();
    }
}
