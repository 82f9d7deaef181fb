using StarlightDice.Engine.Diagnostics;
using StarlightDice.Engine.Storage;

namespace StarlightDice.Data;

public static partial class SpecDataManager
{
    /// <summary>The published document's key (a setting).</summary>
    public static string googleKey => DataSettings.DocumentKey;

    /// <summary>The built-in copy's text, loaded on first use and kept.</summary>
    public static string? GetTextAsset() => specDataAsset ??= Engine.Resources.LoadText(BuiltInPath);

    /// <summary>Loads the cache from the preferences store and merges it into the built-in copy.</summary>
    public static void LoadSpecData()
    {
        LoadSpecData(Preferences.GetString(CacheKey, ""), GetTextAsset());
        if (cacheRefused)
        {
            Preferences.DeleteKey(CacheKey);
        }
    }

    /// <summary>
    /// Writes the live copy to the preferences store as the cache. A table of the running pass whose rows have not
    /// arrived is saved with its old version row (or none), so that the next start asks for it again.
    /// </summary>
    public static void SaveSpecData()
    {
        // Before the tables are loaded there is nothing to save, and an empty copy would wipe a good cache.
        if (specData is not { } data)
        {
            Log.Warning("The game data is saved before it was loaded; the cache is left as it is.");
            return;
        }

        var live = data.specDataVersion;
        if (ReferenceEquals(data, updatedSpec))
        {
            data.specDataVersion = RestoredVersions(live);
        }

        try
        {
            Preferences.SetString(CacheKey, SpecDataJson.Write(data));
        }
        finally
        {
            data.specDataVersion = live;
        }

        Preferences.Flush();
    }

    /// <summary>Starts a download pass into <paramref name="spec"/>: the version table, then every newer table.</summary>
    public static void GetAllSpec(SpecData spec)
    {
        _heldBeforePass = spec.ShallowCopy();
        updatedSpec = spec;
        specUpdateComplete = false;
        PendingTables.Clear();
        if (googleKey.Length == 0)
        {
            Log.WarningOnce("spec-no-key", "No game data document key is set (spec.documentKey); the built-in and cached tables are used.");

            // Nothing will be asked for, so nothing is pending: the boot need not wait out its time limit.
            specUpdateComplete = true;
            return;
        }

        GetSpecDataVersion(GetSpecDataVersionCallback);
    }

    public static void GetSpecDataVersion(Action<SpecDataVersion[]?> callback) =>
        SpreadSheetCSVReader.GetSpreadSheetData(googleKey, dataVersionGID, callback, OnVersionUnreadable);

    public static void GetSpecData<T>(string gid, Action<T[]?> callback) => GetSpecData(gid, callback, null);

    private static void GetSpecData<T>(string gid, Action<T[]?> callback, string? table) =>
        SpreadSheetCSVReader.GetSpreadSheetData(googleKey, gid, callback, table is null ? null : _ => OnTableUnreadable(table));

    private static void StartTableDownload(SpecTable table, string gid)
    {
        switch (table.Name)
        {
            case "option": GetSpecData<SpecOption>(gid, GetSpecOptionCallback, table.Name); break;
            case "localize": GetSpecData<SpecLocalize>(gid, GetSpecLocalizeCallback, table.Name); break;
            case "hero": GetSpecData<SpecHero>(gid, GetSpecHeroCallback, table.Name); break;
            case "action": GetSpecData<SpecAction>(gid, GetSpecActionCallback, table.Name); break;
            case "map": GetSpecData<SpecMap>(gid, GetSpecMapCallback, table.Name); break;
            case "enemy": GetSpecData<SpecEnemy>(gid, GetSpecEnemyCallback, table.Name); break;
            case "obstacle": GetSpecData<SpecObstacle>(gid, GetSpecObstacleCallback, table.Name); break;
            case "chapter": GetSpecData<SpecChapter>(gid, GetSpecChapterCallback, table.Name); break;
            case "dialog": GetSpecData<SpecDialog>(gid, GetSpecDialogCallback, table.Name); break;
            default: throw new InvalidOperationException($"no download for table {table.Name}");
        }
    }
}
