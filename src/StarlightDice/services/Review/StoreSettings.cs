using StarlightDice.Data;
using StarlightDice.Engine.Config;
using StarlightDice.Engine.Diagnostics;

namespace StarlightDice.Services.Review;

/// <summary>The stores' web hosts and the Apple store's numeric app id, from the settings.</summary>
public static class StoreSettings
{
    public const string AndroidHostKey = "store.androidHost";
    public const string AmazonHostKey = "store.amazonHost";
    public const string IosHostKey = "store.iosHost";
    public const string IosAppIdKey = "store.iosAppId";

    /// <summary>The game's page for a desktop player to rate it; none set, none asked.</summary>
    public const string DesktopUrlKey = "store.desktopUrl";

    public const string DefaultAndroidHost = "https://play.google.com";
    public const string DefaultAmazonHost = "https://www.amazon.com";
    public const string DefaultIosHost = "https://apps.apple.com";
    public const string DefaultIosAppId = "0000000000";

    public static string AndroidHost => Host(AndroidHostKey, DefaultAndroidHost);

    public static string AmazonHost => Host(AmazonHostKey, DefaultAmazonHost);

    public static string IosHost => Host(IosHostKey, DefaultIosHost);

    /// <summary>Digits only: anything else would change the page's path, so the default stands in.</summary>
    public static string IosAppId
    {
        get
        {
            var id = Settings.Get(IosAppIdKey, DefaultIosAppId).Trim();
            if (id.Length is > 0 and <= 20 && id.All(char.IsAsciiDigit))
            {
                return id;
            }

            Log.WarningOnce("store:" + IosAppIdKey, $"Ignoring {IosAppIdKey}='{id}': the store's app id is a number.");
            return DefaultIosAppId;
        }
    }

    /// <summary>The desktop's rating page: an https address (plain http only on loopback); null when none is set or it is not one.</summary>
    public static string? DesktopUrl
    {
        get
        {
            var url = Settings.Get(DesktopUrlKey, "").Trim();
            if (url.Length == 0)
            {
                return null;
            }

            if (DataSettings.IsAcceptableHost(url))
            {
                return url;
            }

            Log.WarningOnce("store:" + DesktopUrlKey, $"Ignoring {DesktopUrlKey}='{url}': the page to rate the game is an https address.");
            return null;
        }
    }

    /// <summary>An https host (plain http only on loopback), else the default with a warning.</summary>
    private static string Host(string key, string fallback)
    {
        var host = Settings.Get(key, fallback).Trim().TrimEnd('/');
        if (DataSettings.IsAcceptableHost(host) && Uri.TryCreate(host, UriKind.Absolute, out var uri) && uri.AbsolutePath == "/" && uri.Query.Length == 0)
        {
            return host;
        }

        Log.WarningOnce("store:" + key, $"Ignoring {key}='{host}': a store host is an https address without a path.");
        return fallback;
    }
}
