using StarlightDice.Engine;

namespace StarlightDice.Data;

/// <summary>
/// Owns the live copy of the tables. It is the built-in copy, with newer tables taken from the cache and then
/// from this run's downloads; a copy replaces another only when its version row is higher.
/// </summary>
public static partial class SpecDataManager
{
    public const string dataVersionGID = "0";
    public const string CacheKey = "SpecData";
    public const string BuiltInPath = "Data/SpecData";

    public static string? specDataAsset;
    public static SpecData? specData;
    public static int remainSpecCount = -1;
    public static bool specUpdateComplete;
    public static SpecData? updatedSpec;

    /// <summary>True when the last load found the cached copy unusable and fell back to the built-in one.</summary>
    public static bool cacheRefused;

    // The tables held when the running pass started: what stays in use when the pass brings a set that fails.
    private static SpecData? _heldBeforePass;

    // Tables of the current pass whose rows have not arrived, with the version row held before the pass
    // (none when the table was not held). Until they arrive, the saved copy keeps those old rows.
    private static readonly Dictionary<string, SpecDataVersion?> PendingTables = new(StringComparer.Ordinal);

    static SpecDataManager() => StaticReset.Register(Reset);

    internal static void Reset()
    {
        specDataAsset = null;
        specData = null;
        remainSpecCount = -1;
        specUpdateComplete = false;
        updatedSpec = null;
        cacheRefused = false;
        _heldBeforePass = null;
        PendingTables.Clear();
    }

    /// <summary>Where a table's row sits in a version list, and its version.</summary>
    public readonly record struct SpecVersionInfo(int index, int version);

    /// <summary>
    /// Builds the live copy from the cache text and the built-in text. An empty or unreadable cache counts as
    /// none; without a built-in copy the live copy is empty and the cache is not used. A merge that breaks the
    /// table rules (a cache left by an older build, or by one that did not check) is dropped for the built-in copy.
    /// </summary>
    public static void LoadSpecData(string? cacheText, string? builtInText)
    {
        cacheRefused = false;
        var cache = TryRead(cacheText, "cached");
        var builtIn = string.IsNullOrEmpty(builtInText) ? null : SpecDataJson.Read(builtInText);
        if (builtIn is not null && cache is not null)
        {
            MergeSpecData(builtIn, cache);
            var problems = SpecValidation.Blocking(builtIn);
            if (problems.Count > 0 && SpecValidation.Blocking(SpecDataJson.Read(builtInText!)).Count == 0)
            {
                Engine.Diagnostics.Log.Error($"The cached game data breaks a table rule ({SpecValidation.Summary(problems)}); the built-in copy is used and the cache dropped.");
                cacheRefused = true;
                builtIn = SpecDataJson.Read(builtInText!);
            }
        }

        specData = builtIn ?? new SpecData();
    }

    /// <summary>
    /// Ends the running download pass: the live copy it left may stay only when it keeps every table rule; else the
    /// tables held before the pass come back whole (one log line names the table, row, column and rule) and later
    /// answers of the pass no longer touch them. True when the live copy was kept.
    /// </summary>
    public static bool AcceptPass()
    {
        if (_heldBeforePass is not { } held || specData is not { } live || !ReferenceEquals(live, updatedSpec))
        {
            return true;
        }

        _heldBeforePass = null;
        // A held set that breaks the rules itself is no better to go back to.
        var problems = SpecValidation.Blocking(live);
        if (problems.Count == 0 || SpecValidation.Blocking(held).Count > 0)
        {
            return true;
        }

        Engine.Diagnostics.Log.Error($"The downloaded game data breaks a table rule ({SpecValidation.Summary(problems)}); the tables held before stay in use.");
        held.CopyTablesTo(live);
        updatedSpec = null;
        PendingTables.Clear();
        return false;
    }

    private static SpecData? TryRead(string? text, string what)
    {
        if (string.IsNullOrEmpty(text))
        {
            return null;
        }

        try
        {
            return SpecDataJson.Read(text);
        }
        catch (SpecReadException e)
        {
            // Left for the next successful save to overwrite.
            Engine.Diagnostics.Log.Warning($"The {what} game data cannot be read and is ignored: {e.Message}");
            return null;
        }
    }

    /// <summary>Takes into <paramref name="baseData"/> every table that <paramref name="source"/> holds in a strictly higher version.</summary>
    public static void MergeSpecData(SpecData baseData, SpecData source)
    {
        var baseIndex = IndexVersions(baseData.specDataVersion);
        var sourceIndex = IndexVersions(source.specDataVersion);
        foreach (var (name, info) in baseIndex)
        {
            if (!sourceIndex.TryGetValue(name, out var newer) || info.version >= newer.version)
            {
                continue;
            }

            baseData.specDataVersion[info.index].table_version = newer.version;
            if (SpecTable.Find(name) is { } table)
            {
                table.SetRows(baseData, table.GetRows(source));
            }
        }
    }

    private static OrderedDictionary<string, SpecVersionInfo> IndexVersions(SpecDataVersion[] rows)
    {
        var index = new OrderedDictionary<string, SpecVersionInfo>(StringComparer.Ordinal);
        for (var i = 0; i < rows.Length; i++)
        {
            if (rows[i].table_name is { } name)
            {
                index.TryAdd(name, new SpecVersionInfo(i, rows[i].table_version));
            }
        }

        return index;
    }

    /// <summary>
    /// The downloaded version rows whose tables are newer than held, or not held. The held version list
    /// becomes the downloaded one; tables still missing at save time get their old row back.
    /// </summary>
    public static List<SpecDataVersion> GetNeedDownloadDataList(SpecDataVersion[] dataVersionPacket)
    {
        var target = updatedSpec ?? throw new InvalidOperationException("no download pass is running");
        var held = new Dictionary<string, SpecDataVersion>(StringComparer.Ordinal);
        foreach (var row in target.specDataVersion)
        {
            if (!string.IsNullOrEmpty(row.table_name))
            {
                held.TryAdd(row.table_name, row);
            }
        }

        var need = new List<SpecDataVersion>();
        foreach (var row in dataVersionPacket)
        {
            var heldRow = row.table_name is null ? null : held.GetValueOrDefault(row.table_name);
            if (heldRow is null || heldRow.table_version < row.table_version)
            {
                need.Add(row);
                if (row.table_name is not null && SpecTable.Find(row.table_name) is not null)
                {
                    PendingTables.TryAdd(row.table_name, heldRow is null ? null : new SpecDataVersion(heldRow));
                }
            }
        }

        target.specDataVersion = [.. dataVersionPacket.Select(r => new SpecDataVersion(r))];
        return need;
    }

    /// <summary>The answer of the version-table download: starts one download per table that must be fetched.</summary>
    public static void GetSpecDataVersionCallback(SpecDataVersion[]? data)
    {
        if (data is null)
        {
            // No version table, no pass: the loaded tables stay in use, and nobody need wait for more.
            Engine.Diagnostics.Log.Warning("The game data version table could not be downloaded.");
            specUpdateComplete = true;
            return;
        }

        remainSpecCount = 0;
        PendingTables.Clear();
        var list = GetNeedDownloadDataList(data);
        foreach (var row in list)
        {
            if (SpecTable.Find(row.table_name) is { } table)
            {
                remainSpecCount++;
                StartTableDownload(table, row.table_gid ?? "");
            }
        }

        if (remainSpecCount == 0)
        {
            specUpdateComplete = true;
        }
    }

    public static void GetSpecOptionCallback(SpecOption[]? data) => OnTable("option", data);

    public static void GetSpecLocalizeCallback(SpecLocalize[]? data) => OnTable("localize", data);

    public static void GetSpecHeroCallback(SpecHero[]? data) => OnTable("hero", data);

    public static void GetSpecActionCallback(SpecAction[]? data) => OnTable("action", data);

    public static void GetSpecMapCallback(SpecMap[]? data) => OnTable("map", data);

    public static void GetSpecEnemyCallback(SpecEnemy[]? data) => OnTable("enemy", data);

    public static void GetSpecObstacleCallback(SpecObstacle[]? data) => OnTable("obstacle", data);

    public static void GetSpecChapterCallback(SpecChapter[]? data) => OnTable("chapter", data);

    public static void GetSpecDialogCallback(SpecDialog[]? data) => OnTable("dialog", data);

    /// <summary>The version table arrived but cannot be read: the pass is over at once, nothing is asked for.</summary>
    internal static void OnVersionUnreadable(string reason)
    {
        if (remainSpecCount == -1)
        {
            specUpdateComplete = true;
        }
    }

    /// <summary>A table arrived but cannot be read: it counts as answered, and the held rows stay.</summary>
    internal static void OnTableUnreadable(string name) => OnTable(name, null);

    /// <summary>One table answered. A failed download counts as an answer but keeps the held rows.</summary>
    private static void OnTable(string name, Array? data)
    {
        remainSpecCount--;
        if (data is not null && updatedSpec is not null)
        {
            SpecTable.Find(name)!.SetRows(updatedSpec, data);
            PendingTables.Remove(name);
        }
        else if (data is null)
        {
            Engine.Diagnostics.Log.Warning($"The game data table \"{name}\" could not be downloaded; the held rows stay.");
        }

        if (remainSpecCount == 0)
        {
            specUpdateComplete = true;
        }
    }

    /// <summary>The tables of the running pass whose rows have not arrived.</summary>
    public static IReadOnlyCollection<string> GetPendingTables() => PendingTables.Keys;

    /// <summary>The version list with every table whose rows have not arrived set back to its old row.</summary>
    internal static SpecDataVersion[] RestoredVersions(SpecDataVersion[] versions)
    {
        if (PendingTables.Count == 0)
        {
            return versions;
        }

        var rows = new List<SpecDataVersion>();
        foreach (var row in versions)
        {
            if (row.table_name is not null && PendingTables.TryGetValue(row.table_name, out var old))
            {
                if (old is not null)
                {
                    rows.Add(new SpecDataVersion(old));
                }
            }
            else
            {
                rows.Add(row);
            }
        }

        return [.. rows];
    }

    public static int GetRemainSpecRemainCount() => remainSpecCount;

    public static bool IsSpecLoadComplete() => specUpdateComplete;
}
