using System.Diagnostics;
using System.Text;
using StarlightDice.Engine.Net;

namespace StarlightDice.Engine.Tests.Net;

/// <summary>Requests with a method, a body cap and a redirect limit: what the connectivity check needs to tell answers apart.</summary>
[Collection(MainThreadCollection.Name)]
public class HttpSendTests
{
    /// <summary>
    /// The completion is delivered by MainThread.RunPending, so the test thread has to drain the
    /// queue itself; merely sleeping or blocking here would wait for a callback that nobody runs.
    /// </summary>
    private static HttpResponse SendAndPump(HttpRequest request)
    {
        HttpResponse? response = null;
        var watch = Stopwatch.StartNew();
        HttpRequests.Send(request, r => response = r);
        // Waits ten seconds longer than the request's own timeout, 15 s for a timeout of 5 s, so
        // that a request that times out can still report its error as a response instead of
        // failing the null check below.
        while (response is null && watch.Elapsed < request.Timeout + TimeSpan.FromSeconds(10))
        {
            MainThread.RunPending();
            Thread.Sleep(5);
        }

        Assert.NotNull(response);
        return response;
    }

    /// <summary>
    /// The location goes out as given, relative or absolute. The empty body and the close header
    /// end the reply at once, so the next hop needs a new connection; LoopbackServer reads one
    /// request per connection.
    /// </summary>
    private static byte[] Redirect(int status, string location) =>
        Encoding.ASCII.GetBytes($"HTTP/1.1 {status} Moved\r\nLocation: {location}\r\nContent-Length: 0\r\nConnection: close\r\n\r\n");

    private static byte[] Text(string body, int status = 200) =>
        LoopbackServer.Response(status, "OK", "text/plain; charset=utf-8", Encoding.UTF8.GetBytes(body));

    [Theory]
    [InlineData(301)]
    [InlineData(302)]
    [InlineData(303)]
    [InlineData(307)]
    [InlineData(308)]
    public void Redirects_are_followed_and_the_answer_names_its_final_address(int status)
    {
        using var target = new LoopbackServer(_ => Text("landed"));
        // Two hops with different kinds of location: /first answers with the relative /second,
        // which has to be resolved against this server, and /second answers with an absolute
        // address on another port. That makes the count of 2 below.
        using var server = new LoopbackServer(line => line.Contains("/first")
            ? Redirect(status, "/second")
            : Redirect(status, target.Url("/end?x=1")));

        var response = SendAndPump(new HttpRequest(server.Url("/first")) { Timeout = TimeSpan.FromSeconds(5) });

        Assert.True(response.IsSuccess);
        Assert.Equal("landed", response.Text);
        // Url keeps the address that was asked for, while FinalUrl moves along with the redirects.
        Assert.Equal(server.Url("/first"), response.Url);
        Assert.Equal(target.Url("/end?x=1"), response.FinalUrl);
        Assert.Equal(2, response.Redirects);
    }

    [Fact]
    public void Without_redirects_the_answer_is_the_address_itself()
    {
        using var server = new LoopbackServer(_ => Text("here"));
        var url = server.Url("/plain");

        var response = SendAndPump(new HttpRequest(url) { Timeout = TimeSpan.FromSeconds(5) });

        Assert.Equal((url, 0), (response.FinalUrl, response.Redirects));
        // The server sends "Content-Type", so this lookup in lower case also shows that header
        // names are matched without regard to case.
        Assert.Equal("text/plain; charset=utf-8", response.Headers["content-type"]);
    }

    [Fact]
    public void With_redirects_turned_off_the_redirect_is_the_answer_with_its_location()
    {
        var portal = $"http://localhost:{LoopbackServer.FreePort()}/login";
        using var server = new LoopbackServer(_ => Redirect(302, portal));

        var response = SendAndPump(new HttpRequest(server.Url("/")) { Timeout = TimeSpan.FromSeconds(5), MaxRedirects = 0 });

        Assert.False(response.IsTransportError);
        Assert.Equal(302, response.StatusCode);
        Assert.Equal(portal, response.Headers["Location"]);
        Assert.Equal(0, response.Redirects);
    }

    [Fact]
    public void A_redirect_loop_ends_as_a_transport_error_at_the_limit()
    {
        using var server = new LoopbackServer(_ => Redirect(302, "/again"));

        var response = SendAndPump(new HttpRequest(server.Url("/")) { Timeout = TimeSpan.FromSeconds(5), MaxRedirects = 3 });

        Assert.True(response.IsTransportError);
        Assert.Contains("More than 3 redirects", response.Error);
        // Three followed redirects make four requests: the first one plus three more. The fourth
        // 302 would need a follow beyond the limit, so no fifth request is sent.
        Assert.Equal(4, server.RequestLines.Count);
    }

    [Fact]
    public void Head_asks_with_head_and_reads_no_body()
    {
        using var server = new LoopbackServer(_ => Encoding.ASCII.GetBytes("HTTP/1.1 204 No Content\r\nConnection: close\r\n\r\n"));

        var response = SendAndPump(new HttpRequest(server.Url("/generate_204")) { Method = HttpMethodKind.Head, Timeout = TimeSpan.FromSeconds(5) });

        Assert.Equal(204, response.StatusCode);
        Assert.Equal("", response.Text);
        // Single also proves that only one request was made, and the space after the path proves
        // that nothing was added to it.
        Assert.StartsWith("HEAD /generate_204 ", Assert.Single(server.RequestLines));
    }

    [Theory]
    [InlineData(true, "0123456789", true)]
    [InlineData(false, "", false)]
    public void A_body_over_the_cap_is_cut_when_asked_and_otherwise_fails(bool truncate, string expected, bool answered)
    {
        // 50,000 bytes repeating ten digits, so a cut at the cap of 10 leaves exactly one run of
        // "0123456789".
        var body = string.Concat(Enumerable.Repeat("0123456789", 5000));
        using var server = new LoopbackServer(_ => Text(body));

        var response = SendAndPump(new HttpRequest(server.Url("/big")) { Timeout = TimeSpan.FromSeconds(5), MaxBodyBytes = 10, TruncateBody = truncate });

        // Without truncation the same body gives a transport error with empty text, and
        // IsTruncated stays false because nothing was cut and kept.
        Assert.Equal(answered, !response.IsTransportError);
        Assert.Equal(expected, response.Text);
        Assert.Equal(truncate, response.IsTruncated);
    }

    [Fact]
    public void A_body_within_the_cap_is_whole()
    {
        using var server = new LoopbackServer(_ => Text("short"));

        // "short" is 5 bytes, equal to the cap: a body that just fits is not marked as truncated,
        // even with truncation allowed.
        var response = SendAndPump(new HttpRequest(server.Url("/")) { Timeout = TimeSpan.FromSeconds(5), MaxBodyBytes = 5, TruncateBody = true });

        Assert.Equal(("short", false), (response.Text, response.IsTruncated));
    }

    [Theory]
    [InlineData("https://127.0.0.1/x", true)]
    [InlineData("http://127.0.0.1:8080/x", true)]
    [InlineData("http://localhost/x", true)]
    [InlineData("http://[::1]/x", true)]
    // The rule only reads the address and never connects; .invalid names cannot resolve anyway.
    [InlineData("https://sheets.invalid/x", true)]
    [InlineData("http://sheets.invalid/x", false)]
    [InlineData("http://127.0.0.1@elsewhere.invalid/x", false)]
    [InlineData("https://user:secret@127.0.0.1/x", false)]
    [InlineData("https://user:secret@sheets.invalid/x", false)]
    [InlineData("http://@127.0.0.1/x", false)]
    public void Https_or_plain_http_to_loopback_without_a_user_name_is_what_the_game_trusts(string url, bool trusted) =>
        Assert.Equal(trusted, HttpRequests.IsHttpsOrLoopback(new Uri(url)));

    [Fact]
    public void An_address_the_request_may_not_ask_is_refused_before_any_connection()
    {
        // The disguised form names a host elsewhere (that can never resolve): the answer comes in the first pump,
        // from a refusal, so no lookup or connection was started.
        HttpResponse? response = null;
        HttpRequests.Send(new HttpRequest("http://127.0.0.1@elsewhere.invalid/generate_204") { Permit = HttpRequests.IsHttpsOrLoopback }, r => response = r);
        MainThread.RunPending();
        Assert.NotNull(response);
        Assert.True(response.IsTransportError);
    }

    [Fact]
    public void A_redirect_to_an_address_the_request_may_not_ask_is_not_followed()
    {
        // Refused for its user name alone; followed anyway, it would reach the trap.
        using var trap = new LoopbackServer(_ => Text("followed"));
        using var server = new LoopbackServer(_ => Redirect(302, $"http://127.0.0.1@localhost:{trap.Port}/login"));

        var response = SendAndPump(new HttpRequest(server.Url("/")) { Timeout = TimeSpan.FromSeconds(5), Permit = HttpRequests.IsHttpsOrLoopback });

        Assert.Equal((302, 0), (response.StatusCode, response.Redirects));
        Assert.Single(server.RequestLines);
        Assert.Empty(trap.RequestLines);
    }

    [Fact]
    public void The_cap_counts_the_body_after_decompression()
    {
        // 64 MB of zeros compress to about 64 KB.
        using var packed = new MemoryStream();
        using (var gzip = new System.IO.Compression.GZipStream(packed, System.IO.Compression.CompressionLevel.Optimal, leaveOpen: true))
        {
            var zeros = new byte[1024 * 1024];
            for (var i = 0; i < 64; i++)
            {
                gzip.Write(zeros);
            }
        }

        var head = Encoding.ASCII.GetBytes($"HTTP/1.1 200 OK\r\nContent-Type: text/csv\r\nContent-Encoding: gzip\r\nContent-Length: {packed.Length}\r\nConnection: close\r\n\r\n");
        using var server = new LoopbackServer(_ => [.. head, .. packed.ToArray()]);

        var response = SendAndPump(new HttpRequest(server.Url("/bomb")) { Timeout = TimeSpan.FromSeconds(5), MaxBodyBytes = 1024 * 1024 });

        Assert.True(response.IsTransportError);
        Assert.Contains("larger than", response.Error);
    }

    /// <summary>
    /// Each row breaks one limit and keeps the other in range, so a failure points at a single
    /// check. MaxBodyBytes has to remain a constant, since attribute arguments take nothing else.
    /// </summary>
    [Theory]
    [InlineData(-1, 10)]
    [InlineData(HttpRequests.MaxBodyBytes + 1, 10)]
    [InlineData(100, -1)]
    [InlineData(100, 51)]
    public void Caps_and_redirect_limits_out_of_range_are_refused_at_once(int cap, int redirects)
    {
        Assert.Throws<ArgumentOutOfRangeException>(() =>
            HttpRequests.Send(new HttpRequest("http://127.0.0.1/") { MaxBodyBytes = cap, MaxRedirects = redirects }, _ => { }));
    }
}
