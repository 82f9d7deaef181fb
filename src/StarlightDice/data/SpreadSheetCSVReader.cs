using System.Collections;
using StarlightDice.Engine.Diagnostics;
using StarlightDice.Engine.Net;
using StarlightDice.Shell;

namespace StarlightDice.Data;

/// <summary>Downloads one published sheet as CSV and hands its records to a callback on the main thread.</summary>
public static class SpreadSheetCSVReader
{
    /// <summary>Path and query of one published sheet; {0} the document key, {1} the sheet id. The host is a setting.</summary>
    public const string baseUrl = "/spreadsheets/d/e/{0}/pub?gid={1}&single=true&output=csv";

    public static string FormUrl(string key, string gid) =>
        DataSettings.PublishingHost + string.Format(baseUrl, Uri.EscapeDataString(key), Uri.EscapeDataString(gid));

    /// <summary>
    /// Starts the download on the global runner and returns at once. The callback gets the rows, or nothing when
    /// the sheet did not arrive; it is never called when the sheet arrived but cannot be read: then
    /// <paramref name="unreadable"/> is told why, so that a caller need not wait for an answer that never comes.
    /// </summary>
    public static void GetSpreadSheetData<T>(string key, string gid, Action<T[]?>? callback, Action<string>? unreadable = null) =>
        StaticRoutine.DoRoutine(GetDataRoutine(key, gid, callback, unreadable));

    public static IEnumerator GetDataRoutine<T>(string key, string gid, Action<T[]?>? callback, Action<string>? unreadable = null)
    {
        var host = DataSettings.PublishingHost;
        if (!DataSettings.IsAcceptableHost(host))
        {
            DataSettings.WarnOnce("host", $"The data publishing host must be https (or http on loopback); nothing is downloaded from \"{host}\".");
            callback?.Invoke(null);
            yield break;
        }

        HttpResponse? response = null;
        // The cap counts the decompressed body, so a compressed bomb ends as an oversized answer.
        var request = new HttpRequest(FormUrl(key, gid))
        {
            Timeout = DataSettings.RequestTimeout,
            MaxBodyBytes = SpecValidation.MaxBodyBytes,
            Permit = DataSettings.IsAcceptableUrl,
        };
        HttpRequests.Send(request, r => response = r);
        while (response is null)
        {
            yield return null;
        }

        // An error status (a 404 page, a server error) carries no table: it fails like the network.
        if (!response.IsSuccess)
        {
            Log.Warning($"Sheet {gid} of {typeof(T).Name} did not arrive: {(response.IsTransportError ? response.Error : "status " + response.StatusCode)}");
            callback?.Invoke(null);
            yield break;
        }

        // A web page (a sign-in or error page served with 200) is not a sheet either; read as CSV it would
        // become a table of empty rows.
        if (IsWebPage(response.Text))
        {
            Log.Warning($"Sheet {gid} of {typeof(T).Name} did not arrive: the answer is a web page, not CSV");
            callback?.Invoke(null);
            yield break;
        }

        T[] rows;
        try
        {
            rows = SpecValidation.ReadSheet<T>(response.Text);
        }
        catch (SpecReadException e)
        {
            Log.Error($"Sheet {gid} of {typeof(T).Name} cannot be read: {e.Message}");
            unreadable?.Invoke(e.Message);
            yield break;
        }

        callback?.Invoke(rows);
    }

    private static bool IsWebPage(string body)
    {
        var start = body.AsSpan().TrimStart();
        return start.StartsWith("<!doctype html", StringComparison.OrdinalIgnoreCase)
            || start.StartsWith("<html", StringComparison.OrdinalIgnoreCase);
    }
}
