namespace StarlightDice.Engine.Net;

/// <summary>The HTTP methods the game sends.</summary>
public enum HttpMethodKind
{
    Get,

    /// <summary>Status and headers only: no body is read.</summary>
    Head,
}

/// <summary>One HTTP request for <see cref="HttpRequests.Send"/>: what to ask, how long to wait, how much to read, how far to be redirected.</summary>
/// <param name="Url">An absolute http or https URL.</param>
public sealed record HttpRequest(string Url)
{
    public HttpMethodKind Method { get; init; } = HttpMethodKind.Get;

    /// <summary>The deadline of the whole exchange, redirects and body included.</summary>
    public TimeSpan Timeout { get; init; } = TimeSpan.FromSeconds(10);

    /// <summary>The largest body read, at most <see cref="HttpRequests.MaxBodyBytes"/>.</summary>
    public int MaxBodyBytes { get; init; } = HttpRequests.MaxBodyBytes;

    /// <summary>
    /// False (the default): a bigger body is a transport error. True: the first <see cref="MaxBodyBytes"/> bytes are
    /// kept and the response says it was cut (<see cref="HttpResponse.IsTruncated"/>).
    /// </summary>
    public bool TruncateBody { get; init; }

    /// <summary>How many redirects are followed; 0 answers with the redirect itself (its <c>Location</c> in the headers).</summary>
    public int MaxRedirects { get; init; } = HttpRequests.DefaultMaxRedirects;

    /// <summary>
    /// Which addresses may be asked, checked before the first connection and before each redirect is followed; a
    /// refused one ends the exchange as a transport error. None permits every http and https address.
    /// </summary>
    public Func<Uri, bool>? Permit { get; init; }
}
