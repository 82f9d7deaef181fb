/*
 * Tests the key and text store behind the game's saves, in memory and in a folder on disk. Values
 * live in memory until Flush writes them to a temporary file and renames it over the real one. One
 * store at a time may write to a folder; a later one opens read-only until the first is disposed.
 * Most tests open a store on a temporary folder, change and flush it, then check the file itself
 * or a reopened store. Those that swap a static, such as the folder sync, the wall clock or the
 * store in use, must restore it in a finally block.
 */
using System.Text.Json;
using StarlightDice.Engine.Diagnostics;
using StarlightDice.Engine.Storage;
using StarlightDice.Engine.Tests.Support;

namespace StarlightDice.Engine.Tests.Storage;

public class PreferencesStoreTests
{
    /// <summary>
    /// A JSON text used as a plain value: its quotes, backslashes and Hangul have to survive being
    /// escaped again inside the store's own JSON file.
    /// </summary>
    private const string UserJson = """{"commonData":{"coin":5,"energy":20},"note":"별빛 \"quoted\""}""";

    [Fact]
    public void Keys_hold_texts_until_deleted()
    {
        using var store = PreferencesStore.InMemory();

        Assert.Equal("fallback", store.GetString("UserData", "fallback"));
        // Without a fallback, a missing key reads as the empty text.
        Assert.Equal("", store.GetString("UserData"));
        store.SetString("UserData", UserJson);
        store.SetString("Empty", "");

        Assert.True(store.HasKey("UserData"));
        Assert.True(store.HasKey("Empty"));
        Assert.False(store.HasKey("userdata"));
        Assert.Equal(UserJson, store.GetString("UserData", "fallback"));
        // A key that holds an empty text exists, so the fallback is not used; only HasKey tells it
        // from a missing key read without a fallback.
        Assert.Equal("", store.GetString("Empty", "fallback"));

        store.DeleteKey("UserData");
        Assert.False(store.HasKey("UserData"));
        Assert.Equal("fallback", store.GetString("UserData", "fallback"));
        // A store in memory has no file to write, yet its flush counts as a success.
        Assert.True(store.Flush());
    }

    [Fact]
    public void Flushed_values_survive_a_restart_and_unflushed_ones_do_not()
    {
        using var temp = new TempFolder();
        // The block disposes this store before the folder is opened again; otherwise the second
        // one would be read-only.
        using (var store = PreferencesStore.Open(temp.Path))
        {
            Assert.False(store.IsReadOnly);
            store.SetString("UserData", UserJson);
            store.SetString("SpecData", "{}");
            Assert.True(store.Flush());
            // Set after the flush and then dropped, because Dispose does not save.
            store.SetString("Later", "lost");
        }

        using var reopened = PreferencesStore.Open(temp.Path);

        Assert.Equal(UserJson, reopened.GetString("UserData"));
        Assert.Equal("{}", reopened.GetString("SpecData"));
        Assert.False(reopened.HasKey("Later"));
        // Reads the file without the store, to show that it is one flat JSON object of texts.
        var onDisk = JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllText(temp.File(PreferencesStore.FileName)));
        Assert.Equal(UserJson, onDisk!["UserData"]);
        Assert.False(File.Exists(temp.File(PreferencesStore.FileName + ".tmp")));
    }

    [Fact]
    public void A_flush_replaces_the_file_instead_of_writing_into_it()
    {
        using var temp = new TempFolder();
        using var store = PreferencesStore.Open(temp.Path);
        store.SetString("k", "old");
        store.Flush();

        // A reader holding the old file keeps seeing the complete old content: the new one arrived by rename.
        using var oldFile = new FileStream(temp.File(PreferencesStore.FileName), FileMode.Open, FileAccess.Read,
            FileShare.ReadWrite | FileShare.Delete);
        store.SetString("k", "new");
        Assert.True(store.Flush());

        using var reader = new StreamReader(oldFile);
        // The handle opened before the second flush still reads the old content, while the path
        // already leads to the new file. Writing in place would have shown this reader the new or
        // a half-written text.
        Assert.Equal("""{"k":"old"}""", reader.ReadToEnd());
        Assert.Equal("""{"k":"new"}""", File.ReadAllText(temp.File(PreferencesStore.FileName)));
    }

    [Fact]
    public void A_temporary_file_left_by_a_kill_mid_flush_is_ignored()
    {
        using var temp = new TempFolder();
        File.WriteAllText(temp.File(PreferencesStore.FileName), """{"UserData":"saved"}""");
        // Cut off in the middle, as a process killed while writing would leave it.
        File.WriteAllText(temp.File(PreferencesStore.FileName + ".tmp"), """{"UserData":"half-writ""");

        using var store = PreferencesStore.Open(temp.Path);

        Assert.Equal("saved", store.GetString("UserData"));
        // Opening the store also removes the leftover, so it does not stay until the next flush.
        Assert.False(File.Exists(temp.File(PreferencesStore.FileName + ".tmp")));
    }

    [Fact]
    public void A_second_store_on_the_same_folder_is_read_only_and_never_overwrites_the_first()
    {
        using var temp = new TempFolder();
        using var log = new LogCapture(temp.Path);
        // Stays open to the end of the test and so keeps its claim on the folder.
        using var first = PreferencesStore.Open(temp.Path);
        first.SetString("UserData", "first");
        first.Flush();

        using (var second = PreferencesStore.Open(temp.Path))
        {
            Assert.True(second.IsReadOnly);
            Assert.Equal("first", second.GetString("UserData"));
            second.SetString("UserData", "second");
            // A read-only store still takes changes in memory, so its user sees them until it is
            // closed.
            Assert.Equal("second", second.GetString("UserData"));
            Assert.False(second.Flush());
            // Flushed a second time to show that the warning, counted below, is logged once and
            // not at each attempt.
            Assert.False(second.Flush());
        }

        Assert.Equal("""{"UserData":"first"}""", File.ReadAllText(temp.File(PreferencesStore.FileName)));
        Assert.Single(log.Entries, e => e.Level == LogLevel.Warning && e.Message.StartsWith("Not saving", StringComparison.Ordinal));
        Assert.False(first.IsReadOnly);
        first.SetString("UserData", "first again");
        // Opening and closing the second store has not cost the first its right to write.
        Assert.True(first.Flush());
    }

    [Fact]
    public void The_folder_is_free_again_once_its_store_is_disposed()
    {
        using var temp = new TempFolder();
        PreferencesStore.Open(temp.Path).Dispose();

        using var next = PreferencesStore.Open(temp.Path);

        Assert.False(next.IsReadOnly);
    }

    /// <summary>
    /// Besides broken JSON, the cases hold valid JSON that is not an object of texts (a number, a
    /// nested object, an array, null), text after the end, an empty file, and lone surrogates in a
    /// value and in a key.
    /// </summary>
    [Theory]
    [InlineData("not json at all")]
    [InlineData("""{"UserData":"trunc""")]
    [InlineData("""{"UserData":5}""")]
    [InlineData("[]")]
    [InlineData("")]
    [InlineData("null")]
    [InlineData("""{"UserData":{"nested":"x"}}""")]
    [InlineData("""{"UserData":"x"} trailing""")]
    [InlineData("""{"UserData":"\ud800"}""")]
    [InlineData("""{"\udc00":"x"}""")]
    public void An_unreadable_file_is_kept_aside_and_the_store_starts_empty(string content)
    {
        using var temp = new TempFolder();
        using var log = new LogCapture(temp.Path);
        File.WriteAllText(temp.File(PreferencesStore.FileName), content);

        using var store = PreferencesStore.Open(temp.Path);

        Assert.False(store.HasKey("UserData"));
        var aside = Assert.Single(Directory.GetFiles(temp.Path, "prefs.corrupt-*.json"));
        // The name carries eight digits for the date and six for the time.
        Assert.Matches(@"prefs\.corrupt-\d{8}-\d{6}\.json$", aside);
        Assert.Equal(content, File.ReadAllText(aside));
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains(aside, StringComparison.Ordinal));
        // The bad file was moved, not copied, so the normal name is free for the next flush.
        Assert.False(File.Exists(temp.File(PreferencesStore.FileName)));
        Assert.Equal(aside, store.KeptAsidePath);

        store.SetString("UserData", "fresh");
        Assert.True(store.Flush());
        // Saving anew must leave the kept copy as it was, since it is the only trace of the old
        // data.
        Assert.Equal(content, File.ReadAllText(aside));
    }

    [Fact]
    public void The_folder_is_synced_after_the_rename_that_replaces_the_file()
    {
        using var temp = new TempFolder();
        var seen = new List<string>();
        // The sync is a static delegate. The real one is kept here to be put back in the finally
        // block and tried at the end.
        var sync = PreferencesStore.SyncFolder;
        PreferencesStore.SyncFolder = folder =>
        {
            // By then the new content has its final name: the rename is what the sync keeps.
            seen.Add($"{folder}: {File.ReadAllText(Path.Combine(folder, PreferencesStore.FileName))}");
            return true;
        };
        try
        {
            using var store = PreferencesStore.Open(temp.Path);
            store.SetString("k", "v");
            Assert.True(store.Flush());
            // Exactly one entry: the flush synced once, with the full path of the folder. A sync
            // before the rename would have found no file to read.
            Assert.Equal([$"{Path.GetFullPath(temp.Path)}: {{\"k\":\"v\"}}"], seen);
        }
        finally
        {
            PreferencesStore.SyncFolder = sync;
        }

        // The real one works on this system's folders.
        Assert.True(sync(temp.Path) || OperatingSystem.IsWindows());
    }

    [Fact]
    public void The_file_kept_aside_is_stamped_by_the_wall_clock()
    {
        using var temp = new TempFolder();
        using var log = new LogCapture(temp.Path);
        File.WriteAllText(temp.File(PreferencesStore.FileName), "broken");
        // A fixed clock makes the file name predictable: its date and time become the two groups
        // of digits.
        WallClock.Use(new ManualWallClock(new DateTime(2026, 3, 4, 5, 6, 7)));
        try
        {
            using var store = PreferencesStore.Open(temp.Path);
            Assert.True(File.Exists(temp.File("prefs.corrupt-20260304-050607.json")));
        }
        finally
        {
            WallClock.Reset();
        }
    }

    [Fact]
    public void The_facade_goes_to_the_store_in_use()
    {
        using var mine = PreferencesStore.InMemory();
        // Use hands back the store that was in place, which the finally block needs to restore it
        // for other tests.
        var previous = Preferences.Use(mine);
        try
        {
            Preferences.SetString("UserData", "x");

            Assert.Equal("x", mine.GetString("UserData"));
            Assert.True(Preferences.HasKey("UserData"));
            Assert.False(Preferences.IsReadOnly);
            Preferences.DeleteKey("UserData");
            Assert.False(mine.HasKey("UserData"));
        }
        finally
        {
            Preferences.Use(previous);
        }
    }

    [Fact]
    public void The_file_is_written_as_the_record_serializer_writes_it_and_reads_back()
    {
        using var temp = new TempFolder();
        // Covers what escaping can get wrong: a Hangul key, a line break, a tab, markup signs,
        // both a quote and a control character, an emoji made of two UTF-16 units, and an empty
        // text.
        var values = new Dictionary<string, string>
        {
            ["UserData"] = UserJson,
            ["별빛"] = "줄\n바꿈\t<tag> & 'quote' \u0001 🎲",
            ["empty"] = "",
        };
        using (var store = PreferencesStore.Open(temp.Path))
        {
            foreach (var (key, value) in values)
            {
                store.SetString(key, value);
            }

            Assert.True(store.Flush());
        }

        // The texts must match exactly, so the store keeps the order in which keys were set and
        // escapes just as JsonRecords.Options does.
        Assert.Equal(JsonSerializer.Serialize(values, JsonRecords.Options), File.ReadAllText(temp.File(PreferencesStore.FileName)));
        using var reopened = PreferencesStore.Open(temp.Path);
        Assert.All(values, pair => Assert.Equal(pair.Value, reopened.GetString(pair.Key, "missing")));
    }

    [Fact]
    public void A_failed_write_keeps_the_old_file_and_the_memory_and_the_next_flush_writes()
    {
        using var temp = new TempFolder();
        using var log = new LogCapture(temp.Path);
        using var store = PreferencesStore.Open(temp.Path);
        store.SetString("UserData", "saved");
        Assert.True(store.Flush());

        // A folder where the temporary file goes fails the write even for root, as a full disk would.
        var blocker = temp.File(PreferencesStore.FileName + ".tmp");
        Directory.CreateDirectory(blocker);
        store.SetString("UserData", "newer");
        Assert.False(store.Flush());
        // A failed flush must not mark the change as saved: the second attempt fails as well
        // instead of reporting that there is nothing to do.
        Assert.False(store.Flush());

        Assert.Equal("newer", store.GetString("UserData"));
        Assert.Equal("""{"UserData":"saved"}""", File.ReadAllText(temp.File(PreferencesStore.FileName)));
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("previous save is kept", StringComparison.Ordinal));

        Directory.Delete(blocker);
        // No value was set since the failure, so this flush writes the change still waiting in
        // memory.
        Assert.True(store.Flush());
        Assert.Equal("""{"UserData":"newer"}""", File.ReadAllText(temp.File(PreferencesStore.FileName)));
    }

    [Fact]
    public void A_folder_that_cannot_be_made_is_not_taken_for_another_copy_and_is_tried_again_at_each_flush()
    {
        using var temp = new TempFolder();
        using var log = new LogCapture(temp.Path);
        var folder = temp.File("save");
        // A file with the folder's name stops the folder from being created.
        File.WriteAllText(folder, "a file where the save folder should be");

        using var store = PreferencesStore.Open(folder);

        // Read-only is kept for a folder that another store holds; here saving may still work
        // later, so the store stays writable.
        Assert.False(store.IsReadOnly);
        store.SetString("UserData", "kept");
        Assert.False(store.Flush());
        Assert.Equal("kept", store.GetString("UserData"));

        File.Delete(folder);
        // With the obstacle gone, the flush itself creates the folder and writes the value that
        // was waiting.
        Assert.True(store.Flush());
        Assert.Equal("""{"UserData":"kept"}""", File.ReadAllText(Path.Combine(folder, PreferencesStore.FileName)));
        using var second = PreferencesStore.Open(folder);
        // The late flush also claimed the folder, so a second store is now shut out from writing
        // as usual.
        Assert.True(second.IsReadOnly);
    }
}
