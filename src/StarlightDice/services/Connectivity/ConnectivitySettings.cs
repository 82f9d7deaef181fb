using System.Globalization;
using StarlightDice.Data;
using StarlightDice.Engine.Config;

namespace StarlightDice.Services.Connectivity;

/// <summary>
/// Where and how the connectivity check asks. By default it asks the sheet publishing host for its empty
/// "204 No Content" answer, which a sign-in portal cannot fake without showing itself.
/// </summary>
public static class ConnectivitySettings
{
    public const string UrlKey = "net.verifyUrl";
    public const string StatusKey = "net.verifyStatus";
    public const string BodyKey = "net.verifyBody";
    public const string TimeoutKey = "net.verifyTimeoutSeconds";
    public const string RecheckKey = "net.recheckSeconds";

    public const string DefaultPath = "/generate_204";

    /// <summary>The address checked: the setting, else the sheet host's empty answer.</summary>
    public static string Url
    {
        get
        {
            var url = Settings.Get(UrlKey, "").Trim();
            return url.Length > 0 ? url : DataSettings.PublishingHost + DefaultPath;
        }
    }

    /// <summary>The status the address answers with.</summary>
    public static int ExpectedStatus => Math.Clamp(Settings.GetInt(StatusKey, 204), 100, 599);

    /// <summary>Text the answer's body must contain; empty checks no body.</summary>
    public static string ExpectedBody => Settings.Get(BodyKey, "");

    /// <summary>How long the check waits for the answer: short, so the boot does not wait on a dead network.</summary>
    public static TimeSpan Timeout => TimeSpan.FromSeconds(ReadSeconds(TimeoutKey, 3, 0.1, 10));

    /// <summary>How long after a failed check the next one starts; 0 checks once.</summary>
    public static TimeSpan RecheckAfter => TimeSpan.FromSeconds(ReadSeconds(RecheckKey, 30, 0, 3600));

    private static double ReadSeconds(string key, double fallback, double min, double max)
    {
        var text = Settings.Get(key, "");
        return double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var value) && value >= min && value <= max
            ? value
            : fallback;
    }
}
