using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace StarlightDice.Tests.Data;

/// <summary>
/// A real HTTP server on loopback that publishes sheets by id, and can also misbehave per sheet: answer with an
/// error status, stall without answering, or drop the connection.
/// </summary>
internal sealed class SheetTestServer : IDisposable
{
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource _stop = new();
    private readonly ConcurrentDictionary<string, Func<string>> _sheets = new();
    private readonly ConcurrentDictionary<string, int> _status = new();
    private readonly ConcurrentDictionary<string, bool> _stall = new();
    private readonly ConcurrentDictionary<string, int> _pages = new();
    private readonly ConcurrentDictionary<string, Func<Stream, CancellationToken, Task>> _raw = new();

    public SheetTestServer(string key)
    {
        Key = key;
        _listener.Start();
        _ = Task.Run(AcceptLoop);
    }

    public string Key { get; }

    public string Host => $"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}";

    /// <summary>
    /// Raw request targets, path and query together. Serve adds them before it chooses an answer,
    /// so stalled and 404 requests are recorded too.
    /// </summary>
    public ConcurrentQueue<string> Requests { get; } = new();

    public void Sheet(string gid, string csv) => _sheets[gid] = () => csv;

    /// <summary>
    /// Takes effect only for a gid that also has a Sheet, because Serve looks the sheet up first
    /// and answers 404 without one.
    /// </summary>
    public void Status(string gid, int status) => _status[gid] = status;

    public void Stall(string gid) => _stall[gid] = true;

    /// <summary>Answers a sheet with whatever the writer sends: its own status line, headers and body, or a drip.</summary>
    public void Raw(string gid, Func<Stream, CancellationToken, Task> write) => _raw[gid] = write;

    /// <summary>Answers a sheet with a status line, headers and a body of bytes.</summary>
    public void Raw(string gid, string headers, byte[] body) => Raw(gid, async (stream, token) =>
    {
        await stream.WriteAsync(Encoding.ASCII.GetBytes($"HTTP/1.1 200 OK\r\n{headers}Content-Length: {body.Length}\r\nConnection: close\r\n\r\n"), token);
        await stream.WriteAsync(body, token);
    });

    /// <summary>Answers a path outside the sheets (a connectivity check) with a status and an empty body.</summary>
    public void Page(string path, int status) => _pages[path] = status;

    /// <summary>A loopback address on which nothing listens, so connections are refused.</summary>
    public static string RefusingHost()
    {
        // Start makes the system assign a port, and the number has to be read before Stop releases
        // it.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return $"http://127.0.0.1:{port}";
    }

    private async Task AcceptLoop()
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

            // Not awaited, so a stalled connection does not hold up the next one.
            _ = Task.Run(() => Serve(client));
        }
    }

    private async Task Serve(TcpClient client)
    {
        using (client)
        {
            try
            {
                var stream = client.GetStream();
                var reader = new StreamReader(stream, Encoding.ASCII);
                var requestLine = await reader.ReadLineAsync(_stop.Token) ?? "";
                while (!string.IsNullOrEmpty(await reader.ReadLineAsync(_stop.Token)))
                {
                }

                var target = requestLine.Split(' ').ElementAtOrDefault(1) ?? "";
                Requests.Enqueue(target);
                var query = System.Web.HttpUtility.ParseQueryString(new Uri("http://127.0.0.1" + target).Query);
                var gid = query["gid"] ?? "";
                var path = target.Split('?')[0];

                if (_pages.TryGetValue(path, out var pageStatus))
                {
                    var pageHead = $"HTTP/1.1 {pageStatus} X\r\nContent-Length: 0\r\nConnection: close\r\n\r\n";
                    await stream.WriteAsync(Encoding.ASCII.GetBytes(pageHead), _stop.Token);
                    return;
                }

                if (path == $"/spreadsheets/d/e/{Key}/pub" && _raw.TryGetValue(gid, out var raw))
                {
                    await raw(stream, _stop.Token);
                    return;
                }

                if (_stall.ContainsKey(gid))
                {
                    await Task.Delay(Timeout.Infinite, _stop.Token);
                }

                int status;
                string body;
                if (path == "/generate_204")
                {
                    // The connectivity check's question to the host.
                    (status, body) = (204, "");
                }
                else if (path != $"/spreadsheets/d/e/{Key}/pub" || !_sheets.TryGetValue(gid, out var sheet))
                {
                    (status, body) = (404, "<html><body><h1>Not Found</h1></body></html>");
                }
                else
                {
                    status = _status.GetValueOrDefault(gid, 200);
                    body = status == 200 ? sheet() : "<html><body>Error</body></html>";
                }

                var bytes = Encoding.UTF8.GetBytes(body);
                var head = $"HTTP/1.1 {status} X\r\nContent-Type: text/csv; charset=utf-8\r\nContent-Length: {bytes.Length}\r\nConnection: close\r\n\r\n";
                await stream.WriteAsync(Encoding.ASCII.GetBytes(head), _stop.Token);
                await stream.WriteAsync(bytes, _stop.Token);
            }
            catch (Exception)
            {
                // A stopped server or a client that went away.
            }
        }
    }

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
    }
}
