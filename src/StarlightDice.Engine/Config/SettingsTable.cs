using System.Collections;
using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using StarlightDice.Engine.Diagnostics;

namespace StarlightDice.Engine.Config;

/// <summary>
/// One snapshot of the settings: the shipped defaults file, overridden by the user's file, then by
/// <c>STARLIGHTDICE_&lt;KEY&gt;</c> environment variables, then by command-line options. Keys are plain strings
/// ("spec.host") compared exactly; values are texts. Values are never logged, only the names of overridden keys.
/// </summary>
public sealed class SettingsTable
{
    /// <summary>Prefix of the environment variables that set settings.</summary>
    public const string EnvironmentPrefix = "STARLIGHTDICE_";

    /// <summary>The option that sets any key: <c>--set key=value</c>.</summary>
    public const string SetOption = "--set";

    private readonly Dictionary<string, string> _shipped;
    private readonly Dictionary<string, string> _user;
    private readonly Dictionary<string, string> _environment; // by variable name
    private readonly Dictionary<string, string> _commandLine;

    private SettingsTable(Dictionary<string, string> shipped, Dictionary<string, string> user,
        Dictionary<string, string> environment, Dictionary<string, string> commandLine, string? userFile = null)
    {
        _shipped = shipped;
        _user = user;
        _environment = environment;
        _commandLine = commandLine;
        UserFile = userFile;
    }

    /// <summary>The user's settings file this table was read from (none for a table without one).</summary>
    public string? UserFile { get; }

    /// <summary>No settings at all: every lookup gives the caller's default.</summary>
    public static SettingsTable Empty { get; } = new([], [], [], []);

    /// <summary>
    /// Reads the settings. Missing files are fine; a file that is not a JSON object is skipped with a warning.
    /// <paramref name="optionKeys"/> maps extra options to keys (<c>"--spec-host" → "spec.host"</c>), taken as
    /// <c>--opt value</c> or <c>--opt=value</c>; other arguments are left to the caller.
    /// </summary>
    public static SettingsTable Load(
        string? shippedFile,
        string? userFile,
        IDictionary? environment,
        IReadOnlyList<string>? args,
        IReadOnlyDictionary<string, string>? optionKeys = null)
    {
        var shipped = ReadFile(shippedFile);
        var user = ReadFile(userFile);
        var env = new Dictionary<string, string>(StringComparer.Ordinal);
        if (environment is not null)
        {
            foreach (DictionaryEntry entry in environment)
            {
                if (entry.Key is string name && entry.Value is string value &&
                    name.StartsWith(EnvironmentPrefix, StringComparison.Ordinal))
                {
                    env[name] = value;
                }
            }
        }

        var commandLine = ParseArgs(args ?? [], optionKeys ?? new Dictionary<string, string>());
        var table = new SettingsTable(shipped, user, env, commandLine, string.IsNullOrEmpty(userFile) ? null : userFile);
        table.LogOverrides();
        return table;
    }

    /// <summary>The environment variable that sets <paramref name="key"/>: upper case, dots and dashes as underscores.</summary>
    public static string EnvironmentName(string key)
    {
        var name = new StringBuilder(EnvironmentPrefix, EnvironmentPrefix.Length + key.Length);
        foreach (var c in key)
        {
            name.Append(c is '.' or '-' ? '_' : char.ToUpperInvariant(c));
        }

        return name.ToString();
    }

    /// <summary>Every key named by a file or the command line (environment variables cannot be mapped back to keys).</summary>
    public IReadOnlyList<string> Keys =>
        _shipped.Keys.Concat(_user.Keys).Concat(_commandLine.Keys).Distinct(StringComparer.Ordinal).Order(StringComparer.Ordinal).ToList();

    /// <summary>The value of <paramref name="key"/>, or <paramref name="defaultValue"/> when nothing sets it.</summary>
    public string Get(string key, string defaultValue) => TryGet(key, out var value, out _) ? value : defaultValue;

    /// <summary>Where the value of <paramref name="key"/> comes from.</summary>
    public SettingOrigin GetOrigin(string key) => TryGet(key, out _, out var origin) ? origin : SettingOrigin.None;

    /// <summary>A whole number; <paramref name="defaultValue"/> when unset or not a number (logged once by key).</summary>
    public int GetInt(string key, int defaultValue)
    {
        if (!TryGet(key, out var text, out var origin))
        {
            return defaultValue;
        }

        if (int.TryParse(text.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var value))
        {
            return value;
        }

        Log.WarningOnce($"setting-int:{key}", $"Setting {key} ({origin}) is not a whole number; using {defaultValue}.");
        return defaultValue;
    }

    /// <summary>
    /// A flag: true/false, yes/no, on/off, 1/0 in any case; <paramref name="defaultValue"/> when unset or unreadable.
    /// </summary>
    public bool GetBool(string key, bool defaultValue)
    {
        if (!TryGet(key, out var text, out var origin))
        {
            return defaultValue;
        }

        switch (text.Trim().ToLowerInvariant())
        {
            case "true" or "yes" or "on" or "1":
                return true;
            case "false" or "no" or "off" or "0":
                return false;
            default:
                Log.WarningOnce($"setting-bool:{key}", $"Setting {key} ({origin}) is not true or false; using {defaultValue}.");
                return defaultValue;
        }
    }

    /// <summary>The value and its origin; false when nothing sets the key.</summary>
    public bool TryGet(string key, out string value, out SettingOrigin origin)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (_commandLine.TryGetValue(key, out value!))
        {
            origin = SettingOrigin.CommandLine;
        }
        else if (_environment.TryGetValue(EnvironmentName(key), out value!))
        {
            origin = SettingOrigin.Environment;
        }
        else if (_user.TryGetValue(key, out value!))
        {
            origin = SettingOrigin.User;
        }
        else if (_shipped.TryGetValue(key, out value!))
        {
            origin = SettingOrigin.Shipped;
        }
        else
        {
            value = "";
            origin = SettingOrigin.None;
            return false;
        }

        return true;
    }

    /// <summary>
    /// Writes <paramref name="key"/> = <paramref name="value"/> into the user's settings file (keeping its other
    /// settings; comments are not kept) and returns the table with it, or null when there is no user file, the file
    /// holds something that is not a settings object (it is the player's: never overwritten), or it cannot be
    /// written. The environment and the command line still win over what is written, as they do at start-up.
    /// </summary>
    public SettingsTable? WithUserValue(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(value);
        if (UserFile is null)
        {
            return null;
        }

        try
        {
            JsonObject root;
            if (File.Exists(UserFile))
            {
                var parsed = JsonNode.Parse(File.ReadAllText(UserFile), null,
                    new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
                if (parsed is not JsonObject existing)
                {
                    Log.Warning($"Settings file {UserFile} does not hold one JSON object; {key} is not saved.");
                    return null;
                }

                root = existing;
            }
            else
            {
                root = [];
            }

            // Added again at the end, so it is read last and wins over the same key nested under its first part.
            root.Remove(key);
            root[key] = value;
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(UserFile))!);
            var temp = UserFile + ".tmp";
            File.WriteAllText(temp, root.ToJsonString(new JsonSerializerOptions { WriteIndented = true }));
            File.Move(temp, UserFile, overwrite: true);
        }
        catch (Exception ex) when (ex is JsonException or IOException or UnauthorizedAccessException or InvalidOperationException or ArgumentException)
        {
            Log.Warning($"Settings file {UserFile} could not be written; {key} is not saved: {ex.Message}");
            return null;
        }

        var user = new Dictionary<string, string>(_user, StringComparer.Ordinal) { [key] = value };
        return new SettingsTable(_shipped, user, _environment, _commandLine, UserFile);
    }

    private void LogOverrides()
    {
        if (_user.Count > 0)
        {
            Log.Info($"Settings from the user file: {string.Join(", ", _user.Keys)}");
        }

        if (_environment.Count > 0)
        {
            Log.Info($"Settings from the environment: {string.Join(", ", _environment.Keys.Order(StringComparer.Ordinal))}");
        }

        if (_commandLine.Count > 0)
        {
            Log.Info($"Settings from the command line: {string.Join(", ", _commandLine.Keys)}");
        }
    }

    private static Dictionary<string, string> ParseArgs(IReadOnlyList<string> args, IReadOnlyDictionary<string, string> optionKeys)
    {
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            var equals = arg.StartsWith("--", StringComparison.Ordinal) ? arg.IndexOf('=', StringComparison.Ordinal) : -1;
            var option = equals > 0 ? arg[..equals] : arg;
            string? inline = equals > 0 ? arg[(equals + 1)..] : null;

            if (option == SetOption)
            {
                var pair = inline ?? (i + 1 < args.Count ? args[++i] : null);
                var split = pair?.IndexOf('=', StringComparison.Ordinal) ?? -1;
                if (pair is null || split <= 0)
                {
                    Log.Warning($"{SetOption} needs key=value; ignored.");
                    continue;
                }

                values[pair[..split]] = pair[(split + 1)..];
            }
            else if (optionKeys.TryGetValue(option, out var key))
            {
                var value = inline ?? (i + 1 < args.Count ? args[++i] : null);
                if (value is null)
                {
                    Log.Warning($"{option} needs a value; ignored.");
                    continue;
                }

                values[key] = value;
            }
        }

        return values;
    }

    private static Dictionary<string, string> ReadFile(string? path)
    {
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        if (string.IsNullOrEmpty(path) || !File.Exists(path))
        {
            return values;
        }

        try
        {
            using var document = JsonDocument.Parse(File.ReadAllText(path),
                new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                throw new JsonException("The settings file must hold one JSON object.");
            }

            Flatten(document.RootElement, "", values);
        }
        catch (Exception ex)
        {
            // Any failure of the text (an escaped lone surrogate fails as an InvalidOperationException), not only bad JSON.
            Log.Warning($"Settings file {path} is not readable and is ignored: {ex.Message}");
            values.Clear();
        }

        return values;
    }

    /// <summary>Nested objects name their keys with dots: {"spec":{"host":…}} is "spec.host".</summary>
    private static void Flatten(JsonElement element, string prefix, Dictionary<string, string> values)
    {
        foreach (var member in element.EnumerateObject())
        {
            var key = prefix + member.Name;
            switch (member.Value.ValueKind)
            {
                case JsonValueKind.Object:
                    Flatten(member.Value, key + ".", values);
                    break;
                case JsonValueKind.String:
                    values[key] = member.Value.GetString()!;
                    break;
                case JsonValueKind.Null:
                    values.Remove(key);
                    break;
                default:
                    values[key] = member.Value.GetRawText();
                    break;
            }
        }
    }
}
