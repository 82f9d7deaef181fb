/*
 * Runs three boots in a row for each attack, handing what one has stored to the next: against the
 * attacking host, offline, then against a good host. HeldVersions announces the attacked table one
 * version higher, which gives the boot a reason to fetch it, and Serve turns the attack's name
 * into the answer it gets. AssertPlayable makes the same checks after each boot, and the last boot
 * must also have taken the newer version. The field holds one boot at a time, so its storage is
 * read before it is disposed and replaced.
 */
using System.IO.Compression;
using System.Text;
using StarlightDice.Data;
using StarlightDice.Engine;
using StarlightDice.Screens.Boot;
using StarlightDice.Screens.Lobby;
using StarlightDice.Shell;
using StarlightDice.Tests.Data;

namespace StarlightDice.Tests.Screens;

/// <summary>
/// A careless or hostile table publisher on loopback, one attack a row. Whatever it serves, the boot prompts within its
/// limit and the lobby shows the tables held before (the built-in chapters with an earlier good download of the texts);
/// the next start offline and the next start against a good host both come up the same way.
/// </summary>
[Collection(DataStatics.Collection)]
public sealed class HostileHostTests : IDisposable
{
    /// <summary>
    /// Built inside the test, since the attack decides its host; null until then, which Dispose
    /// allows for.
    /// </summary>
    private BootFixture? _f;

    public void Dispose() => _f?.Dispose();

    /// <summary>The attacked table, and what the host does with it (or with the version table when none is named).</summary>
    public static TheoryData<string> Attacks =>
    [
        // The tables' content.
        "service busy", "header only", "utf-8 labelled utf-16", "huge board", "empty board", "million columns",
        "negative play cost", "hero off the board", "missing enemy", "missing action", "missing dialog", "resource path",
        "malformed csv", "duplicate header",
        // The transport.
        "refused", "404 html", "redirect loop", "100 MB body", "gzip bomb", "drip", "stall", "invalid utf-8",
        // The version table itself: known at once, so the boot does not wait its limit out.
        "version: service busy", "version: 404", "version: refused",
    ];

    /// <summary>
    /// Attacks without an entry fall to the chapter table through TableOf. The keys also tell the
    /// test which attacks must end in a broken table rule, so a new entry changes that check too.
    /// </summary>
    private static readonly Dictionary<string, string> Target = new()
    {
        ["huge board"] = "map", ["empty board"] = "map", ["hero off the board"] = "map", ["missing enemy"] = "map",
        ["missing dialog"] = "map", ["million columns"] = "enemy", ["missing action"] = "enemy", ["resource path"] = "enemy",
        ["negative play cost"] = "option",
    };

    private static string TableOf(string attack) => Target.GetValueOrDefault(attack, "chapter");

    /// <summary>The texts of an earlier good download, cached with a higher version: the set every start must keep.</summary>
    private static Dictionary<string, string> EarlierGoodStart()
    {
        // The changed text is a marker: AssertPlayable looks for "Top 2/4", so a start that fell
        // back to the built-in texts would fail. The storage is read before the using disposes the
        // fixture.
        using var first = new BootFixture();
        first.CacheWith("localize", d => d.specLocalize.Single(r => r.key == "Best_Score").en = "Top {0}");
        return first.Stored();
    }

    /// <summary>
    /// Writes the version table from the stored tables, raising only the named one. With chapter
    /// held at version 3, naming it publishes 4 and leaves the others level; null raises none.
    /// </summary>
    private static string HeldVersions(Dictionary<string, string> stored, string? newer)
    {
        var data = SpecDataJson.Read(stored[SpecDataManager.CacheKey]);
        var lines = new List<string> { "table_name,table_gid,table_version" };
        lines.AddRange(data.specDataVersion.Select(r => $"{r.table_name},{r.table_gid},{r.table_version + (r.table_name == newer ? 1 : 0)}"));
        return string.Join('\n', lines) + "\n";
    }

    /// <summary>
    /// Sets the answer for one sheet, which is the version table itself when the gid is "0". The
    /// two refused attacks match no case, because their refusal is set up with the fixture.
    /// </summary>
    private static void Serve(SheetTestServer server, string attack, string gid)
    {
        var key = server.Key;
        switch (attack)
        {
            // As CSV this is a header of two unknown columns, split at the comma, with no rows
            // under it.
            case "service busy" or "version: service busy": server.Sheet(gid, "Service busy, please retry later\n"); break;
            // Well-formed CSV with no rows, so the table rules have to refuse it, not the reader.
            case "header only": server.Sheet(gid, "chapter_id,chapter_name,resource_name,stage_count,start_dialog,end_dialog\n"); break;
            // The bytes are good UTF-8, but a reader that trusts the label would join them in
            // pairs into wrong characters.
            case "utf-8 labelled utf-16":
                server.Raw(gid, "Content-Type: text/csv; charset=utf-16\r\n", Encoding.UTF8.GetBytes(BootFixture.BuiltInSheet("chapter")));
                break;
            case "huge board": server.Sheet(gid, BootFixture.BuiltInSheet("map", d => (d.specMap[0].map_width, d.specMap[0].map_height) = (1000, 1000))); break;
            case "empty board": server.Sheet(gid, BootFixture.BuiltInSheet("map", d => (d.specMap[0].map_width, d.specMap[0].map_height) = (0, 0))); break;
            // One header line of 1,000,001 columns, then a row that fills only the first.
            case "million columns":
                server.Sheet(gid, "enemy_id," + string.Join(',', Enumerable.Range(0, 1_000_000).Select(i => "c")) + "\n1\n");
                break;
            case "negative play cost":
                server.Sheet(gid, BootFixture.BuiltInSheet("option", d => d.specOption.Single(o => o.option_id == "PLAY_ENERGY_COST").value = "-1000000"));
                break;
            case "hero off the board": server.Sheet(gid, BootFixture.BuiltInSheet("map", d => d.specMap[0].start_position_x = 40)); break;
            case "missing enemy": server.Sheet(gid, BootFixture.BuiltInSheet("map", d => d.specMap[0].enemy_list = "0,1,77,1")); break;
            case "missing dialog": server.Sheet(gid, BootFixture.BuiltInSheet("map", d => d.specMap[0].start_dialog = 999)); break;
            case "missing action": server.Sheet(gid, BootFixture.BuiltInSheet("enemy", d => d.specEnemy[0].action_list = [42])); break;
            case "resource path": server.Sheet(gid, BootFixture.BuiltInSheet("enemy", d => d.specEnemy[0].resource_name = "../../Data/SpecData")); break;
            // The quote before Broken is never closed, so the field runs on to the end of the
            // text.
            case "malformed csv": server.Sheet(gid, "chapter_id,chapter_name,stage_count\none,\"Broken,4\n"); break;
            case "duplicate header": server.Sheet(gid, "chapter_id,chapter_id,chapter_name\n1,2,Broken\n"); break;
            // Nothing is registered for the gid, which leaves the answer to the server's handling
            // of an unknown sheet.
            case "404 html" or "version: 404": break;
            case "redirect loop":
                // The target carries the same gid, so following it leads back to this answer until
                // the client gives up.
                server.Raw(gid, (stream, token) => stream.WriteAsync(Encoding.ASCII.GetBytes(
                    $"HTTP/1.1 302 Found\r\nLocation: /spreadsheets/d/e/{key}/pub?gid={gid}&single=true&output=csv\r\nContent-Length: 0\r\nConnection: close\r\n\r\n"), token).AsTask());
                break;
            case "100 MB body":
                server.Raw(gid, async (stream, token) =>
                {
                    await stream.WriteAsync(Encoding.ASCII.GetBytes("HTTP/1.1 200 OK\r\nContent-Type: text/csv\r\nConnection: close\r\n\r\nchapter_id\n"), token);
                    // A chunk is 32,768 rows of two bytes, 65,536 bytes in all, so the loop below
                    // writes 1,600 of them. The header gives no length, so the client cannot
                    // refuse the body by its announced size.
                    var chunk = Encoding.ASCII.GetBytes(string.Concat(Enumerable.Repeat("1\n", 32 * 1024)));
                    for (var sent = 0; sent < 100 * 1024 * 1024; sent += chunk.Length)
                    {
                        await stream.WriteAsync(chunk, token);
                    }
                });
                break;
            case "gzip bomb":
            {
                using var packed = new MemoryStream();
                // The inner block closes the gzip stream before the bytes are taken, because its
                // last data is written on disposal; leaveOpen keeps the memory stream usable.
                using (var gzip = new GZipStream(packed, CompressionLevel.Optimal, leaveOpen: true))
                {
                    gzip.Write(Encoding.ASCII.GetBytes("chapter_id\n"));
                    // Despite its name the array is filled with the digit 1. Written 200 times, it
                    // unpacks to one row of 200 MiB from a small download.
                    var zeros = new byte[1024 * 1024];
                    Array.Fill(zeros, (byte)'1');
                    for (var i = 0; i < 200; i++)
                    {
                        gzip.Write(zeros);
                    }
                }

                server.Raw(gid, "Content-Type: text/csv\r\nContent-Encoding: gzip\r\n", packed.ToArray());
                break;
            }

            case "drip":
                server.Raw(gid, async (stream, token) =>
                {
                    await stream.WriteAsync(Encoding.ASCII.GetBytes("HTTP/1.1 200 OK\r\nContent-Length: 100000\r\nConnection: close\r\n\r\n"), token);
                    // One byte every 200 ms would need 20,000 s for the promised 100,000. Data
                    // keeps arriving, so a timeout that restarts on each read would not end it;
                    // only a limit on the whole wait does.
                    while (!token.IsCancellationRequested)
                    {
                        await stream.WriteAsync("c"u8.ToArray(), token);
                        await Task.Delay(200, token);
                    }
                });
                break;
            case "stall": server.Stall(gid); break;
            case "invalid utf-8":
                server.Raw(gid, "Content-Type: text/csv; charset=utf-8\r\n", [0xC3, 0x28, 0xFF, 0xFE, (byte)',', (byte)'a', (byte)'\n', (byte)'1', (byte)'\n']);
                break;
        }
    }

    /// <summary>The boot came up in time with the held set, and a touch enters a lobby showing its chapters.</summary>
    private void AssertPlayable(BootFixture f, double promptBy = SceneFirstLoad.TimeLimitSeconds)
    {
        f.RunToPrompt();
        // Measured before the touch, since entering the lobby takes further time.
        Assert.True(Time.RealtimeSinceStartup <= promptBy, $"the prompt came at {Time.RealtimeSinceStartup:F2} s");
        Assert.Equal(4, GameDataManager.chapterList.Count);
        Assert.Equal("Top 2/4", LocalizingStringManager.Instance.GetLangValueParam("Best_Score", "2/4"));
        f.Touch();
        f.StepUntil(() => f.InLobby && !SceneControlManager.Instance.IsSwitching, 30);
        var chapters = SceneManager.FindFirst<ChapterListScroll>()!.Records!;
        Assert.Equal([1, 2, 3, 4], chapters.Select(c => c.chapter_id));
        Assert.Equal(4, GameDataManager.GetChapterData(1)!.stage_count);
    }

    [Theory]
    [MemberData(nameof(Attacks))]
    public void Whatever_the_host_serves_the_player_comes_up_on_the_held_tables_now_offline_and_against_a_good_host(string attack)
    {
        var stored = EarlierGoodStart();
        var onVersion = attack.StartsWith("version: ", StringComparison.Ordinal);
        // Null for attacks on the version table: no table is then raised, and the checks on a
        // single table are skipped.
        var table = onVersion ? null : TableOf(attack);

        _f = attack is "refused" or "version: refused" ? new BootFixture(online: true, SheetTestServer.RefusingHost(), stored) : new BootFixture(online: true, stored: stored);
        if (!onVersion)
        {
            _f.Server!.Sheet("0", HeldVersions(stored, table));
        }

        Serve(_f.Server!, attack, onVersion ? "0" : BootFixture.GidOf(table!));
        // Both messages are allowed for up front, as the attack decides which of them is logged,
        // if any.
        _f.Host.ExpectError("cannot be read");
        _f.Host.ExpectError("breaks a table rule");
        _f.Start();
        // A version table that fails is known at once: the boot goes on without waiting for its limit.
        AssertPlayable(_f, promptBy: onVersion ? 5 : SceneFirstLoad.TimeLimitSeconds);
        // The million columns are left out although they have a target, as no rule error is asked
        // of them; the header-only table is named because it falls to the default target.
        if ((Target.ContainsKey(attack) && attack != "million columns") || attack == "header only")
        {
            // Read, but refused whole by the rules, in one line naming the cell.
            Assert.True(_f.Host.ExpectError($"game data breaks a table rule ({table}.csv"));
        }

        stored = _f.Stored();
        _f.Dispose();

        // Starts offline from what the attacked boot left, so anything bad it had kept would show
        // here.
        _f = new BootFixture(stored: stored);
        _f.Start();
        AssertPlayable(_f);
        stored = _f.Stored();
        _f.Dispose();

        _f = new BootFixture(online: true, stored: stored);
        // Raised again from the versions now stored, so the good copy counts as newer than the
        // held one.
        _f.Server!.Sheet("0", HeldVersions(stored, table));
        if (table is not null)
        {
            _f.Server.Sheet(BootFixture.GidOf(table), BootFixture.BuiltInSheet(table));
        }

        _f.Start();
        AssertPlayable(_f);
        // No error was announced to this host, so the good start must log none.
        _f.Host.AssertNoUnexpectedErrors();
        if (table is not null)
        {
            // The good copy was taken: its version is the one held now.
            var held = SpecDataJson.Read(_f.Stored()[SpecDataManager.CacheKey]).specDataVersion.Single(r => r.table_name == table);
            // The stored set dates from before this boot: a table held at version 3 there must now
            // be at 4.
            Assert.Equal(SpecDataJson.Read(stored[SpecDataManager.CacheKey]).specDataVersion.Single(r => r.table_name == table).table_version + 1, held.table_version);
        }
    }
}
