using System.Globalization;
using System.Text.RegularExpressions;
using StarlightDice.Engine.Config;
using StarlightDice.Engine.Diagnostics;

namespace StarlightDice.Services.Ads;

/// <summary>
/// The advertising account's ids and the simulated network's behaviour, read from the settings on every use
/// (settings file, STARLIGHTDICE_* variables, --set).
/// </summary>
public static partial class AdSettings
{
    public const string AppIdKey = "ads.appId";
    public const string BannerIdKey = "ads.bannerId";
    public const string InterstitialIdKey = "ads.interstitialId";
    public const string RewardIdKey = "ads.rewardId";
    public const string FailRateKey = "ads.failRate";
    public const string SeedKey = "ads.seed";
    public const string RewardSecondsKey = "ads.rewardSeconds";
    public const string InterstitialSecondsKey = "ads.interstitialSeconds";

    // Our own placeholder account: the simulated network accepts any id of the right form.
    public const string DefaultAppId = "ca-app-pub-0000000000000000~0000000000";
    public const string DefaultBannerId = "ca-app-pub-0000000000000000/1000000001";
    public const string DefaultInterstitialId = "ca-app-pub-0000000000000000/1000000002";
    public const string DefaultRewardId = "ca-app-pub-0000000000000000/1000000003";

    public const double DefaultFailRate = 0.1;

    public static string AppId => Settings.Get(AppIdKey, DefaultAppId).Trim();

    public static string BannerId => Settings.Get(BannerIdKey, DefaultBannerId).Trim();

    public static string InterstitialId => Settings.Get(InterstitialIdKey, DefaultInterstitialId).Trim();

    public static string RewardId => Settings.Get(RewardIdKey, DefaultRewardId).Trim();

    /// <summary>Share of advert loads the simulated network fails (0 to 1).</summary>
    public static double FailRate => ReadFraction(FailRateKey, DefaultFailRate);

    /// <summary>Seed of the simulated network's failures, so a run fails the same loads again.</summary>
    public static int Seed => Settings.GetInt(SeedKey, 1);

    /// <summary>How long a rewarded video runs before its reward is earned.</summary>
    public static float RewardSeconds => ReadSeconds(RewardSecondsKey, 5);

    /// <summary>How long an interstitial runs before it may be closed.</summary>
    public static float InterstitialSeconds => ReadSeconds(InterstitialSecondsKey, 3);

    /// <summary>ca-app-pub-&lt;16 digits&gt;~&lt;10 digits&gt;.</summary>
    public static bool IsAppId(string? id) => id is not null && AppIdForm().IsMatch(id);

    /// <summary>ca-app-pub-&lt;16 digits&gt;/&lt;10 digits&gt;.</summary>
    public static bool IsUnitId(string? id) => id is not null && UnitIdForm().IsMatch(id);

    private static double ReadFraction(string key, double fallback)
    {
        var text = Settings.Get(key, "");
        if (text.Length == 0)
        {
            return fallback;
        }

        if (double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var value) && value is >= 0 and <= 1)
        {
            return value;
        }

        Log.WarningOnce("ads:" + key, $"Ignoring {key}='{text}': it must be a number from 0 to 1.");
        return fallback;
    }

    private static float ReadSeconds(string key, float fallback)
    {
        var text = Settings.Get(key, "");
        if (text.Length == 0)
        {
            return fallback;
        }

        if (float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var value) && value is >= 0 and <= 120)
        {
            return value;
        }

        Log.WarningOnce("ads:" + key, $"Ignoring {key}='{text}': it must be a number of seconds from 0 to 120.");
        return fallback;
    }

    [GeneratedRegex(@"^ca-app-pub-\d{16}~\d{10}$", RegexOptions.CultureInvariant)]
    private static partial Regex AppIdForm();

    [GeneratedRegex(@"^ca-app-pub-\d{16}/\d{10}$", RegexOptions.CultureInvariant)]
    private static partial Regex UnitIdForm();
}
