using BenchmarkDotNet.Attributes;
using StarlightDice.Engine.Storage;

namespace StarlightDice.Bench;

/// <summary>
/// Saving and loading a player-sized record (about 20 KB of JSON) through the preferences store:
/// serialise, write a temporary file, force it to disk, rename; and open the store and read the record back.
/// </summary>
[MemoryDiagnoser]
public class SaveRecordBenchmarks
{
    public sealed class Entry
    {
        public int id;
        public string name = "";
        public int level;
        public bool cleared;
    }

    public sealed class SaveRecord
    {
        public int saveCount;
        public string lastAccessTime = "";
        public List<int> clearStageList = [];
        public List<Entry> entries = [];
    }

    private string _folder = "";
    private PreferencesStore _store = null!;
    private SaveRecord _record = null!;

    [GlobalSetup]
    public void Setup()
    {
        _folder = Path.Combine(Path.GetTempPath(), "starlightdice-bench", Guid.NewGuid().ToString("N"));
        _record = new SaveRecord
        {
            lastAccessTime = "2026-01-02 03:04:05",
            clearStageList = Enumerable.Range(100, 600).ToList(),
            entries = Enumerable.Range(0, 300).Select(i => new Entry { id = i, name = $"스테이지 {i}", level = i % 7, cleared = i % 2 == 0 }).ToList(),
        };
        _store = PreferencesStore.Open(_folder);
        _store.SetString("UserData", JsonRecords.ToJson(_record));
        _store.Flush();
        JsonBytes = _store.GetString("UserData").Length;
    }

    /// <summary>Length of the saved text, to check the record is the intended size.</summary>
    public int JsonBytes { get; private set; }

    [GlobalCleanup]
    public void Cleanup()
    {
        _store.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    [Benchmark]
    public bool SerialiseWriteFlushRename()
    {
        _record.saveCount++; // a changed record, so the flush really writes
        _store.SetString("UserData", JsonRecords.ToJson(_record));
        return _store.Flush();
    }

    [Benchmark]
    public int SerialiseOnly() => JsonRecords.ToJson(_record).Length;

    [Benchmark]
    public int OpenStoreAndRead()
    {
        _store.Dispose();
        _store = PreferencesStore.Open(_folder);
        return JsonRecords.FromJson<SaveRecord>(_store.GetString("UserData")).entries.Count;
    }
}
