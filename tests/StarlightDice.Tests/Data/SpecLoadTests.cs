/*
 * Checks how LoadSpecData merges the cached copy with the built-in one, and how SpecDataJson
 * writes and reads the result. Tests that pass both texts give the cache first and the built-in
 * copy second, and mark the rows by id, 200 for the cache and 100 for the built-in copy, so the
 * surviving id names the source. The others go through the built-in resource and the Preferences
 * entry under CacheKey, or use SpecDataJson alone.
 */
using StarlightDice.Data;
using StarlightDice.Engine;
using StarlightDice.Engine.Hosting;
using StarlightDice.Engine.Storage;

namespace StarlightDice.Tests.Data;

[Collection(DataStatics.Collection)]
public sealed class SpecLoadTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Puts the same id on the map and hero rows, but lists a version only for map; a hero version
    /// exists only when passed in more.
    /// </summary>
    private static SpecData Copy(int mapVersion, int mapId, params (string name, int version)[] more) => new()
    {
        specDataVersion =
        [
            new() { table_name = "map", table_gid = "11", table_version = mapVersion },
            .. more.Select(m => new SpecDataVersion { table_name = m.name, table_gid = "9", table_version = m.version }),
        ],
        specMap = [new() { map_id = mapId }],
        specHero = [new() { hero_id = mapId }],
    };

    /// <summary>
    /// With built-in 3 and cache 5 the cached rows (200) win; with 5 and 3, or a tie at 5, the
    /// built-in rows (100) stay.
    /// </summary>
    [Theory]
    [InlineData(3, 5, 200, 5)]
    [InlineData(5, 3, 100, 5)]
    [InlineData(5, 5, 100, 5)]
    public void The_cache_replaces_a_built_in_table_only_when_strictly_newer(int builtIn, int cached, int expectedMap, int expectedVersion)
    {
        SpecDataManager.LoadSpecData(SpecDataJson.Write(Copy(cached, 200)), SpecDataJson.Write(Copy(builtIn, 100)));
        var data = SpecDataManager.specData!;
        Assert.Equal(expectedMap, data.specMap.Single().map_id);
        Assert.Equal(Math.Max(expectedVersion, builtIn), data.specDataVersion[0].table_version);
        Assert.Equal("11", data.specDataVersion[0].table_gid);
        // The choice is made per table: hero has no version in either copy, so its built-in rows
        // stay even when map comes from the cache.
        Assert.Equal(100, data.specHero.Single().hero_id);
    }

    [Fact]
    public void Tables_only_the_cache_lists_add_nothing()
    {
        // The cache claims hero version 9, but the built-in list has no hero entry, so neither the
        // rows nor the version are taken over.
        SpecDataManager.LoadSpecData(SpecDataJson.Write(Copy(1, 200, ("hero", 9))), SpecDataJson.Write(Copy(1, 100)));
        Assert.Equal(100, SpecDataManager.specData!.specHero.Single().hero_id);
        Assert.Single(SpecDataManager.specData.specDataVersion);
    }

    /// <summary>
    /// The last two cases are valid JSON with map version 9, newer than the built-in 1, but their
    /// rows are null or hold a null; a higher version alone does not let the cache win.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("{not json")]
    [InlineData("{\"specMap\": 7}")]
    [InlineData("[1,2]")]
    [InlineData("{\"specDataVersion\":[{\"table_name\":\"map\",\"table_version\":9}],\"specMap\":null}")]
    [InlineData("{\"specDataVersion\":[{\"table_name\":\"map\",\"table_version\":9}],\"specMap\":[null]}")]
    public void An_unreadable_or_missing_cache_counts_as_none(string cache)
    {
        SpecDataManager.LoadSpecData(cache, SpecDataJson.Write(Copy(1, 100)));
        Assert.Equal(100, SpecDataManager.specData!.specMap.Single().map_id);
    }

    [Fact]
    public void Without_a_built_in_copy_the_live_copy_is_empty()
    {
        // The cache is readable here, yet without a built-in copy there is no table list for it to
        // update.
        SpecDataManager.LoadSpecData(SpecDataJson.Write(Copy(1, 200)), null);
        Assert.Empty(SpecDataManager.specData!.specMap);
        Assert.Empty(SpecDataManager.specData.specDataVersion);
    }

    [Fact]
    public void First_start_uses_the_built_in_resource_and_saves_it_as_the_cache()
    {
        SpecDataManager.LoadSpecData();
        var data = SpecDataManager.specData!;
        Assert.Equal(9, data.specDataVersion.Length);
        Assert.NotEmpty(data.specMap);
        SpecDataManager.SaveSpecData();
        Assert.Equal(SpecDataJson.Write(data), Preferences.GetString(SpecDataManager.CacheKey));

        // The saved cache is read back at the next start.
        StaticReset.ResetAll();
        // Stored again after the reset, so the load finds the cache whatever the reset did to the
        // preferences.
        Preferences.SetString(SpecDataManager.CacheKey, SpecDataJson.Write(data));
        SpecDataManager.LoadSpecData();
        Assert.Equal(SpecDataJson.Write(data), SpecDataJson.Write(SpecDataManager.specData!));
    }

    [Fact]
    public void Saving_before_loading_leaves_the_cache_alone()
    {
        var cache = SpecDataJson.Write(Copy(1, 200));
        Preferences.SetString(SpecDataManager.CacheKey, cache);
        // No load came first, so writing now would replace a good cache with a copy that was never
        // filled.
        SpecDataManager.SaveSpecData();
        Assert.Equal(cache, Preferences.GetString(SpecDataManager.CacheKey));
        Assert.Single(_host.Warnings, w => w.Message.Contains("saved before it was loaded"));
    }

    [Fact]
    public void Json_form_keeps_field_order_and_writes_absent_values_empty()
    {
        var json = SpecDataJson.Write(new SpecData { specEnemy = [new() { enemy_id = 2 }] });
        Assert.StartsWith("{\"specDataVersion\":[],\"specOption\":[]", json);
        Assert.Contains("{\"enemy_id\":2,\"resource_name\":\"\",\"action_list\":[],\"hp\":0,\"atk\":0}", json);
        // Reading skips unknown fields, nested ones too. A missing string reads as null although
        // writing turns null into "", while a missing table reads as an empty array.
        var read = SpecDataJson.Read("{\"specEnemy\":[{\"hp\":3,\"unknown\":{\"a\":[1]}}]}");
        Assert.Equal(3, read.specEnemy.Single().hp);
        Assert.Null(read.specEnemy.Single().resource_name);
        Assert.Empty(read.specMap);
    }
}
