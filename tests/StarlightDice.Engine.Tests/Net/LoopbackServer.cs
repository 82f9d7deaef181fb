/*
 * Listens on a loopback port, reads each request up to the blank line after its headers, records
 * the request line and writes back the bytes its delegate returns. The constructor starts the
 * accept loop, which hands each connection to a ServeAsync of its own. They share one cancellation
 * source, so Dispose ends the loop, pending reads and connections held open without an answer.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace StarlightDice.Engine.Tests.Net;

/// <summary>A tiny HTTP/1.1 server on 127.0.0.1 that answers every request the same way, or never answers.</summary>
internal sealed class LoopbackServer : IDisposable
{
    /// <summary>
    /// Port 0 lets the system choose a free port, so several servers can run side by side.
    /// </summary>
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource _stop = new();
    private readonly Func<string, byte[]?> _respond;

    /// <param name="respond">Given the request line, the raw response bytes; null keeps the connection open unanswered.</param>
    public LoopbackServer(Func<string, byte[]?> respond)
    {
        _respond = respond;
        _listener.Start();
        // The listener must be started first: accepting on a stopped one throws, and the loop
        // would take that as its signal to end.
        _ = AcceptLoopAsync();
    }

    /// <summary>
    /// Holds the chosen port only once the listener has started, which the constructor sees to.
    /// </summary>
    public int Port => ((IPEndPoint)_listener.LocalEndpoint).Port;

    public string Url(string path) => $"http://127.0.0.1:{Port}{path}";

    /// <summary>
    /// Connections are served concurrently, so additions take a lock on the list.
    /// </summary>
    public List<string> RequestLines { get; } = [];

    /// <summary>
    /// Content-Length counts the encoded bytes, not characters, so text outside ASCII is framed
    /// correctly too.
    /// </summary>
    public static byte[] Response(int status, string reason, string contentType, byte[] body) =>
        [.. Encoding.ASCII.GetBytes(
            $"HTTP/1.1 {status} {reason}\r\nContent-Type: {contentType}\r\nContent-Length: {body.Length}\r\nConnection: close\r\n\r\n"), .. body];

    /// <summary>A port with nobody listening on it (bound once, then released).</summary>
    public static int FreePort()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    private async Task AcceptLoopAsync()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = await _listener.AcceptTcpClientAsync(_stop.Token);
            }
            catch (Exception)
            {
                return;
            }

            // Not awaited, so a connection that is kept unanswered does not stop the next one from
            // being accepted.
            _ = ServeAsync(client);
        }
    }

    private async Task ServeAsync(TcpClient client)
    {
        using (client)
        {
            var stream = client.GetStream();
            var head = new StringBuilder();
            var buffer = new byte[1024];
            try
            {
                // The head may arrive in pieces. Searching all the text gathered so far also finds
                // a blank line that is split between two reads.
                while (!head.ToString().Contains("\r\n\r\n", StringComparison.Ordinal))
                {
                    var read = await stream.ReadAsync(buffer, _stop.Token);
                    if (read == 0)
                    {
                        return;
                    }

                    head.Append(Encoding.ASCII.GetString(buffer, 0, read));
                }

                var requestLine = head.ToString().Split("\r\n")[0];
                // Recorded before the answer is written, so a test that has its response already
                // finds the request line here.
                lock (RequestLines)
                {
                    RequestLines.Add(requestLine);
                }

                var answer = _respond(requestLine);
                if (answer is null)
                {
                    // Ends only through cancellation, which throws into the catch below and lets
                    // the using block close the client.
                    await Task.Delay(Timeout.Infinite, _stop.Token);
                    return;
                }

                await stream.WriteAsync(answer, _stop.Token);
            }
            catch (Exception)
            {
                // The client gave up or the server is stopping.
            }
        }
    }

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
    }
}
