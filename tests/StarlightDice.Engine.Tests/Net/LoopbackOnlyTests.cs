/*
 * Checks that HttpRequests, with its loopback-only switch on, refuses a host off this machine,
 * both as a first address and as a redirect target. SendAndPump turns the callback-style send into
 * a blocking call by draining the static main-thread queue until the response arrives, so the
 * class must stay in the collection that runs alone. The theory at the end tests the address rule
 * by itself and sends nothing.
 */
using System.Diagnostics;
using System.Text;
using StarlightDice.Engine.Net;

namespace StarlightDice.Engine.Tests.Net;

/// <summary>
/// The test run keeps every request on the loopback. The one non-loopback name here is a reserved `.invalid` host
/// that can never resolve; it is there to be refused before any lookup.
/// </summary>
[Collection(MainThreadCollection.Name)]
public class LoopbackOnlyTests
{
    private static HttpResponse SendAndPump(string url)
    {
        HttpResponse? response = null;
        var watch = Stopwatch.StartNew();
        HttpRequests.Send(new HttpRequest(url) { Timeout = TimeSpan.FromSeconds(5) }, r => response = r);
        // Waits longer than the request's own 5 seconds, so that a timeout can still arrive as a
        // response.
        while (response is null && watch.Elapsed < TimeSpan.FromSeconds(15))
        {
            MainThread.RunPending();
            Thread.Sleep(5);
        }

        Assert.NotNull(response);
        return response;
    }

    [Fact]
    public void The_test_run_has_the_switch_on() =>
        Assert.Equal("1", Environment.GetEnvironmentVariable(HttpRequests.LoopbackOnlyVariable));

    [Fact]
    public void A_request_off_the_loopback_is_refused_before_any_lookup()
    {
        var response = SendAndPump("https://sheet-host.invalid/generate_204");

        Assert.True(response.IsTransportError);
        Assert.Contains(HttpRequests.LoopbackOnlyVariable, response.Error, StringComparison.Ordinal);
    }

    [Fact]
    public void A_redirect_off_the_loopback_is_not_followed()
    {
        using var server = new LoopbackServer(_ => Encoding.ASCII.GetBytes(
            "HTTP/1.1 302 Moved\r\nLocation: https://sheet-host.invalid/next\r\nContent-Length: 0\r\nConnection: close\r\n\r\n"));

        var response = SendAndPump(server.Url("/first"));

        // The refused redirect is no transport error: the caller gets the 302 itself.
        Assert.Equal(302, response.StatusCode);
        Assert.Equal(0, response.Redirects);
    }

    [Theory]
    [InlineData("http://127.0.0.1:9/x", true)]
    [InlineData("http://127.1.2.3/x", true)]
    [InlineData("http://localhost:8080/x", true)]
    [InlineData("http://[::1]:8080/x", true)]
    [InlineData("http://127.0.0.1@sheet-host.invalid/x", false)]
    [InlineData("https://sheet-host.invalid/x", false)]
    public void Loopback_means_this_machine_with_no_user_part(string url, bool loopback) =>
        Assert.Equal(loopback, HttpRequests.IsLoopback(new Uri(url)));
}
