using System.Globalization;
using System.Text.Json;
using StarlightDice.Engine.Diagnostics;

namespace StarlightDice.Engine.Storage;

/// <summary>
/// The preferences store: key → text, kept in memory and written to one JSON file by <see cref="Flush"/>.
/// A flush never writes the file in place: it writes a temporary file in the same folder, forces it to disk and
/// renames it over the old file, so a kill at any moment leaves either the old or the new content.
/// The first store to open a folder holds its lock file for the life of the store; any other store on that folder
/// (a second copy of the game) opens read-only and refuses to flush, so it cannot overwrite the first one's save.
/// A folder that cannot be written at all (a read-only folder, a file where the folder should be) is not read-only in
/// that sense: nobody else writes it, so every flush tries again to take the lock and write.
/// </summary>
public sealed class PreferencesStore : IDisposable
{
    /// <summary>The file name of the store inside its folder.</summary>
    public const string FileName = "prefs.json";

    /// <summary>The lock file held by the writing store.</summary>
    public const string LockFileName = ".lock";

    private const string TempSuffix = ".tmp";

    private readonly object _gate = new();
    private readonly Dictionary<string, string> _values;
    private FileStream? _lock;
    private bool _dirty;
    private bool _warnedReadOnly;
    private bool _disposed;

    private PreferencesStore(string? folder, Dictionary<string, string> values, FileStream? lockStream, bool readOnly, string? keptAside = null)
    {
        KeptAsidePath = keptAside;
        Folder = folder;
        FilePath = folder is null ? null : Path.Combine(folder, FileName);
        _values = values;
        _lock = lockStream;
        IsReadOnly = readOnly;
    }

    /// <summary>The folder of the file; null for a store kept only in memory.</summary>
    public string? Folder { get; }

    /// <summary>The JSON file; null for a store kept only in memory.</summary>
    public string? FilePath { get; }

    /// <summary>Where the file that could not be read when the store opened was kept; null when it was read (or there was none).</summary>
    public string? KeptAsidePath { get; }

    /// <summary>
    /// Forces a folder's entries (the rename that replaced the file) to disk; false when it could not. Tests may
    /// watch it; the default syncs for real where the system allows it.
    /// </summary>
    public static Func<string, bool> SyncFolder { get; set; } = FolderSync.Sync;

    /// <summary>True when another process holds the folder (or it cannot be written): changes stay in memory.</summary>
    public bool IsReadOnly { get; }

    /// <summary>A store that never touches the disk (tests, and the default before the game opens its folder).</summary>
    public static PreferencesStore InMemory() => new(null, new Dictionary<string, string>(StringComparer.Ordinal), null, false);

    /// <summary>
    /// Opens the store of <paramref name="folder"/>, creating the folder when needed. An unreadable file is kept
    /// aside as <c>prefs.corrupt-&lt;time&gt;.json</c> and the store starts empty.
    /// </summary>
    public static PreferencesStore Open(string folder)
    {
        folder = Path.GetFullPath(folder);
        var lockStream = TryLock(folder, out var failure, out var inUse);
        if (failure is not null)
        {
            Log.Warning(inUse
                ? $"The save folder {folder} is in use by another copy of the game ({failure.Message}); progress made now will not be saved."
                : $"The save folder {folder} cannot be written ({failure.Message}); the game keeps its progress in memory and tries again at the next save.");
        }

        var path = Path.Combine(folder, FileName);
        var values = Load(path, moveAsideWhenCorrupt: lockStream is not null, out var aside);
        if (lockStream is not null)
        {
            // A temporary file left by a kill during a flush is garbage: the real file was never replaced.
            TryDelete(path + TempSuffix);
        }

        return new PreferencesStore(folder, values, lockStream, inUse, aside);
    }

    /// <summary>The text under <paramref name="key"/>, or <paramref name="defaultValue"/> when there is none.</summary>
    public string GetString(string key, string defaultValue = "")
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            return _values.TryGetValue(key, out var value) ? value : defaultValue;
        }
    }

    /// <summary>Stores <paramref name="value"/> under <paramref name="key"/> in memory; <see cref="Flush"/> writes it.</summary>
    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(value);
        lock (_gate)
        {
            if (_values.TryGetValue(key, out var old) && old == value)
            {
                return;
            }

            _values[key] = value;
            _dirty = true;
        }
    }

    /// <summary>True when <paramref name="key"/> holds a text.</summary>
    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            return _values.ContainsKey(key);
        }
    }

    /// <summary>Removes <paramref name="key"/> and its text.</summary>
    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            _dirty |= _values.Remove(key);
        }
    }

    /// <summary>Removes every key.</summary>
    public void DeleteAll()
    {
        lock (_gate)
        {
            _dirty |= _values.Count > 0;
            _values.Clear();
        }
    }

    /// <summary>
    /// Writes the store to disk atomically. True when the file now holds the store's content (or there is no file);
    /// false when the store is read-only or the write failed (logged; the content stays in memory for a later try).
    /// </summary>
    public bool Flush()
    {
        lock (_gate)
        {
            if (FilePath is null)
            {
                _dirty = false;
                return true;
            }

            if (IsReadOnly)
            {
                if (!_warnedReadOnly)
                {
                    _warnedReadOnly = true;
                    Log.Warning($"Not saving to {FilePath}: another copy of the game holds the save folder.");
                }

                return false;
            }

            ObjectDisposedException.ThrowIf(_disposed, this);
            if (_lock is null)
            {
                _lock = TryLock(Folder!, out var failure, out _);
                if (_lock is null)
                {
                    Log.Error($"Saving {FilePath} failed: the folder cannot be written; the progress stays in memory.", failure);
                    return false;
                }
            }

            if (!_dirty)
            {
                return true;
            }

            var temp = FilePath + TempSuffix;
            try
            {
                using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
                {
                    Write(stream, _values);
                    stream.Flush(flushToDisk: true);
                }

                File.Move(temp, FilePath, overwrite: true);
                _dirty = false;

                // The rename lives in the folder: until the folder is on disk a power cut may undo it.
                if (!SyncFolder(Folder!))
                {
                    Log.WarningOnce("prefs-folder-sync", $"The save folder {Folder} could not be synced after a save; the save is written but a power cut could lose it.");
                }

                return true;
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                Log.Error($"Saving {FilePath} failed; the previous save is kept.", ex);
                TryDelete(temp);
                return false;
            }
        }
    }

    /// <summary>Releases the folder's lock. Unflushed changes are not written.</summary>
    public void Dispose()
    {
        lock (_gate)
        {
            _lock?.Dispose();
            _lock = null;
            _disposed = true;
        }
    }

    /// <summary>
    /// Creates the folder and takes its lock file; null with the reason when either fails, and whether the reason is
    /// another process holding the lock rather than a folder nobody can write.
    /// </summary>
    private static FileStream? TryLock(string folder, out Exception? failure, out bool inUse)
    {
        inUse = false;
        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            failure = ex;
            return null;
        }

        try
        {
            failure = null;
            return new FileStream(Path.Combine(folder, LockFileName), FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // No permission, a vanished folder or a read-only file system (EROFS) is about the folder, not a lock.
            inUse = ex is IOException and not DirectoryNotFoundException && ex.HResult != 30;
            failure = ex;
            return null;
        }
    }

    private static Dictionary<string, string> Load(string path, bool moveAsideWhenCorrupt, out string? aside)
    {
        aside = null;
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        string text;
        try
        {
            if (!File.Exists(path))
            {
                return values;
            }

            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            using var reader = new StreamReader(stream);
            text = reader.ReadToEnd();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Could not read {path}; starting with empty preferences.", ex);
            return values;
        }

        try
        {
            Read(text, values);
            return values;
        }
        catch (Exception ex)
        {
            // Any failure of the text (not only bad JSON: an escaped lone surrogate fails as an InvalidOperationException)
            // is kept aside; a store that threw here would fail the same way at every start.
            values.Clear();
            if (!moveAsideWhenCorrupt)
            {
                Log.Warning($"{path} is not readable ({ex.Message}); starting with empty preferences.");
                return values;
            }

            aside = MoveAside(path);
            Log.Warning(aside is null
                ? $"{path} is not readable ({ex.Message}) and could not be moved aside; starting with empty preferences."
                : $"{path} is not readable ({ex.Message}); kept it as {aside} and started with empty preferences.");
            return values;
        }
    }

    // A flat object of texts read and written by hand: the reflection serializer's first use costs a start-up tens of
    // milliseconds. The output is what the serializer wrote with the records' options (same escaping, no indents).
    private static void Read(string text, Dictionary<string, string> values)
    {
        using var document = JsonDocument.Parse(text);
        var root = document.RootElement;
        if (root.ValueKind == JsonValueKind.Null)
        {
            throw new JsonException("The file holds null.");
        }

        if (root.ValueKind != JsonValueKind.Object)
        {
            throw new JsonException($"The file holds {root.ValueKind}, not an object of texts.");
        }

        foreach (var member in root.EnumerateObject())
        {
            switch (member.Value.ValueKind)
            {
                case JsonValueKind.String:
                    values[member.Name] = member.Value.GetString()!;
                    break;
                case JsonValueKind.Null:
                    values.Remove(member.Name);
                    break;
                default:
                    throw new JsonException($"The value of \"{member.Name}\" is {member.Value.ValueKind}, not a text.");
            }
        }
    }

    private static void Write(Stream stream, Dictionary<string, string> values)
    {
        using var writer = new Utf8JsonWriter(stream, new JsonWriterOptions { Encoder = JsonRecords.Options.Encoder });
        writer.WriteStartObject();
        foreach (var (key, value) in values)
        {
            writer.WriteString(key, value);
        }

        writer.WriteEndObject();
    }

    private static string? MoveAside(string path)
    {
        var folder = Path.GetDirectoryName(path)!;
        var stamp = WallClock.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        for (var attempt = 1; attempt < 100; attempt++)
        {
            var name = attempt == 1 ? $"prefs.corrupt-{stamp}.json" : $"prefs.corrupt-{stamp}-{attempt}.json";
            var target = Path.Combine(folder, name);
            if (File.Exists(target))
            {
                continue;
            }

            try
            {
                File.Move(path, target);
                return target;
            }
            catch (IOException)
            {
                // Lost a race for that name; try the next one.
            }
            catch (UnauthorizedAccessException)
            {
                return null;
            }
        }

        return null;
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Harmless: the next flush overwrites it.
        }
    }
}
