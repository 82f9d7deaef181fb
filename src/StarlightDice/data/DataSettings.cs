namespace StarlightDice.Data;

/// <summary>Settings of the game data outside the tables: where the sheets are published and the support address.</summary>
public static class DataSettings
{
    public const string DefaultHost = "https://docs.google.com";
    public const string DefaultCustomerServiceEmail = "support@starlightdice.example";

    /// <summary>Scheme and host of the sheet publishing service. HTTPS, or HTTP to a loopback address.</summary>
    public static string PublishingHost { get; set; } = DefaultHost;

    /// <summary>Key of the published document; empty means the game does not download.</summary>
    public static string DocumentKey { get; set; } = "";

    public static string CustomerServiceEmail { get; set; } = DefaultCustomerServiceEmail;

    internal static void Reset()
    {
        PublishingHost = DefaultHost;
        DocumentKey = "";
        CustomerServiceEmail = DefaultCustomerServiceEmail;
    }
}
