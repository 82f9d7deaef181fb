/*
 * Runs the spec download against a real HTTP server on loopback and checks what ends up in memory
 * and in the saved cache. A test publishes sheets by id, with the version table under "0", puts
 * held data in place and calls GetAllSpec, which requests the known tables whose version is newer.
 * Answers arrive from another thread while StepUntil advances frames. remainSpecCount is -1 until
 * the version table has been read, then counts the tables still outstanding down to 0.
 * SaveSpecData finally writes the data and its versions to Preferences.
 */
using System.Diagnostics;
using StarlightDice.Data;
using StarlightDice.Engine.Config;
using StarlightDice.Engine.Hosting;
using StarlightDice.Engine.Storage;

namespace StarlightDice.Tests.Data;

[Collection(DataStatics.Collection)]
public sealed class SpecDownloadTests : IDisposable
{
    /// <summary>
    /// The server and the settings must agree on this key, because it is part of the sheet path and
    /// the server answers 404 on any other.
    /// </summary>
    private const string Key = "2PACX-test-document";
    private readonly HeadlessHost _host = new();
    private readonly SheetTestServer _server = new(Key);

    /// <summary>
    /// Field initializers run first, so the server is already listening and its port is known here.
    /// </summary>
    public SpecDownloadTests() => UseHost(_server.Host);

    public void Dispose()
    {
        // Stopping the server first cancels the token on which its stalled answers wait.
        _server.Dispose();
        _host.Dispose();
    }

    /// <summary>
    /// The two-second time-out is shorter than the waits of the tests that stall a sheet, so the
    /// download gives up before the test does.
    /// </summary>
    private static void UseHost(string host, string key = Key) =>
        Settings.Use(SettingsTable.Load(null, null, null,
            ["--set", $"spec.host={host}", "--set", $"spec.documentKey={key}", "--set", "spec.timeoutSeconds=2"]));

    /// <summary>
    /// map_id 1 and hp 6 mark the held rows; published sheets use other values, such as 7 and 9, so
    /// an assertion can tell which set survived.
    /// </summary>
    private static SpecData Held(int mapVersion = 5, int heroVersion = 1) => new()
    {
        specDataVersion =
        [
            new() { table_name = "map", table_gid = "11", table_version = mapVersion },
            new() { table_name = "hero", table_gid = "12", table_version = heroVersion },
        ],
        specMap = [new() { map_id = 1 }],
        specHero = [new() { hero_id = 1, hp = 6 }],
    };

    /// <summary>Steps frames while real time passes, since the answers come from another thread.</summary>
    private void StepUntil(Func<bool> done, double seconds = 8)
    {
        // Running out of time ends the loop without failing, so callers have to assert the outcome
        // themselves.
        var clock = Stopwatch.StartNew();
        while (!done() && clock.Elapsed.TotalSeconds < seconds)
        {
            _host.Step();
            Thread.Sleep(2);
        }
    }

    /// <summary>
    /// The condition is never true, so this runs for the full time; it serves to show that
    /// something does not happen.
    /// </summary>
    private void StepFor(double seconds) => StepUntil(() => false, seconds);

    /// <summary>
    /// Against the default held data only map is newer, 6 over 5. hero is equal, and extra names a
    /// table the game does not know.
    /// </summary>
    private const string VersionSheet = "table_name,table_gid,table_version\nmap,11,6\nhero,12,1\nextra,99,3\n";

    [Fact]
    public void Newer_tables_are_downloaded_counted_and_saved_with_the_downloaded_versions()
    {
        _server.Sheet("0", "table_name,table_gid,table_version\nmap,11,6\nhero,12,2\nextra,99,3\n");
        // The quoted cell holds commas, so it must be read as one column.
        _server.Sheet("11", "map_id,chapter,enemy_list\n7,1,\"0,1,1,1\"\n");
        _server.Sheet("12", "hero_id,hp\n1,9\n");
        SpecDataManager.specData = Held();
        var counts = new List<int>();

        SpecDataManager.GetAllSpec(SpecDataManager.specData);
        Assert.Equal(-1, SpecDataManager.GetRemainSpecRemainCount());
        StepUntil(() =>
        {
            // The -9 stands in for an empty list. The counter does not take that value, so the
            // first sample is always recorded, and after that only changes are.
            if (counts.LastOrDefault(-9) != SpecDataManager.remainSpecCount)
            {
                counts.Add(SpecDataManager.remainSpecCount);
            }

            return SpecDataManager.IsSpecLoadComplete();
        });
        // Takes the value once more after the loop, so the last entry is the final count even if
        // it repeats the one before.
        counts.Add(SpecDataManager.remainSpecCount);

        Assert.True(SpecDataManager.IsSpecLoadComplete());
        // Sampled once a frame, so the 1 between the answers may fall inside one frame.
        Assert.Equal([-1, 2], counts.Take(2));
        Assert.Equal(0, counts[^1]);
        Assert.True(counts.All(c => c is -1 or 2 or 1 or 0));
        Assert.Equal(7, SpecDataManager.specData.specMap.Single().map_id);
        Assert.Equal(9, SpecDataManager.specData.specHero.Single().hp);

        SpecDataManager.SaveSpecData();
        var saved = SpecDataJson.Read(Preferences.GetString(SpecDataManager.CacheKey));
        // extra keeps its row in the saved versions although it is never requested, while map and
        // hero carry the versions just downloaded.
        Assert.Equal(["map:6", "hero:2", "extra:3"], saved.specDataVersion.Select(v => $"{v.table_name}:{v.table_version}"));
        Assert.DoesNotContain(_server.Requests, r => r.Contains("gid=99"));
    }

    [Fact]
    public void Nothing_newer_completes_at_once_with_no_table_request()
    {
        _server.Sheet("0", "table_name,table_gid,table_version\nmap,11,5\nhero,12,1\n");
        SpecDataManager.specData = Held();
        SpecDataManager.GetAllSpec(SpecDataManager.specData);
        StepUntil(SpecDataManager.IsSpecLoadComplete);
        Assert.True(SpecDataManager.IsSpecLoadComplete());
        Assert.Equal(0, SpecDataManager.remainSpecCount);
        // The single request is the one for the version table.
        Assert.Single(_server.Requests);
    }

    public enum Fault
    {
        NotFound,
        ServerError,
        Malformed,
        DuplicateHeader,
        Stall,
        WebPage,
    }

    [Theory]
    [InlineData(Fault.NotFound, true)]
    [InlineData(Fault.ServerError, true)]
    [InlineData(Fault.Malformed, true)]
    [InlineData(Fault.DuplicateHeader, true)]
    [InlineData(Fault.Stall, true)]
    [InlineData(Fault.WebPage, true)]
    public void A_table_that_does_not_arrive_keeps_its_rows_and_its_old_version_in_the_cache(Fault fault, bool answered)
    {
        _server.Sheet("0", VersionSheet);
        // Only the two sheets that fail while being parsed are announced as logging this error;
        // the web page, the HTTP errors and the stall are not.
        if (fault is Fault.Malformed or Fault.DuplicateHeader)
        {
            _host.ExpectError("cannot be read");
        }

        switch (fault)
        {
            case Fault.NotFound: break;
            // The sheet has to be published as well, because the server answers 404 for an unknown
            // id before it looks at the status.
            case Fault.ServerError: _server.Sheet("11", "map_id\n1\n"); _server.Status("11", 500); break;
            case Fault.Malformed: _server.Sheet("11", "map_id,chapter\nseven,1\n"); break;
            case Fault.DuplicateHeader: _server.Sheet("11", "map_id,map_id\n1,2\n"); break;
            case Fault.Stall: _server.Stall("11"); break;
            case Fault.WebPage:
                // The server sends this with status 200 and a CSV content type, so only the body
                // tells it from a sheet. The leading blank line means the markup does not start at
                // the first character.
                _server.Sheet("11", "\n<!DOCTYPE html>\n<html lang=\"en\"><head><title>Sign in</title></head>\n<body><p>Sign in, to continue</p></body></html>\n");
                break;
        }

        SpecDataManager.specData = Held();
        // Kept so that Assert.Same can show the array itself was left alone, not replaced by one
        // with equal rows.
        var heldMaps = SpecDataManager.specData.specMap;
        SpecDataManager.GetAllSpec(SpecDataManager.specData);
        StepUntil(() => SpecDataManager.IsSpecLoadComplete() || SpecDataManager.remainSpecCount == 0, 3);

        Assert.Same(heldMaps, SpecDataManager.specData.specMap);
        Assert.Equal(answered, SpecDataManager.IsSpecLoadComplete());
        Assert.Equal(answered ? 0 : 1, SpecDataManager.remainSpecCount);

        SpecDataManager.SaveSpecData();
        var saved = SpecDataJson.Read(Preferences.GetString(SpecDataManager.CacheKey));
        // The sheet announced map 6, but 5 is saved because the rows are still the old ones. The
        // next pass then sees 6 over 5 and asks again; saving 6 would leave the old rows in place
        // for good.
        Assert.Equal(["map:5", "hero:1", "extra:3"], saved.specDataVersion.Select(v => $"{v.table_name}:{v.table_version}"));
        Assert.Equal(1, saved.specMap.Single().map_id);
    }

    [Fact]
    public void A_table_not_held_before_is_dropped_from_the_saved_versions_until_it_arrives()
    {
        // No sheet 13 is published, so dialog gets a 404. No older version is held to fall back
        // on, so its row is left out and the table still counts as new next time.
        _server.Sheet("0", "table_name,table_gid,table_version\nmap,11,5\nhero,12,1\ndialog,13,1\n");
        SpecDataManager.specData = Held();
        SpecDataManager.GetAllSpec(SpecDataManager.specData);
        StepUntil(SpecDataManager.IsSpecLoadComplete, 5);
        SpecDataManager.SaveSpecData();
        var saved = SpecDataJson.Read(Preferences.GetString(SpecDataManager.CacheKey));
        Assert.Equal(["map", "hero"], saved.specDataVersion.Select(v => v.table_name));
    }

    // Known at once, so nobody waits for the boot's limit: refused, not found, or a version table that cannot be read.
    [Theory]
    [InlineData("refused")]
    [InlineData("404")]
    [InlineData("unreadable")]
    public void A_version_table_that_fails_ends_the_pass_at_once_and_requests_nothing_more(string kind)
    {
        switch (kind)
        {
            // Points the settings at a closed port, so the test server receives no request at all.
            case "refused": UseHost(SheetTestServer.RefusingHost()); break;
            case "404": break;
            case "unreadable": _server.Sheet("0", "Service busy, please retry later\n"); _host.ExpectError("cannot be read"); break;
        }

        SpecDataManager.specData = Held();
        SpecDataManager.GetAllSpec(SpecDataManager.specData);
        StepUntil(SpecDataManager.IsSpecLoadComplete, 3);
        Assert.True(SpecDataManager.IsSpecLoadComplete());
        // No version table was read, so there was nothing to count. Completion must therefore not
        // depend on the count reaching 0.
        Assert.Equal(-1, SpecDataManager.remainSpecCount);
        Assert.True(_server.Requests.Count <= 1);
        Assert.Equal(["map:5", "hero:1"], SpecDataManager.specData.specDataVersion.Select(v => $"{v.table_name}:{v.table_version}"));
    }

    [Fact]
    public void A_stalled_version_table_is_ended_by_its_time_out()
    {
        _server.Stall("0");
        SpecDataManager.specData = Held();
        var answered = false;
        // A failure is reported as null rows, so an answer with rows would leave the flag false.
        SpreadSheetCSVReader.GetSpreadSheetData<SpecDataVersion>(Key, "0", rows => answered = rows is null);
        StepUntil(() => answered, 6);
        Assert.True(answered);
    }

    [Theory]
    // Hosts elsewhere that can never resolve; the refusal answers within the call, before any request.
    [InlineData("http://sheets.invalid")]
    [InlineData("http://127.0.0.1@elsewhere.invalid")]
    [InlineData("ftp://127.0.0.1")]
    [InlineData("not a host")]
    public void Plain_http_to_other_than_loopback_is_refused_without_a_request(string host)
    {
        UseHost(host);
        SpecDataManager.specData = Held();
        var calls = 0;
        // A failed answer adds 1 and one with rows adds 100, so a total of 1 means exactly one
        // callback, with null.
        SpreadSheetCSVReader.GetSpreadSheetData<SpecDataVersion>(Key, "0", rows => calls += rows is null ? 1 : 100);
        Assert.Equal(1, calls);
        // In the address with an @, the loopback number is only the user part; the host is what
        // follows.
        Assert.False(DataSettings.IsAcceptableHost(host));
        Assert.True(DataSettings.IsAcceptableHost("https://sheets.invalid"));
        Assert.True(DataSettings.IsAcceptableHost("http://[::1]:8080"));
    }

    [Fact]
    public void Without_a_document_key_nothing_is_downloaded_nothing_is_awaited_and_the_log_says_so_once()
    {
        UseHost(_server.Host, key: "");
        SpecDataManager.specData = Held();
        SpecDataManager.GetAllSpec(SpecDataManager.specData);
        // The second call is there to show that the warning is not repeated.
        SpecDataManager.GetAllSpec(SpecDataManager.specData);
        // Gives a stray request time to reach the server before the queue is checked.
        StepFor(0.3);
        Assert.Empty(_server.Requests);
        Assert.True(SpecDataManager.IsSpecLoadComplete());
        Assert.Single(_host.Warnings, w => w.Message.Contains("document key"));
    }
}
