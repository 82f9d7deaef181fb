/*
 * Runs each text reader over mutated input and checks that a damaged text ends in a normal read or
 * in the reader's own refusal. Each test takes a valid text, has a Mutator derive cases from it,
 * and passes RunCases a callback that reads one case and records the outcome through Count.
 * RunCases runs the callbacks in order on a worker task and waits for it up to the deadline. The
 * closing assertion of each test wants both outcomes well represented, so that a mutator producing
 * only broken or only intact texts does not pass unnoticed.
 */
using System.Diagnostics;
using StarlightDice.Battle;
using StarlightDice.Data;
using StarlightDice.DataTool;
using StarlightDice.Engine.Diagnostics;
using StarlightDice.Engine.Hosting;
using StarlightDice.Engine;
using StarlightDice.Engine.Storage;
using StarlightDice.Player;

namespace StarlightDice.Tests.Fuzz;

/// <summary>
/// Mutated sheets, table copies and saved player records: each reader either reads them or fails with its own
/// documented error, never with anything else, and the whole batch ends within its deadline (no hang).
/// <c>STARLIGHTDICE_FUZZ_CASES</c> sets the number of cases per reader (100,000 by default).
/// </summary>
public sealed class ReaderFuzzTests
{
    /// <summary>
    /// Applies to one RunCases call as a whole, not to a single case.
    /// </summary>
    private static readonly TimeSpan Deadline = TimeSpan.FromMinutes(5);

    /// <summary>
    /// The file is read and parsed again on each call, and it has to lie in the output folder
    /// beside the test assembly.
    /// </summary>
    private static SpecData BuiltIn() =>
        SpecDataJson.Read(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Resources", "Data", "SpecData.json")));

    /// <summary>
    /// Each case passes two checks: the two CSV paths must agree with each other, and the
    /// validating reader must then read the sheet or refuse it with SpecReadException.
    /// </summary>
    [Fact]
    public void The_sheet_reader_reads_or_fails_with_its_own_error()
    {
        var spec = BuiltIn();
        // Keyed by sheet name, which must be unique because ToDictionary throws on a repeated key.
        // The CSV is written from the built-in tables, so the mutations start from sheets in the
        // writer's own form.
        var sheets = SpecSheets.All().ToDictionary(s => s.sheet, s => (s.recordType, csv: SpecSheets.ToCsv(s.recordType, s.get(spec))));
        var types = sheets.Values.Select(s => s.recordType).ToArray();
        var mutator = new Mutator(15, ",,,\"\"\\\n\r\t /;:-", [.. sheets.Values.Select(s => s.csv)]);
        var kinds = new Dictionary<string, int>();
        RunCases(kinds, (i, seed) =>
        {
            var text = mutator.Next();
            // The type follows the case number, not the text: with 5 types, case 7 takes types[2].
            // A mutated sheet can therefore meet a record type it was not written for, and that
            // too must end in a read or a refusal.
            var type = types[i % types.Length];
            // Through the cells' strings, and straight from the text: the same records or the same refusal.
            var (cells, direct) = (Read(() => CSVSerializer.CreateArray(type, CSVSerializer.ParseCSV(text, ','))), Read(() => CSVSerializer.CreateArray(type, text)));
            if (cells != direct)
            {
                // Read turns exceptions into text, so if both ways throw the same unexpected error
                // the strings are equal and this check passes. Such an error is left to the
                // ReadSheet call below.
                throw new Xunit.Sdk.XunitException($"case {i}: {type.Name} sheet read two ways differs:\n{cells}\n--- straight from the text ---\n{direct}\n--- text ---\n{text}");
            }

            try
            {
                // The records are dropped; only the way the call ends matters here.
                SpecValidation.ReadSheet(type, text);
                Count(kinds, "read");
            }
            catch (SpecReadException)
            {
                Count(kinds, "refused");
            }
            catch (Exception e)
            {
                // The whole text goes into the message so that the failing case can be repeated by
                // hand.
                throw new Xunit.Sdk.XunitException($"case {i}: {type.Name} sheet threw {e.GetType().Name}: {e.Message}\n--- text ---\n{text}");
            }
        });

        // Both ways are exercised, not only one.
        Assert.True(kinds.GetValueOrDefault("read") > 100 && kinds.GetValueOrDefault("refused") > 100, string.Join(", ", kinds));
    }

    /// <summary>The records read, field by field, or the refusal's message, or what else was thrown.</summary>
    private static string Read(Func<Array> read)
    {
        // Exceptions are turned into strings as well, so the caller can compare two outcomes with
        // one string comparison, including the wording of a refusal.
        try
        {
            var records = read();
            var text = new System.Text.StringBuilder();
            foreach (var record in records)
            {
                // The fields come from the record's own runtime type, since the array is only
                // known as Array here.
                foreach (var field in RecordFields.Of(record.GetType()).Fields)
                {
                    var value = field.GetValue(record);
                    // Arrays are joined element by element, because the ToString of an array gives
                    // only its type name and would hide a difference in the contents. A field
                    // holding 1, 2 and 3 prints as name=1|2|3;
                    text.Append(field.Name).Append('=').Append(value is Array a ? string.Join("|", a.Cast<object>()) : value).Append(';');
                }

                text.Append('\n');
            }

            return text.ToString();
        }
        catch (SpecReadException e)
        {
            return "refused: " + e.Message;
        }
        catch (Exception e)
        {
            return $"threw {e.GetType().Name}: {e.Message}";
        }
    }

    [Fact]
    public void The_table_copy_reader_reads_or_fails_with_its_own_error()
    {
        // The full copy, used beside the small one so that the larger tables are mutated too.
        var json = SpecDataJson.Write(BuiltIn());

        // Small pieces of the copy make most cases reach deep into the records instead of failing on the first brace.
        var small = SpecDataJson.Write(new SpecData { specMap = BuiltIn().specMap[..2], specEnemy = BuiltIn().specEnemy[..2] });
        // The small copy holds the first two maps and the first two enemies, so both built-in
        // tables need at least two rows for the ranges above to succeed.
        var mutator = new Mutator(16, "{}[]\":,0-.etrufnl\\ ", small, small, json);
        var kinds = new Dictionary<string, int>();
        RunCases(kinds, (i, _) =>
        {
            var text = mutator.Next();
            try
            {
                // Unlike the sheet test there is a single way to read, so nothing is compared;
                // only the kind of exception is judged.
                SpecDataJson.Read(text);
                Count(kinds, "read");
            }
            catch (SpecReadException)
            {
                Count(kinds, "refused");
            }
            catch (Exception e)
            {
                throw new Xunit.Sdk.XunitException($"case {i}: the table copy threw {e.GetType().Name}: {e.Message}\n--- text ---\n{text}");
            }
        });

        // Each outcome has to occur at least 101 times, so a run of fewer than 202 cases cannot
        // pass.
        Assert.True(kinds.GetValueOrDefault("read") > 100 && kinds.GetValueOrDefault("refused") > 100, string.Join(", ", kinds));
    }

    [Fact]
    public void The_save_loader_starts_from_any_stored_text_and_keeps_what_it_could_not_read()
    {
        using var host = new HeadlessHost();
        // The clock stands still, which makes the time in the backup key predictable: 12:00:00 on
        // 1 March 2026 gives the ending 20260301-120000 below.
        WallClock.Use(new ManualWallClock(new DateTime(2026, 3, 1, 12, 0, 0)));
        const string keptKey = PlayerDataManager.SaveKey + ".unreadable-20260301-120000";

        // A hundred thousand refused records would be as many logged errors; this test reads the store instead.
        var valid = JsonRecords.ToJson(new UserData());
        var mutator = new Mutator(17, "{}[]\":,0-.etrufnl\\ ", valid);
        var kinds = new Dictionary<string, int>();
        var level = Log.MinimumLevel;
        // One step above Error, so that error entries fall below the minimum. The level is static
        // and outlives the test, hence the finally block that puts it back.
        Log.MinimumLevel = LogLevel.Error + 1;
        try
        {
            RunCases(kinds, (i, _) =>
            {
                var text = mutator.Next();
                // Each case needs an empty store. A backup key left by an earlier case would make
                // a readable record look refused, and a second refusal in the same second would be
                // stored under a different key.
                var store = PreferencesStore.InMemory();
                Preferences.Use(store);
                store.SetString(PlayerDataManager.SaveKey, text);
                try
                {
                    PlayerDataManager.Instance.LoadData();
                }
                catch (Exception e)
                {
                    throw new Xunit.Sdk.XunitException($"case {i}: loading the save threw {e.GetType().Name}: {e.Message}\n--- text ---\n{text}");
                }

                // A refused record must still leave a usable player record, not null.
                Assert.NotNull(PlayerDataManager.Instance.userData);
                if (store.HasKey(keptKey))
                {
                    // LoadData does not throw on a refusal, so the backup key is the sign of one.
                    // The text under it must equal the stored text exactly, or the player's data
                    // would be lost.
                    Assert.Equal(text, store.GetString(keptKey));
                    Count(kinds, "kept aside");
                }
                else
                {
                    Count(kinds, "read");
                }
            });
        }
        finally
        {
            Log.MinimumLevel = level;
        }

        Assert.True(kinds.GetValueOrDefault("read") > 100 && kinds.GetValueOrDefault("kept aside") > 100, string.Join(", ", kinds));
    }

    [Fact]
    public void The_preferences_file_opens_from_any_text_and_keeps_what_it_could_not_read()
    {
        // The values are strings, and the one under UserData is itself JSON with escaped quotes,
        // so a mutation can break the outer text, an escape or only the inner record.
        var valid = """{"UserData":"{\"commonData\":{\"coin\":3}}","SpecData":"{}","options":"x"}""";
        var mutator = new Mutator(18, "{}[]\":,\\u", valid);
        var kinds = new Dictionary<string, int>();
        var folder = Directory.CreateTempSubdirectory("sd-prefs-fuzz-").FullName;
        var level = Log.MinimumLevel;
        Log.MinimumLevel = LogLevel.Error + 1;
        try
        {
            // A file opened and closed per case: fewer cases than the readers in memory.
            RunCases(kinds, (i, _) =>
            {
                var text = mutator.Next();
                // The same path serves each case, and WriteAllBytes replaces what the case before
                // left there.
                var path = Path.Combine(folder, PreferencesStore.FileName);
                // A file holds bytes: a raw lone surrogate reaches it as the bytes a careless writer leaves (WTF-8).
                var bytes = Wtf8(text);
                File.WriteAllBytes(path, bytes);
                try
                {
                    // Disposed when the try block ends, so the file is closed before the next case
                    // overwrites it.
                    using var store = PreferencesStore.Open(folder);
                    if (store.KeptAsidePath is { } aside)
                    {
                        // Bytes are compared, not decoded text, because decoding replaces invalid
                        // sequences and could make two different files look equal.
                        Assert.Equal(bytes, File.ReadAllBytes(aside));
                        // Removed at once so that the backups of thousands of cases do not pile up
                        // in the folder.
                        File.Delete(aside);
                        Count(kinds, "kept aside");
                    }
                    else
                    {
                        Count(kinds, "read");
                    }
                }
                catch (Exception e) when (e is not Xunit.Sdk.XunitException)
                {
                    // The filter above lets a failed byte comparison through with its own message;
                    // other exceptions are reported here with their text.
                    throw new Xunit.Sdk.XunitException($"case {i}: opening the store threw {e.GetType().Name}: {e.Message}\n--- text ---\n{text}");
                }
            }, Math.Max(1000, Mutator.Cases / 20));
        }
        finally
        {
            Log.MinimumLevel = level;
            // Comes after the last case, when the stores opened in the loop have been disposed.
            Directory.Delete(folder, recursive: true);
        }

        // The run has a twentieth of the usual cases but at least 1,000: the default 100,000 gives
        // 5,000, while a setting of 10,000 would give 500 and is raised to 1,000.
        Assert.True(kinds.GetValueOrDefault("read") > 100 && kinds.GetValueOrDefault("kept aside") > 100, string.Join(", ", kinds));
    }

    [Fact]
    public void The_replay_reader_reads_or_refuses_in_one_line()
    {
        // Takes whichever replay the directory listing returns first; with no replay in the folder
        // the index fails before any case runs.
        var valid = File.ReadAllText(Directory.GetFiles(Path.Combine(AppContext.BaseDirectory, "Battle", "Replays"), "*.replay.json")[0]);
        var mutator = new Mutator(19, "{}[]\":,0-.etrufnl\\ ", valid);
        var kinds = new Dictionary<string, int>();
        RunCases(kinds, (i, _) =>
        {
            var text = mutator.Next();
            try
            {
                // ParsedInputs is called as well, so a replay that reads but whose inputs do not
                // parse is held to the same rule.
                BattleReplay.Read(text).ParsedInputs();
                Count(kinds, "read");
            }
            catch (ReplayMismatchException e)
            {
                // A failure here is not caught by the catch block below, since sibling handlers do
                // not cover each other; it ends the worker and surfaces from the wait in RunCases.
                Assert.DoesNotContain('\n', e.Message);
                Count(kinds, "refused");
            }
            catch (Exception e)
            {
                throw new Xunit.Sdk.XunitException($"case {i}: the replay threw {e.GetType().Name}: {e.Message}\n--- text ---\n{text}");
            }
        });

        Assert.True(kinds.GetValueOrDefault("read") > 100 && kinds.GetValueOrDefault("refused") > 100, string.Join(", ", kinds));
    }

    /// <summary>
    /// Encodes as UTF-8 but keeps a lone surrogate as its own three bytes, where Encoding.UTF8
    /// would put the replacement character and the reader would never meet the invalid sequence.
    /// </summary>
    private static byte[] Wtf8(string text)
    {
        var bytes = new List<byte>(text.Length);
        for (var i = 0; i < text.Length; i++)
        {
            // Tested before the lone case, because each half of a valid pair is a surrogate too.
            // At the last index it returns false, so a high half at the end of the text counts as
            // lone.
            if (char.IsSurrogatePair(text, i))
            {
                // The increment inside the call steps over the low half, which has been encoded
                // here together with the high one.
                bytes.AddRange(System.Text.Encoding.UTF8.GetBytes(text.Substring(i++, 2)));
            }
            else if (char.IsSurrogate(text[i]))
            {
                int c = text[i];
                // The three-byte UTF-8 pattern, with 4, 6 and 6 bits of the value. For D83D it
                // gives ED, A0, BD.
                bytes.AddRange([(byte)(0xE0 | (c >> 12)), (byte)(0x80 | ((c >> 6) & 0x3F)), (byte)(0x80 | (c & 0x3F))]);
            }
            else
            {
                bytes.AddRange(System.Text.Encoding.UTF8.GetBytes(text[i].ToString()));
            }
        }

        return [.. bytes];
    }

    /// <summary>
    /// A kind not seen yet counts from 0, so the dictionary needs no setup.
    /// </summary>
    private static void Count(Dictionary<string, int> kinds, string kind) => kinds[kind] = kinds.GetValueOrDefault(kind) + 1;

    // The cases run one after another on a worker; a case that never returns fails the test at the deadline.
    private static void RunCases(Dictionary<string, int> kinds, Action<int, int> check, int? count = null)
    {
        // Without a count the common setting applies; only the test that works with files passes
        // its own.
        var cases = count ?? Mutator.Cases;
        var clock = Stopwatch.StartNew();
        // Run on a worker so that the test's thread stays free to notice the deadline. The first
        // case that throws ends the loop.
        var run = Task.Run(() =>
        {
            for (var i = 0; i < cases; i++)
            {
                check(i, i);
            }
        });
        // Wait returns false only at the deadline. A failed case makes it throw an
        // AggregateException around the original one. Once it returns true the worker has
        // finished, so kinds can be read without a lock.
        if (!run.Wait(Deadline))
        {
            throw new Xunit.Sdk.XunitException($"the cases did not end within {Deadline.TotalMinutes} minutes (a hang?)");
        }

        Console.WriteLine($"fuzz: {cases} cases in {clock.Elapsed.TotalSeconds:0.0} s ({string.Join(", ", kinds.Select(k => $"{k.Value} {k.Key}"))})");
    }
}
