using StarlightDice.Engine.Config;
using StarlightDice.Engine.Diagnostics;
using StarlightDice.Engine.Net;

namespace StarlightDice.Data;

/// <summary>
/// Settings of the game data outside the tables: where the sheets are published and the support address.
/// Read from the settings on every use, so the settings file, STARLIGHTDICE_* variables and --set all apply.
/// </summary>
public static class DataSettings
{
    public const string HostKey = "spec.host";
    public const string DocumentKeyKey = "spec.documentKey";
    public const string TimeoutKey = "spec.timeoutSeconds";
    public const string CustomerServiceKey = "support.email";

    public const string DefaultHost = "https://docs.google.com";
    public const string DefaultCustomerServiceEmail = "support@starlightdice.example";

    /// <summary>Scheme and host of the sheet publishing service.</summary>
    public static string PublishingHost => Settings.Get(HostKey, DefaultHost).TrimEnd('/');

    /// <summary>Key of the published document; empty means the game does not download.</summary>
    public static string DocumentKey => Settings.Get(DocumentKeyKey, "").Trim();

    public static string CustomerServiceEmail => Settings.Get(CustomerServiceKey, DefaultCustomerServiceEmail);

    /// <summary>How long one sheet request may take; kept under the boot's ten seconds.</summary>
    public static TimeSpan RequestTimeout => TimeSpan.FromSeconds(Math.Clamp(Settings.GetInt(TimeoutKey, 8), 1, 60));

    /// <summary>HTTPS anywhere; plain HTTP only to a loopback address (local tests and the data tool's serve); no user-info.</summary>
    public static bool IsAcceptableHost(string host) =>
        Uri.TryCreate(host, UriKind.Absolute, out var uri) && IsAcceptableUrl(uri);

    /// <inheritdoc cref="HttpRequests.IsHttpsOrLoopback"/>
    public static bool IsAcceptableUrl(Uri uri) => HttpRequests.IsHttpsOrLoopback(uri);

    internal static void WarnOnce(string key, string message) => Log.WarningOnce("data-settings:" + key, message);
}
