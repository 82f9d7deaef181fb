namespace StarlightDice.Engine.Net;

/// <summary>
/// The outcome of one HTTP GET. Either the transport failed (no answer: refused, DNS, time-out, bad URL) or the
/// server answered with a status and a body, which may still be an error status.
/// </summary>
/// <param name="Url">The URL that was asked for.</param>
/// <param name="IsTransportError">True when no complete answer arrived.</param>
/// <param name="StatusCode">The HTTP status; 0 on a transport error.</param>
/// <param name="Text">The body decoded as text; empty on a transport error.</param>
/// <param name="Error">What went wrong, for the log: the transport failure or the status line; null on success.</param>
public sealed record HttpResponse(string Url, bool IsTransportError, int StatusCode, string Text, string? Error)
{
    /// <summary>True when the server answered with a 2xx status.</summary>
    public bool IsSuccess => !IsTransportError && StatusCode is >= 200 and <= 299;

    internal static HttpResponse TransportError(string url, string error) => new(url, true, 0, "", error);
}
