using StarlightDice.Engine.Platform;

namespace StarlightDice.Services.Review;

/// <summary>The game's page in each store, and opening one in the browser.</summary>
public static class StorePage
{
    public static string Android(string packageId) =>
        $"{StoreSettings.AndroidHost}/store/apps/details?id={Uri.EscapeDataString(packageId)}";

    public static string Amazon(string packageId) =>
        $"{StoreSettings.AmazonHost}/gp/mas/dl/android?p={Uri.EscapeDataString(packageId)}";

    public static string Ios(string appId) => $"{StoreSettings.IosHost}/app/id{Uri.EscapeDataString(appId)}";

    /// <summary>
    /// Opens <paramref name="url"/> in the system's browser. When that fails (no browser, the opener broke) the
    /// player gets the address in a notice, so it can still be copied.
    /// </summary>
    public static void Open(string url) => UrlOpener.Open(url, result =>
    {
        if (!result.Opened)
        {
            PlayerNotice.Show(ServiceTexts.OpenPageFailed(url));
        }
    });
}
