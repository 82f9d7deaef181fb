using System.Diagnostics;
using System.Text;
using StarlightDice.Engine.Net;

namespace StarlightDice.Engine.Tests.Net;

[Collection(MainThreadCollection.Name)]
public class HttpRequestsTests
{
    /// <summary>
    /// Slack on top of the request's time-out: a completion that never comes ends in a failed
    /// assertion instead of an endless loop.
    /// </summary>
    private static readonly TimeSpan Generous = TimeSpan.FromSeconds(10);

    /// <summary>Starts a GET and drains the main-thread queue as a frame loop would until the completion arrives.</summary>
    private static (HttpResponse Response, int Thread, TimeSpan Elapsed) GetAndPump(string url, TimeSpan timeout)
    {
        HttpResponse? response = null;
        // No managed thread has the id -1, so the value cannot pass for a real delivery.
        var thread = -1;
        var calls = 0;
        var watch = Stopwatch.StartNew();
        HttpRequests.Get(url, timeout, r =>
        {
            response = r;
            thread = Environment.CurrentManagedThreadId;
            calls++;
        });
        Assert.Null(response); // never inside the call that started it

        while (response is null && watch.Elapsed < timeout + Generous)
        {
            MainThread.RunPending();
            Thread.Sleep(5);
        }

        var elapsed = watch.Elapsed;
        // The extra wait and pump give a second completion the chance to show up in the call
        // count. Elapsed is read before it, so the 50 ms do not distort the timing checks.
        Thread.Sleep(50);
        MainThread.RunPending();
        Assert.NotNull(response);
        Assert.Equal(1, calls);
        return (response, thread, elapsed);
    }

    [Fact]
    public void Success_delivers_the_body_as_text_on_the_pumping_thread()
    {
        const string csv = "map_id,name\n1,\"별빛, 첫 장\"\n";
        using var server = new LoopbackServer(_ =>
            LoopbackServer.Response(200, "OK", "text/csv; charset=utf-8", Encoding.UTF8.GetBytes(csv)));

        var (response, thread, _) = GetAndPump(server.Url("/pub?gid=0&output=csv"), TimeSpan.FromSeconds(5));

        Assert.False(response.IsTransportError);
        Assert.True(response.IsSuccess);
        Assert.Equal(200, response.StatusCode);
        Assert.Equal(csv, response.Text);
        Assert.Null(response.Error);
        // The test's own thread does the pumping, so equal ids prove that the callback did not run
        // on a network thread.
        Assert.Equal(Environment.CurrentManagedThreadId, thread);
        Assert.Equal("GET /pub?gid=0&output=csv HTTP/1.1", Assert.Single(server.RequestLines));
    }

    /// <summary>
    /// The leading EF BB BF is the UTF-8 byte order mark and must not reach the text, with or
    /// without a declared charset. E9 becomes é only if iso-8859-1 is honoured, and an unknown
    /// charset name must not make the request fail.
    /// </summary>
    [Theory]
    [InlineData("text/csv; charset=utf-8", new byte[] { 0xEF, 0xBB, 0xBF, 0x61, 0xEB, 0xB3, 0x84 }, "a별")]
    [InlineData("text/csv", new byte[] { 0xEF, 0xBB, 0xBF, 0x61 }, "a")]
    [InlineData("text/plain; charset=iso-8859-1", new byte[] { 0x63, 0x61, 0x66, 0xE9 }, "café")]
    [InlineData("text/plain; charset=\"no-such-charset\"", new byte[] { 0x61 }, "a")]
    public void The_body_is_decoded_by_its_charset_without_a_byte_order_mark(string contentType, byte[] body, string expected)
    {
        using var server = new LoopbackServer(_ => LoopbackServer.Response(200, "OK", contentType, body));

        var (response, _, _) = GetAndPump(server.Url("/"), TimeSpan.FromSeconds(5));

        Assert.Equal(expected, response.Text);
    }

    [Fact]
    public void Not_found_is_an_answer_with_its_status_and_body_not_a_transport_error()
    {
        const string html = "<html><body>Not here</body></html>";
        using var server = new LoopbackServer(_ =>
            LoopbackServer.Response(404, "Not Found", "text/html", Encoding.UTF8.GetBytes(html)));

        var (response, _, _) = GetAndPump(server.Url("/missing"), TimeSpan.FromSeconds(5));

        // The two flags differ here: a caller that checks only for transport errors would take the
        // error page for data.
        Assert.False(response.IsTransportError);
        Assert.False(response.IsSuccess);
        Assert.Equal(404, response.StatusCode);
        Assert.Equal(html, response.Text);
        Assert.Contains("404", response.Error);
    }

    [Fact]
    public void Refused_connection_is_a_transport_error()
    {
        var (response, _, _) = GetAndPump($"http://127.0.0.1:{LoopbackServer.FreePort()}/", TimeSpan.FromSeconds(5));

        Assert.True(response.IsTransportError);
        Assert.False(response.IsSuccess);
        // Zero stands for no HTTP answer at all, and the text is empty, not null, so callers can
        // read it without a check.
        Assert.Equal(0, response.StatusCode);
        Assert.Equal("", response.Text);
        Assert.False(string.IsNullOrEmpty(response.Error));
    }

    [Fact]
    public void A_stalled_server_ends_as_a_transport_error_at_the_time_out()
    {
        // A null reply makes the server accept the request and stay silent, leaving the time-out
        // as the only way to an end.
        using var server = new LoopbackServer(_ => null);
        var timeout = TimeSpan.FromMilliseconds(300);

        var (response, _, elapsed) = GetAndPump(server.Url("/slow"), timeout);

        Assert.True(response.IsTransportError);
        Assert.Contains("No answer within", response.Error);
        // Loose bound: the request must not outlive its deadline by seconds.
        Assert.InRange(elapsed, timeout - TimeSpan.FromMilliseconds(50), timeout + TimeSpan.FromSeconds(3));
    }

    [Fact]
    public void A_body_that_stops_halfway_ends_at_the_time_out()
    {
        // Headers promise 1000 bytes, ten arrive, then silence: the deadline covers the body too.
        using var server = new LoopbackServer(_ =>
        {
            var head = Encoding.ASCII.GetBytes("HTTP/1.1 200 OK\r\nContent-Length: 1000\r\n\r\n0123456789");
            return head;
        });

        var (response, _, _) = GetAndPump(server.Url("/half"), TimeSpan.FromMilliseconds(300));

        Assert.True(response.IsTransportError);
    }

    /// <summary>
    /// A bad address is reported through the completion like any other failure, not thrown, and the
    /// response carries the address exactly as given, even when empty.
    /// </summary>
    [Theory]
    [InlineData("ftp://127.0.0.1/file.csv")]
    [InlineData("file:///etc/passwd")]
    [InlineData("/relative/path")]
    [InlineData("")]
    public void Urls_other_than_http_and_https_are_not_fetched(string url)
    {
        var (response, _, _) = GetAndPump(url, TimeSpan.FromSeconds(1));

        Assert.True(response.IsTransportError);
        Assert.Equal(url, response.Url);
    }

    /// <summary>
    /// Unlike a bad address, a bad time-out throws inside the call itself. Zero and negative values
    /// are refused, and so is 3601, one second over an hour.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(-1)]
    [InlineData(3601)]
    public void A_request_without_a_sensible_time_out_is_refused_at_once(int seconds)
    {
        Assert.Throws<ArgumentOutOfRangeException>(() =>
            HttpRequests.Get("http://127.0.0.1/", TimeSpan.FromSeconds(seconds), _ => { }));
    }

    [Fact]
    public void A_host_given_by_name_that_cannot_be_reached_is_a_transport_error()
    {
        // A name, so the lookup runs too; it names this machine, where nothing listens on the port.
        var (response, _, _) = GetAndPump($"http://localhost:{LoopbackServer.FreePort()}/", TimeSpan.FromSeconds(5));

        Assert.True(response.IsTransportError);
    }

    [Fact]
    public void Cancelling_everything_drops_completions_that_have_not_been_delivered()
    {
        using var server = new LoopbackServer(_ => null);
        var called = false;
        HttpRequests.Get(server.Url("/"), TimeSpan.FromMilliseconds(200), _ => called = true);

        HttpRequests.CancelAll();
        // Twice the request's time-out, so a request that survived the cancel would have queued
        // its completion by now and the pump below would deliver it.
        Thread.Sleep(400);
        MainThread.RunPending();

        Assert.False(called);
    }
}
