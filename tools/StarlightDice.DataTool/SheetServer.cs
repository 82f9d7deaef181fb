using System.Net;
using System.Text;
using StarlightDice.Data;

namespace StarlightDice.DataTool;

/// <summary>
/// Serves a folder of sheets on loopback the way the publishing service does, so the game's download can be
/// tried locally: GET /spreadsheets/d/e/{key}/pub?gid={gid}&amp;single=true&amp;output=csv. Sheet id 0 is the
/// version sheet; the others are looked up in it. It also gives the empty answer the game's connectivity check
/// asks the host for (GET /generate_204), so a game pointed here counts as online.
/// </summary>
public sealed class SheetServer : IDisposable
{
    private readonly HttpListener _listener = new();
    private readonly string _folder;
    private readonly string _key;

    public SheetServer(string folder, string key, int port)
    {
        _folder = folder;
        _key = key;
        Prefix = $"http://127.0.0.1:{port}/";
        _listener.Prefixes.Add(Prefix);
    }

    public string Prefix { get; }

    public void Start()
    {
        _listener.Start();
        _ = Task.Run(ServeLoop);
    }

    private async Task ServeLoop()
    {
        while (_listener.IsListening)
        {
            HttpListenerContext context;
            try
            {
                context = await _listener.GetContextAsync();
            }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException)
            {
                return;
            }

            Answer(context);
        }
    }

    private void Answer(HttpListenerContext context)
    {
        var (status, body) = Lookup(context.Request.Url);
        Console.WriteLine($"{status} {context.Request.Url?.PathAndQuery}");
        var bytes = Encoding.UTF8.GetBytes(body);
        context.Response.StatusCode = status;
        context.Response.ContentType = status == 200 ? "text/csv; charset=utf-8" : "text/plain; charset=utf-8";
        context.Response.ContentLength64 = bytes.Length;
        context.Response.OutputStream.Write(bytes);
        context.Response.Close();
    }

    private (int status, string body) Lookup(Uri? url)
    {
        if (url?.AbsolutePath == Services.Connectivity.ConnectivitySettings.DefaultPath)
        {
            return (204, "");
        }

        if (url is null || url.AbsolutePath != $"/spreadsheets/d/e/{_key}/pub")
        {
            return (404, "no such document");
        }

        var gid = System.Web.HttpUtility.ParseQueryString(url.Query)["gid"];
        var sheet = gid == SpecDataManager.dataVersionGID ? SpecSheets.VersionSheet : SheetOfGid(gid);
        var path = sheet is null ? null : Path.Combine(_folder, sheet + ".csv");
        return path is not null && File.Exists(path) ? (200, File.ReadAllText(path)) : (404, $"no sheet with gid {gid}");
    }

    private string? SheetOfGid(string? gid)
    {
        var versionPath = Path.Combine(_folder, SpecSheets.VersionSheet + ".csv");
        if (gid is null || !File.Exists(versionPath))
        {
            return null;
        }

        var rows = CSVSerializer.Deserialize<SpecDataVersion>(File.ReadAllText(versionPath));
        return rows.FirstOrDefault(r => r.table_gid == gid)?.table_name;
    }

    public void Dispose()
    {
        if (_listener.IsListening)
        {
            _listener.Stop();
        }

        _listener.Close();
    }
}
