using System.Net;
using StarlightDice.Engine.Diagnostics;

namespace StarlightDice.Engine.Net;

/// <summary>
/// HTTP for the game. A request runs off the main thread; its completion is posted to <see cref="MainThread"/> and
/// so reaches the game in a later frame. Every failure ends as a response: nothing is thrown at the caller for
/// network trouble. Redirects are followed here, not by the HTTP stack, so the answer tells where it came from;
/// a redirect from https to plain http is not followed (the redirect itself is the answer).
/// </summary>
public static class HttpRequests
{
    /// <summary>Largest body accepted; a bigger answer is a transport error rather than a memory spike.</summary>
    public const int MaxBodyBytes = 16 * 1024 * 1024;

    /// <summary>Redirects followed unless a request says otherwise.</summary>
    public const int DefaultMaxRedirects = 10;

    /// <summary>The longest time-out a request may ask for.</summary>
    public static readonly TimeSpan MaxTimeout = TimeSpan.FromHours(1);

    /// <summary>
    /// The environment variable that keeps a whole process, and the processes it starts, on the loopback: set to 1,
    /// a request or redirect to any other host ends as a transport error before a name is looked up. The test
    /// suites set it, so no test can reach the network through a default address such as the sheet host.
    /// </summary>
    public const string LoopbackOnlyVariable = "STARLIGHTDICE_LOOPBACK_ONLY";

    // Process-wide on purpose: read once, like the environment it comes from, and never reset between games.
    private static readonly bool LoopbackOnly = Environment.GetEnvironmentVariable(LoopbackOnlyVariable) == "1";

    private static readonly HttpClient Client = CreateClient();
    private static readonly object Gate = new();
    private static CancellationTokenSource _generation = new();

    static HttpRequests() => StaticReset.Register(CancelAll);

    /// <summary>
    /// Starts a GET of <paramref name="url"/>. Only http and https URLs are fetched; anything else completes as a
    /// transport error. The whole exchange (connect, headers, body) must end within <paramref name="timeout"/>.
    /// <paramref name="onComplete"/> always runs exactly once, on the main thread, in a later frame.
    /// </summary>
    public static void Get(string url, TimeSpan timeout, Action<HttpResponse> onComplete) =>
        Send(new HttpRequest(url) { Timeout = timeout }, onComplete);

    /// <summary>
    /// Starts <paramref name="request"/>; <paramref name="onComplete"/> always runs exactly once, on the main thread,
    /// in a later frame. Misuse (no time-out, a cap or redirect count out of range) throws at once.
    /// </summary>
    public static void Send(HttpRequest request, Action<HttpResponse> onComplete)
    {
        ArgumentNullException.ThrowIfNull(request);
        ArgumentNullException.ThrowIfNull(onComplete);
        if (request.Timeout <= TimeSpan.Zero || request.Timeout > MaxTimeout)
        {
            throw new ArgumentOutOfRangeException(nameof(request), request.Timeout, "A request needs a time-out between zero and one hour.");
        }

        if (request.MaxBodyBytes is < 0 or > MaxBodyBytes)
        {
            throw new ArgumentOutOfRangeException(nameof(request), request.MaxBodyBytes, $"A body cap is between 0 and {MaxBodyBytes} bytes.");
        }

        if (request.MaxRedirects is < 0 or > 50)
        {
            throw new ArgumentOutOfRangeException(nameof(request), request.MaxRedirects, "A request follows between 0 and 50 redirects.");
        }

        CancellationToken generation;
        lock (Gate)
        {
            generation = _generation.Token;
        }

        var url = request.Url ?? "";
        if (!TryParseHttpUrl(url, out var uri))
        {
            Complete(request, HttpResponse.TransportError(url, "Only absolute http and https URLs are fetched."), onComplete, generation);
            return;
        }

        if (LoopbackOnly && !IsLoopback(uri))
        {
            Complete(request, HttpResponse.TransportError(url, $"Only loopback addresses are asked while {LoopbackOnlyVariable} is set."), onComplete, generation);
            return;
        }

        if (request.Permit is { } permit && !permit(uri))
        {
            Complete(request, HttpResponse.TransportError(url, "The address is not one this request may ask."), onComplete, generation);
            return;
        }

        _ = RunAsync(request, uri, onComplete, generation);
    }

    /// <summary>
    /// The rule for addresses the game trusts: https anywhere, plain http only to a loopback address, and never a
    /// user name or password before the host (<c>http://127.0.0.1@elsewhere</c> goes to elsewhere).
    /// </summary>
    public static bool IsHttpsOrLoopback(Uri uri)
    {
        if (!uri.IsAbsoluteUri || uri.UserInfo.Length > 0 || HasUserInfo(uri.OriginalString))
        {
            return false;
        }

        if (uri.Scheme == Uri.UriSchemeHttps)
        {
            return true;
        }

        return uri.Scheme == Uri.UriSchemeHttp && IsLoopback(uri);
    }

    /// <summary>True when the address names this machine's loopback (localhost, 127.0.0.0/8, ::1) with no user part.</summary>
    public static bool IsLoopback(Uri uri) =>
        uri.IsAbsoluteUri && uri.UserInfo.Length == 0 && !HasUserInfo(uri.OriginalString)
        && (uri.IsLoopback || (IPAddress.TryParse(uri.Host.Trim('[', ']'), out var ip) && IPAddress.IsLoopback(ip)));

    // An '@' in the authority (before the first '/', '?' or '#' after "//") names a user, even an empty one.
    private static bool HasUserInfo(string url)
    {
        var start = url.IndexOf("//", StringComparison.Ordinal);
        if (start < 0)
        {
            return false;
        }

        var authority = url.AsSpan(start + 2);
        var end = authority.IndexOfAny('/', '?', '#');
        return (end < 0 ? authority : authority[..end]).Contains('@');
    }

    /// <summary>True for an absolute http or https URL.</summary>
    public static bool TryParseHttpUrl(string? url, out Uri uri)
    {
        if (Uri.TryCreate(url, UriKind.Absolute, out var parsed) &&
            (parsed.Scheme == Uri.UriSchemeHttp || parsed.Scheme == Uri.UriSchemeHttps))
        {
            uri = parsed;
            return true;
        }

        uri = null!;
        return false;
    }

    private static async Task RunAsync(HttpRequest request, Uri uri, Action<HttpResponse> onComplete, CancellationToken generation)
    {
        HttpResponse response;
        using (var cts = CancellationTokenSource.CreateLinkedTokenSource(generation))
        {
            cts.CancelAfter(request.Timeout);
            try
            {
                response = await ExchangeAsync(request, uri, cts.Token).ConfigureAwait(false);
            }
            catch (OperationCanceledException) when (generation.IsCancellationRequested)
            {
                return; // the game was reset: nobody is waiting for this answer any more
            }
            catch (OperationCanceledException)
            {
                response = HttpResponse.TransportError(request.Url, $"No answer within {request.Timeout.TotalSeconds:0.###} s.");
            }
            catch (Exception ex)
            {
                // Refused, DNS, reset, TLS, an oversized body, a redirect loop: all mean no usable answer.
                response = HttpResponse.TransportError(request.Url, ex.Message);
            }
        }

        Complete(request, response, onComplete, generation);
    }

    private static async Task<HttpResponse> ExchangeAsync(HttpRequest request, Uri uri, CancellationToken token)
    {
        var method = request.Method == HttpMethodKind.Head ? HttpMethod.Head : HttpMethod.Get;
        var current = uri;
        for (var redirects = 0; ; redirects++)
        {
            using var message = new HttpRequestMessage(method, current);
            using var answer = await Client.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, token).ConfigureAwait(false);
            var status = (int)answer.StatusCode;
            var next = RedirectTarget(answer, current, request.Permit);
            if (next is not null && request.MaxRedirects > 0)
            {
                if (redirects >= request.MaxRedirects)
                {
                    throw new HttpRequestException($"More than {request.MaxRedirects} redirects (last to {next}).");
                }

                current = next;
                continue;
            }

            var (text, truncated) = method == HttpMethod.Head
                ? ("", false)
                : await ReadBodyAsync(answer.Content, request.MaxBodyBytes, request.TruncateBody, token).ConfigureAwait(false);
            var error = answer.IsSuccessStatusCode ? null : $"HTTP {status} {answer.ReasonPhrase}";
            return new HttpResponse(request.Url, false, status, text, error)
            {
                FinalUrl = redirects == 0 ? request.Url : current.AbsoluteUri,
                Redirects = redirects,
                IsTruncated = truncated,
                Headers = HeadersOf(answer),
            };
        }
    }

    /// <summary>Where a redirect answer sends us; null for any other answer or a place we do not follow to.</summary>
    private static Uri? RedirectTarget(HttpResponseMessage answer, Uri current, Func<Uri, bool>? permit)
    {
        if ((int)answer.StatusCode is not (301 or 302 or 303 or 307 or 308) || answer.Headers.Location is not { } location)
        {
            return null;
        }

        var target = location.IsAbsoluteUri ? location : new Uri(current, location);
        var httpOnly = target.Scheme == Uri.UriSchemeHttp || target.Scheme == Uri.UriSchemeHttps;
        var downgrade = current.Scheme == Uri.UriSchemeHttps && target.Scheme == Uri.UriSchemeHttp;
        return httpOnly && !downgrade && (!LoopbackOnly || IsLoopback(target)) && (permit is null || permit(target)) ? target : null;
    }

    private static Dictionary<string, string> HeadersOf(HttpResponseMessage answer)
    {
        var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (var (name, values) in answer.Headers.Concat(answer.Content.Headers))
        {
            headers[name] = string.Join(", ", values);
        }

        return headers;
    }

    private static async Task<(string Text, bool Truncated)> ReadBodyAsync(HttpContent content, int cap, bool truncate, CancellationToken token)
    {
        if (!truncate && content.Headers.ContentLength > cap)
        {
            throw new InvalidDataException($"The body is larger than {cap} bytes.");
        }

        await using var stream = await content.ReadAsStreamAsync(token).ConfigureAwait(false);
        using var buffer = new MemoryStream();
        var chunk = new byte[16 * 1024];
        var truncated = false;
        int read;
        while ((read = await stream.ReadAsync(chunk, token).ConfigureAwait(false)) > 0)
        {
            if (buffer.Length + read > cap)
            {
                if (!truncate)
                {
                    throw new InvalidDataException($"The body is larger than {cap} bytes.");
                }

                // Keep the start and stop reading: the rest is not wanted.
                buffer.Write(chunk, 0, cap - (int)buffer.Length);
                truncated = true;
                break;
            }

            buffer.Write(chunk, 0, read);
        }

        var encoding = System.Text.Encoding.UTF8;
        var charset = content.Headers.ContentType?.CharSet?.Trim('"');
        if (!string.IsNullOrEmpty(charset))
        {
            try
            {
                encoding = System.Text.Encoding.GetEncoding(charset);
            }
            catch (ArgumentException)
            {
                // An unknown charset name: UTF-8 is the best guess for a published sheet.
            }
        }

        var bytes = buffer.GetBuffer().AsSpan(0, (int)buffer.Length);
        var preamble = encoding.Preamble;
        if (preamble.Length > 0 && bytes.StartsWith(preamble))
        {
            bytes = bytes[preamble.Length..];
        }

        return (encoding.GetString(bytes), truncated);
    }

    private static void Complete(HttpRequest request, HttpResponse response, Action<HttpResponse> onComplete, CancellationToken generation)
    {
        if (response.IsTransportError)
        {
            Log.Warning($"{request.Method.ToString().ToUpperInvariant()} {response.Url} failed: {response.Error}");
        }

        MainThread.Post(() =>
        {
            // A reset between the answer and the frame that would deliver it drops the answer.
            if (!generation.IsCancellationRequested)
            {
                onComplete(response);
            }
        });
    }

    /// <summary>Abandons every request in flight; their completions never run (a static reset).</summary>
    internal static void CancelAll()
    {
        CancellationTokenSource old;
        lock (Gate)
        {
            old = _generation;
            _generation = new CancellationTokenSource();
        }

        // Not disposed: a request starting right now may still link to its token.
        old.Cancel();
    }

    private static HttpClient CreateClient()
    {
        var handler = new SocketsHttpHandler
        {
            // DNS changes are picked up by recycling pooled connections.
            PooledConnectionLifetime = TimeSpan.FromMinutes(2),
            AutomaticDecompression = DecompressionMethods.All,
            // Followed by hand, so the answer knows its final address and the request its own limit.
            AllowAutoRedirect = false,
        };
        return new HttpClient(handler)
        {
            // Each request carries its own deadline.
            Timeout = Timeout.InfiniteTimeSpan,
        };
    }
}
