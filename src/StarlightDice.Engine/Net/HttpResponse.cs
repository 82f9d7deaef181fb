namespace StarlightDice.Engine.Net;

/// <summary>
/// The outcome of one HTTP request. Either the transport failed (no answer: refused, DNS, time-out, bad URL, too
/// many redirects) or the server answered with a status and a body, which may still be an error status.
/// </summary>
/// <param name="Url">The URL that was asked for.</param>
/// <param name="IsTransportError">True when no complete answer arrived.</param>
/// <param name="StatusCode">The HTTP status; 0 on a transport error.</param>
/// <param name="Text">The body decoded as text; empty on a transport error and for HEAD.</param>
/// <param name="Error">What went wrong, for the log: the transport failure or the status line; null on success.</param>
public sealed record HttpResponse(string Url, bool IsTransportError, int StatusCode, string Text, string? Error)
{
    private static readonly IReadOnlyDictionary<string, string> NoHeaders =
        new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);

    private readonly string? _finalUrl;

    /// <summary>True when the server answered with a 2xx status.</summary>
    public bool IsSuccess => !IsTransportError && StatusCode is >= 200 and <= 299;

    /// <summary>The address that gave this answer, after the redirects that were followed; <see cref="Url"/> without any.</summary>
    public string FinalUrl
    {
        get => _finalUrl ?? Url;
        init => _finalUrl = value;
    }

    /// <summary>How many redirects were followed.</summary>
    public int Redirects { get; init; }

    /// <summary>The body was longer than the request's cap and <see cref="Text"/> holds only its start.</summary>
    public bool IsTruncated { get; init; }

    /// <summary>The answer's headers (content headers included), by case-insensitive name; repeated ones joined by ", ".</summary>
    public IReadOnlyDictionary<string, string> Headers { get; init; } = NoHeaders;

    internal static HttpResponse TransportError(string url, string error) => new(url, true, 0, "", error);
}
