namespace StarlightDice.Engine.Config;

/// <summary>
/// The settings of this process, reached statically. Empty until the executable loads them with
/// <see cref="Use"/>; every getter then answers from that <see cref="SettingsTable"/>.
/// </summary>
public static class Settings
{
    /// <summary>The name of the settings file, both the shipped one and the user's.</summary>
    public const string FileName = "settings.json";

    private static SettingsTable _current = SettingsTable.Empty;

    static Settings() => StaticReset.Register(Reset);

    /// <summary>The table every call goes to.</summary>
    public static SettingsTable Current => Volatile.Read(ref _current);

    /// <summary>Makes <paramref name="table"/> current.</summary>
    public static void Use(SettingsTable table)
    {
        ArgumentNullException.ThrowIfNull(table);
        Volatile.Write(ref _current, table);
    }

    /// <summary>
    /// Loads the usual layers: <c>settings.json</c> in <paramref name="shippedFolder"/> (next to the binaries), then
    /// <c>settings.json</c> in <paramref name="dataFolder"/>, then this process's environment, then
    /// <paramref name="args"/>.
    /// </summary>
    public static SettingsTable Load(string shippedFolder, string dataFolder, IReadOnlyList<string> args,
        IReadOnlyDictionary<string, string>? optionKeys = null) =>
        SettingsTable.Load(Path.Combine(shippedFolder, FileName), Path.Combine(dataFolder, FileName),
            Environment.GetEnvironmentVariables(), args, optionKeys);

    /// <inheritdoc cref="SettingsTable.Get"/>
    public static string Get(string key, string defaultValue) => Current.Get(key, defaultValue);

    /// <inheritdoc cref="SettingsTable.GetInt"/>
    public static int GetInt(string key, int defaultValue) => Current.GetInt(key, defaultValue);

    /// <inheritdoc cref="SettingsTable.GetBool"/>
    public static bool GetBool(string key, bool defaultValue) => Current.GetBool(key, defaultValue);

    /// <inheritdoc cref="SettingsTable.GetOrigin"/>
    public static SettingOrigin GetOrigin(string key) => Current.GetOrigin(key);

    /// <summary>
    /// Saves a setting the player chose into the user's settings file and makes it current; false (logged) when it
    /// could not be written, in which case the current settings stay as they are.
    /// </summary>
    public static bool SaveUserValue(string key, string value)
    {
        if (Current.WithUserValue(key, value) is not { } saved)
        {
            return false;
        }

        Use(saved);
        return true;
    }

    /// <summary>Back to no settings (a static reset).</summary>
    internal static void Reset() => Use(SettingsTable.Empty);
}
