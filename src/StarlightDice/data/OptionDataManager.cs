using StarlightDice.Engine;
using System.Globalization;

namespace StarlightDice.Data;

/// <summary>Typed access to the option table; every option has a built-in default.</summary>
public static class OptionDataManager
{
    public static readonly Dictionary<string, string?> options = new(StringComparer.Ordinal);

    static OptionDataManager() => StaticReset.Register(Reset);

    internal static void Reset() => options.Clear();

    /// <summary>Rebuilds the options from the live tables; the first row of a key wins.</summary>
    public static void InitOption()
    {
        options.Clear();
        foreach (var row in SpecDataManager.specData?.specOption ?? [])
        {
            if (row.option_id is not null)
            {
                options.TryAdd(row.option_id, row.value);
            }
        }
    }

    public static int GetIntOption(string id, int defaultValue) =>
        options.TryGetValue(id, out var text)
        && int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var value)
            ? value
            : defaultValue;

    /// <summary>
    /// The option's text, or <paramref name="defaultValue"/> when it is absent. An empty cell counts as absent: a download
    /// reads it as none, the cache writes none as "", and both must give the same answer.
    /// </summary>
    public static string GetStringOption(string id, string defaultValue) =>
        options.TryGetValue(id, out var text) && !string.IsNullOrEmpty(text) ? text : defaultValue;

    public static bool GetBoolOption(string id, bool defaultValue) =>
        options.TryGetValue(id, out var text) && bool.TryParse(text, out var value) ? value : defaultValue;

    public static int GetMaxEnergy() => GetIntOption("MAX_ENERGY", 20);

    public static int GetEnergyRecoverTime() => GetIntOption("ENERGY_RECOVER_TIME", 120);

    public static int GetPlayEnergyCost() => GetIntOption("PLAY_ENERGY_COST", 4);

    /// <summary>The dice upgrade follows every n-th won stage of a chapter but its last; 0 turns it off.</summary>
    public static int GetDiceUpgradeEvery() => GetIntOption("DICE_UPGRADE_EVERY", 1);

    public static string GetForceUpdateVersion() => GetStringOption("FORCE_UPDATE_VERSION", "0.0.0");

    public static string GetRecommendUpdateVersion() => GetStringOption("RECOMMEND_UPDATE_VERSION", "0.0.0");

    public static string GetCSEmail() => GetStringOption("EMAIL_CUSTOMER_SERVICE", DataSettings.CustomerServiceEmail);
}
