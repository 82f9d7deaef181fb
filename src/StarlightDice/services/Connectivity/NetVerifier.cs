using System.Collections;
using System.Net;
using System.Net.NetworkInformation;
using StarlightDice.Engine;
using StarlightDice.Engine.Diagnostics;
using StarlightDice.Engine.Net;

namespace StarlightDice.Services.Connectivity;

/// <summary>
/// Decides whether the machine really reaches the internet, not just a network that wants a sign-in first: it asks
/// a known address (<see cref="ConnectivitySettings"/>) and compares the answer with what that address says. A
/// check starts the frame after this component starts and again after each failed one
/// (<see cref="ConnectivitySettings.RecheckAfter"/>); every change of <see cref="Status"/> is announced.
/// </summary>
public sealed class NetVerifier : Component
{
    /// <summary>The start of a body read: enough to find the expected text, little enough for a portal's page.</summary>
    public const int BodyCap = 4096;

    private static Func<bool> _networkAvailable = NetworkInterface.GetIsNetworkAvailable;

    private int _generation;
    private double _recheckAt = double.MaxValue;

    static NetVerifier() => StaticReset.Register(static () => _networkAvailable = NetworkInterface.GetIsNetworkAvailable);

    /// <summary>The last finding; <see cref="NetStatus.PendingVerification"/> until the first check ends.</summary>
    public NetStatus Status { get; private set; } = NetStatus.PendingVerification;

    /// <summary>Why the last check failed (empty after a verified one).</summary>
    public string LastError { get; private set; } = "";

    /// <summary>Raised on the main thread with the new status whenever it changes.</summary>
    public event Action<NetStatus>? StatusChanged;

    /// <summary>Replaces the question "does this machine have a network at all" (tests); null goes back to the system's.</summary>
    public static void UseNetworkProbe(Func<bool>? probe) => _networkAvailable = probe ?? NetworkInterface.GetIsNetworkAvailable;

    protected override void Start() => StartRoutine(CheckNextFrame());

    protected override void Update()
    {
        if (Time.RealTime >= _recheckAt)
        {
            Verify();
        }
    }

    /// <summary>Starts a check now; an answer to an earlier one that is still out is ignored.</summary>
    public void Verify()
    {
        _recheckAt = double.MaxValue;
        var generation = ++_generation;
        var url = ConnectivitySettings.Url;
        if (!HttpRequests.TryParseHttpUrl(url, out var uri))
        {
            Finish(NetStatus.Error, $"The check's address '{url}' is not an http or https URL.");
            return;
        }

        // A loopback address needs no network card (local servers, tests).
        if (!IsLoopback(uri) && !_networkAvailable())
        {
            Finish(NetStatus.Offline, "No network connection.");
            return;
        }

        // The download's rule: a check answered by a host the download would never ask proves nothing.
        if (!HttpRequests.IsHttpsOrLoopback(uri))
        {
            Finish(NetStatus.Error, $"The check's address '{uri.GetLeftPart(UriPartial.Scheme)}{uri.Host}' must be https, or plain http to this machine, with no user name.");
            return;
        }

        SetStatus(NetStatus.PendingVerification);
        var request = new HttpRequest(url)
        {
            Timeout = ConnectivitySettings.Timeout,
            MaxBodyBytes = BodyCap,
            TruncateBody = true,
            MaxRedirects = 5,
            Permit = HttpRequests.IsHttpsOrLoopback,
        };
        HttpRequests.Send(request, response =>
        {
            if (generation == _generation && !IsDestroyed)
            {
                var (status, error) = Judge(uri, response, ConnectivitySettings.ExpectedStatus, ConnectivitySettings.ExpectedBody);
                Finish(status, error);
            }
        });
    }

    /// <summary>What an answer to a check of <paramref name="asked"/> means.</summary>
    public static (NetStatus Status, string Error) Judge(Uri asked, HttpResponse response, int expectedStatus, string expectedBody)
    {
        if (response.IsTransportError)
        {
            return (NetStatus.Error, response.Error ?? "No answer.");
        }

        if (Uri.TryCreate(response.FinalUrl, UriKind.Absolute, out var final) &&
            !string.Equals(final.Host, asked.Host, StringComparison.OrdinalIgnoreCase))
        {
            return (NetStatus.Mismatch, $"Sent from {asked.Host} to {final.Host}: a sign-in page stands in the way.");
        }

        if (response.StatusCode != expectedStatus)
        {
            return (NetStatus.Mismatch, $"Answered {response.StatusCode} instead of {expectedStatus}.");
        }

        if (expectedBody.Length > 0 && !response.Text.Contains(expectedBody, StringComparison.Ordinal))
        {
            return (NetStatus.Mismatch, "The answer is not the expected one.");
        }

        return (NetStatus.NetVerified, "");
    }

    private IEnumerator CheckNextFrame()
    {
        yield return null;
        Verify();
    }

    private void Finish(NetStatus status, string error)
    {
        LastError = error;
        if (status != NetStatus.NetVerified && ConnectivitySettings.RecheckAfter > TimeSpan.Zero)
        {
            _recheckAt = Time.RealTime + ConnectivitySettings.RecheckAfter.TotalSeconds;
        }

        SetStatus(status);
    }

    private void SetStatus(NetStatus status)
    {
        if (status == Status)
        {
            return;
        }

        Status = status;
        try
        {
            StatusChanged?.Invoke(status);
        }
        catch (Exception ex)
        {
            Log.Error("A connectivity listener failed.", ex);
        }
    }

    private static bool IsLoopback(Uri uri) =>
        uri.IsLoopback || (IPAddress.TryParse(uri.Host.Trim('[', ']'), out var ip) && IPAddress.IsLoopback(ip));
}
