namespace StarlightDice.Engine.Storage;

/// <summary>
/// The game's preferences store, reached statically the way a platform's player preferences are. It starts as an
/// in-memory store; the executable opens the store of the data folder with <see cref="Use"/>, and tests swap in
/// their own.
/// </summary>
public static class Preferences
{
    private static PreferencesStore _current = PreferencesStore.InMemory();

    static Preferences() => StaticReset.Register(Reset);

    /// <summary>The store every call goes to.</summary>
    public static PreferencesStore Current => Volatile.Read(ref _current);

    /// <summary>True when changes cannot be saved because another copy of the game holds the save folder.</summary>
    public static bool IsReadOnly => Current.IsReadOnly;

    /// <summary>Makes <paramref name="store"/> current and returns the previous one (its owner disposes it).</summary>
    public static PreferencesStore Use(PreferencesStore store)
    {
        ArgumentNullException.ThrowIfNull(store);
        return Interlocked.Exchange(ref _current, store);
    }

    /// <inheritdoc cref="PreferencesStore.GetString"/>
    public static string GetString(string key, string defaultValue = "") => Current.GetString(key, defaultValue);

    /// <inheritdoc cref="PreferencesStore.SetString"/>
    public static void SetString(string key, string value) => Current.SetString(key, value);

    /// <inheritdoc cref="PreferencesStore.HasKey"/>
    public static bool HasKey(string key) => Current.HasKey(key);

    /// <inheritdoc cref="PreferencesStore.DeleteKey"/>
    public static void DeleteKey(string key) => Current.DeleteKey(key);

    /// <inheritdoc cref="PreferencesStore.Flush"/>
    public static bool Flush() => Current.Flush();

    /// <summary>Back to a fresh in-memory store (a static reset; the previous store belongs to whoever opened it).</summary>
    internal static void Reset() => Use(PreferencesStore.InMemory());
}
