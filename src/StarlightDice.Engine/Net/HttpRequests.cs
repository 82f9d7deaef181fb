using System.Net;
using StarlightDice.Engine.Diagnostics;

namespace StarlightDice.Engine.Net;

/// <summary>
/// HTTP GET for the game. The request runs off the main thread; its completion is posted to
/// <see cref="MainThread"/> and so reaches the game in a later frame. Every failure ends as a response:
/// nothing is thrown at the caller for network trouble.
/// </summary>
public static class HttpRequests
{
    /// <summary>Largest body accepted; a bigger answer is a transport error rather than a memory spike.</summary>
    public const int MaxBodyBytes = 16 * 1024 * 1024;

    /// <summary>The longest time-out a request may ask for.</summary>
    public static readonly TimeSpan MaxTimeout = TimeSpan.FromHours(1);

    private static readonly HttpClient Client = CreateClient();
    private static readonly object Gate = new();
    private static CancellationTokenSource _generation = new();

    static HttpRequests() => StaticReset.Register(CancelAll);

    /// <summary>
    /// Starts a GET of <paramref name="url"/>. Only http and https URLs are fetched; anything else completes as a
    /// transport error. The whole exchange (connect, headers, body) must end within <paramref name="timeout"/>.
    /// <paramref name="onComplete"/> always runs exactly once, on the main thread, in a later frame.
    /// </summary>
    public static void Get(string url, TimeSpan timeout, Action<HttpResponse> onComplete)
    {
        ArgumentNullException.ThrowIfNull(onComplete);
        if (timeout <= TimeSpan.Zero || timeout > MaxTimeout)
        {
            throw new ArgumentOutOfRangeException(nameof(timeout), timeout, "A request needs a time-out between zero and one hour.");
        }

        CancellationToken generation;
        lock (Gate)
        {
            generation = _generation.Token;
        }

        if (!TryParseHttpUrl(url, out var uri))
        {
            Complete(HttpResponse.TransportError(url ?? "", "Only absolute http and https URLs are fetched."), onComplete, generation);
            return;
        }

        _ = RunAsync(uri, url, timeout, onComplete, generation);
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

    private static async Task RunAsync(Uri uri, string url, TimeSpan timeout, Action<HttpResponse> onComplete, CancellationToken generation)
    {
        HttpResponse response;
        using (var cts = CancellationTokenSource.CreateLinkedTokenSource(generation))
        {
            cts.CancelAfter(timeout);
            try
            {
                using var message = await Client.GetAsync(uri, HttpCompletionOption.ResponseHeadersRead, cts.Token).ConfigureAwait(false);
                var text = await ReadBodyAsync(message.Content, cts.Token).ConfigureAwait(false);
                var status = (int)message.StatusCode;
                var error = message.IsSuccessStatusCode ? null : $"HTTP {status} {message.ReasonPhrase}";
                response = new HttpResponse(url, false, status, text, error);
            }
            catch (OperationCanceledException) when (generation.IsCancellationRequested)
            {
                return; // the game was reset: nobody is waiting for this answer any more
            }
            catch (OperationCanceledException)
            {
                response = HttpResponse.TransportError(url, $"No answer within {timeout.TotalSeconds:0.###} s.");
            }
            catch (Exception ex)
            {
                // Refused, DNS, reset, TLS, an oversized body: all mean no usable answer.
                response = HttpResponse.TransportError(url, ex.Message);
            }
        }

        Complete(response, onComplete, generation);
    }

    private static async Task<string> ReadBodyAsync(HttpContent content, CancellationToken token)
    {
        if (content.Headers.ContentLength > MaxBodyBytes)
        {
            throw new InvalidDataException($"The body is larger than {MaxBodyBytes} bytes.");
        }

        await using var stream = await content.ReadAsStreamAsync(token).ConfigureAwait(false);
        using var buffer = new MemoryStream();
        var chunk = new byte[16 * 1024];
        int read;
        while ((read = await stream.ReadAsync(chunk, token).ConfigureAwait(false)) > 0)
        {
            if (buffer.Length + read > MaxBodyBytes)
            {
                throw new InvalidDataException($"The body is larger than {MaxBodyBytes} bytes.");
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

        return encoding.GetString(bytes);
    }

    private static void Complete(HttpResponse response, Action<HttpResponse> onComplete, CancellationToken generation)
    {
        if (response.IsTransportError)
        {
            Log.Warning($"GET {response.Url} failed: {response.Error}");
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
            AllowAutoRedirect = true,
            MaxAutomaticRedirections = 10,
        };
        return new HttpClient(handler)
        {
            // Each request carries its own deadline.
            Timeout = Timeout.InfiniteTimeSpan,
        };
    }
}
