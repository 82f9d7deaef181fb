/*
 * Checks how SettingsTable merges a shipped file, a user file, environment variables and the
 * command line, how it reads values as text, numbers and flags, and how it saves one value back to
 * the user file. Many tests use the Load helper, which writes the given JSON into a temporary
 * folder and passes the paths on; those that need a missing file or load the same file again call
 * SettingsTable.Load themselves. xUnit creates a new instance for each case, so every case has its
 * own TempFolder, disposed when the case ends.
 */
using System.Collections;
using StarlightDice.Engine.Config;
using StarlightDice.Engine.Tests.Support;

namespace StarlightDice.Engine.Tests.Config;

public class SettingsTableTests : IDisposable
{
    private readonly TempFolder _temp = new();

    public void Dispose() => _temp.Dispose();

    private string WriteFile(string name, string json)
    {
        var path = _temp.File(name);
        File.WriteAllText(path, json);
        return path;
    }

    /// <summary>
    /// A layer left out is passed as null, not as the path of a missing file. The file names are
    /// fixed, so a second call in one test replaces the first call's files, and the warning test
    /// looks for "user.json" in the log.
    /// </summary>
    private SettingsTable Load(string? shipped = null, string? user = null, Hashtable? env = null, string[]? args = null,
        Dictionary<string, string>? optionKeys = null) =>
        SettingsTable.Load(
            shipped is null ? null : WriteFile("shipped.json", shipped),
            user is null ? null : WriteFile("user.json", user),
            env, args, optionKeys);

    /// <summary>
    /// The order is shipped, user, environment, command line. With user and environment both set,
    /// "env" wins and the origin is Environment. Layers merge key by key: "other" stands only in
    /// the shipped file and survives each override.
    /// </summary>
    [Theory]
    [InlineData(false, false, false, "shipped", SettingOrigin.Shipped)]
    [InlineData(true, false, false, "user", SettingOrigin.User)]
    [InlineData(true, true, false, "env", SettingOrigin.Environment)]
    [InlineData(false, true, false, "env", SettingOrigin.Environment)]
    [InlineData(true, true, true, "cli", SettingOrigin.CommandLine)]
    [InlineData(false, false, true, "cli", SettingOrigin.CommandLine)]
    public void Later_layers_override_earlier_ones(bool inUser, bool inEnv, bool inArgs, string expected, SettingOrigin origin)
    {
        var table = Load(
            shipped: """{"spec.host":"shipped","other":"kept"}""",
            user: inUser ? """{"spec.host":"user"}""" : "{}",
            env: inEnv ? new Hashtable { ["STARLIGHTDICE_SPEC_HOST"] = "env" } : null,
            args: inArgs ? ["--set", "spec.host=cli"] : []);

        Assert.Equal(expected, table.Get("spec.host", "default"));
        Assert.Equal(origin, table.GetOrigin("spec.host"));
        Assert.Equal("kept", table.Get("other", "default"));
        Assert.Equal("default", table.Get("missing", "default"));
        Assert.Equal(SettingOrigin.None, table.GetOrigin("missing"));
    }

    /// <summary>
    /// Dots and hyphens both become underscores, so a variable's name can't be turned back into one
    /// certain key; the value must still be found under the key's own spelling. Capitals inside a
    /// word add no underscore: documentKey gives DOCUMENTKEY.
    /// </summary>
    [Theory]
    [InlineData("spec.documentKey", "STARLIGHTDICE_SPEC_DOCUMENTKEY")]
    [InlineData("ads.banner-unit", "STARLIGHTDICE_ADS_BANNER_UNIT")]
    [InlineData("host", "STARLIGHTDICE_HOST")]
    public void Environment_names_are_upper_case_with_underscores(string key, string variable)
    {
        Assert.Equal(variable, SettingsTable.EnvironmentName(key));
        var table = Load(env: new Hashtable { [variable] = "v", ["UNRELATED"] = "x" });
        Assert.Equal("v", table.Get(key, ""));
    }

    [Fact]
    public void Command_line_takes_set_pairs_and_mapped_options_and_leaves_the_rest()
    {
        // Both forms are covered, the value as the next argument and the value after an equals
        // sign. Only the first equals sign splits a pair, so store.url keeps its "?a=b". "broken"
        // has no equals sign and the last --set has nothing after it; neither may throw or add a
        // key.
        var table = Load(
            args: ["--width", "450", "--set", "store.url=https://127.0.0.1/?a=b", "--set=service.mail=a@localhost",
                   "--spec-host", "localhost", "--ads-id=ca-app", "--set", "broken", "--set"],
            optionKeys: new() { ["--spec-host"] = "spec.host", ["--ads-id"] = "ads.appId" });

        Assert.Equal("https://127.0.0.1/?a=b", table.Get("store.url", ""));
        Assert.Equal("a@localhost", table.Get("service.mail", ""));
        Assert.Equal("localhost", table.Get("spec.host", ""));
        Assert.Equal("ca-app", table.Get("ads.appId", ""));
        Assert.Equal(SettingOrigin.None, table.GetOrigin("--width"));
        // The exact list shows that nothing else got in, neither the unmapped --width nor the
        // malformed pairs.
        Assert.Equal(["ads.appId", "service.mail", "spec.host", "store.url"], table.Keys);
    }

    [Fact]
    public void Files_nest_keys_with_dots_and_keep_numbers_and_flags_as_text()
    {
        // Nested objects and names already written with dots end up as the same kind of key. The
        // comment and the trailing comma must not make the file unreadable, and a null counts as
        // not set.
        var table = Load(shipped: """
            {
              // comments are allowed in the shipped file
              "spec": { "host": "127.0.0.1", "timeoutSeconds": 8 },
              "audio.enabled": true,
              "unset": null,
            }
            """);

        Assert.Equal("127.0.0.1", table.Get("spec.host", ""));
        Assert.Equal(8, table.GetInt("spec.timeoutSeconds", 0));
        Assert.True(table.GetBool("audio.enabled", false));
        Assert.Equal(SettingOrigin.None, table.GetOrigin("unset"));
    }

    /// <summary>
    /// The cases are plain text, valid JSON whose root is an array, a file cut short, and lone
    /// surrogate escapes as a value and as a name, which look like JSON but don't decode to valid
    /// text.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("[1,2]")]
    [InlineData("""{"a": """)]
    [InlineData("""{"spec.host": "\ud800"}""")]
    [InlineData("""{"\udc00": "x"}""")]
    public void An_unreadable_user_file_is_ignored_with_a_warning(string content)
    {
        using var log = new LogCapture(_temp.Path);

        var table = Load(shipped: """{"spec.host":"shipped"}""", user: content);

        // Only the user layer is dropped; the shipped value still applies.
        Assert.Equal("shipped", table.Get("spec.host", ""));
        Assert.Contains(log.Entries, e => e.Message.Contains("user.json", StringComparison.Ordinal));
    }

    [Fact]
    public void Missing_files_give_an_empty_table()
    {
        var table = SettingsTable.Load(_temp.File("none.json"), null, null, null);

        Assert.Empty(table.Keys);
        Assert.Equal("d", table.Get("spec.host", "d"));
    }

    [Theory]
    [InlineData("12", 12, true)]
    [InlineData(" -3 ", -3, true)]
    [InlineData("yes", 7, true)]
    [InlineData("OFF", 7, false)]
    [InlineData("0", 0, false)]
    [InlineData("1.5", 7, true)]
    [InlineData("maybe", 7, true)]
    public void Numbers_and_flags_fall_back_to_the_default_when_unreadable(string text, int asInt, bool asBool)
    {
        // The defaults asked for are 7 and true. " -3 " is read despite its spaces, while "1.5" is
        // not rounded and gives 7. Only "OFF" and "0" move the flag off its default.
        var table = Load(args: ["--set", $"k={text}"]);

        Assert.Equal(asInt, table.GetInt("k", 7));
        Assert.Equal(asBool, table.GetBool("k", true));
    }

    [Fact]
    public void Overrides_are_logged_by_name_never_by_value()
    {
        // One random text is shared by the three layers, so a single check for it covers the user
        // file, the environment and the command line.
        var secret = "secret-" + Guid.NewGuid().ToString("N");
        using var log = new LogCapture("Settings from");

        Load(user: $$"""{"spec.documentKey":"{{secret}}-user"}""",
            env: new Hashtable { ["STARLIGHTDICE_ADS_APPID"] = secret + "-env" },
            args: ["--set", $"store.id={secret}-cli"]);

        var messages = string.Join("\n", log.Entries.Select(e => e.Message));
        Assert.DoesNotContain(secret, messages);
        Assert.Contains("spec.documentKey", messages);
        Assert.Contains("STARLIGHTDICE_ADS_APPID", messages);
        Assert.Contains("store.id", messages);
    }

    /// <summary>
    /// With null there is no user file yet, and saving has to create it. The other case has a
    /// comment, a trailing comma and a second "language" inside "window", which is the separate key
    /// window.language.
    /// </summary>
    [Theory]
    [InlineData(null, "en")]
    [InlineData("{\"window\":{\"mode\":\"fill\",\"language\":\"ko\"}, // the player's note\n\"language\":\"ja\",}", "en")]
    public void A_saved_value_is_read_by_the_next_start_and_the_other_settings_stay(string? before, string expected)
    {
        var userFile = _temp.File("user.json");
        if (before is not null)
        {
            File.WriteAllText(userFile, before);
        }

        var saved = SettingsTable.Load(null, userFile, null, []).WithUserValue("language", "en");

        Assert.NotNull(saved);
        Assert.Equal(expected, saved.Get("language", ""));
        // A fresh load from the same path shows that the value reached the disk and not just the
        // returned table.
        var next = SettingsTable.Load(null, userFile, null, []);
        Assert.Equal(expected, next.Get("language", ""));
        Assert.Equal(SettingOrigin.User, next.GetOrigin("language"));
        if (before is not null)
        {
            Assert.Equal("fill", next.Get("window.mode", ""));
        }

        // What the command line sets still wins for the run.
        Assert.Equal("ko", SettingsTable.Load(null, userFile, null, ["--set", "language=ko"]).WithUserValue("language", "ja")!.Get("language", ""));
    }

    /// <summary>
    /// Null tells the caller that nothing was saved. Valid JSON with an array as its root is
    /// refused just like broken text, since writing a new object there would lose the player's
    /// content.
    /// </summary>
    [Theory]
    [InlineData("[1, 2]")]
    [InlineData("{ not json")]
    public void A_user_file_that_is_not_a_settings_object_is_never_overwritten(string content)
    {
        var userFile = WriteFile("user.json", content);

        Assert.Null(SettingsTable.Load(null, userFile, null, []).WithUserValue("language", "en"));
        Assert.Equal(content, File.ReadAllText(userFile));
        // Without a user file path there is nowhere to save, which also gives null.
        Assert.Null(SettingsTable.Load(null, null, null, []).WithUserValue("language", "en"));
    }
}
