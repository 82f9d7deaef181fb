using System.Diagnostics;
using System.Text;
using StarlightDice.Engine;
using StarlightDice.Engine.Config;
using StarlightDice.Engine.Diagnostics;
using StarlightDice.Engine.Hosting;
using StarlightDice.Engine.Tests.Net;
using StarlightDice.Services.Connectivity;

namespace StarlightDice.Tests.Services.Connectivity;

/// <summary>The connectivity check against a real HTTP server on loopback that answers right, wrong, elsewhere, late or not at all.</summary>
public sealed class NetVerifierTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    /// <summary>
    /// Filled by the listener that Start adds, in the order the changes are announced; the status a
    /// manager begins with is not among them.
    /// </summary>
    private readonly List<NetStatus> _changes = [];
    private readonly InfoLog _log = new();

    public NetVerifierTests() => Log.AddSink(_log);

    /// <summary>
    /// Log is static and outlives this object, so the sink has to come off here or messages of
    /// later tests would still be collected in it.
    /// </summary>
    public void Dispose()
    {
        Log.RemoveSink(_log);
        _host.Dispose();
    }

    /// <summary>
    /// Builds a complete HTTP response as raw bytes. The reason phrase is just X, so a check can
    /// only go by the number, the headers and the body.
    /// </summary>
    private static byte[] Answer(int status, string body = "", string? location = null)
    {
        var bytes = Encoding.UTF8.GetBytes(body);
        // Content-Length counts UTF-8 bytes rather than characters: the é in "café" is one
        // character but two bytes, and a character count would cut the body short by one.
        var head = $"HTTP/1.1 {status} X\r\n{(location is null ? "" : $"Location: {location}\r\n")}Content-Type: text/html\r\nContent-Length: {bytes.Length}\r\nConnection: close\r\n\r\n";
        return [.. Encoding.ASCII.GetBytes(head), .. bytes];
    }

    /// <summary>
    /// Turns each key=value into the pair "--set", "key=value". Entries in more follow the
    /// defaults, and the retry test depends on that: its recheck of 2 comes after the 0 given here
    /// and has to win.
    /// </summary>
    private void Use(string url, params string[] more)
    {
        string[] settings = [$"{ConnectivitySettings.UrlKey}={url}", $"{ConnectivitySettings.TimeoutKey}=0.4", $"{ConnectivitySettings.RecheckKey}=0", .. more];
        Settings.Use(SettingsTable.Load(null, null, null, settings.SelectMany(s => new[] { "--set", s }).ToArray()));
    }

    private IRVManager Start()
    {
        var manager = IRVManager.Instance;
        manager.AddOnNetworkStateChangeFunction(_changes.Add);
        return manager;
    }

    /// <summary>Frames until the check has an answer (HTTP completions arrive in real time).</summary>
    private void RunUntilSettled(IRVManager manager)
    {
        // Limited by real time, since the answer comes over a socket and not from the frame clock.
        // After ten seconds the method returns without failing, so the caller's own status
        // assertion reports a check that never settled.
        var watch = Stopwatch.StartNew();
        _host.Step();
        while (manager.CurrentNetStatus == NetStatus.PendingVerification && watch.Elapsed < TimeSpan.FromSeconds(10))
        {
            _host.Step();
            Thread.Sleep(5);
        }
    }

    public static TheoryData<string, NetStatus> Servers => new()
    {
        { "right", NetStatus.NetVerified },
        { "wrong", NetStatus.Mismatch },
        { "elsewhere", NetStatus.Mismatch },
        { "same-host-redirect", NetStatus.NetVerified },
        { "stall", NetStatus.Error },
        { "refuse", NetStatus.Error },
    };

    [Theory]
    [MemberData(nameof(Servers))]
    public void Each_kind_of_answer_gets_its_status(string behaviour, NetStatus expected)
    {
        using var portal = new LoopbackServer(_ => Answer(204));
        // A null answer keeps the client waiting, which is the stall case. The refuse case falls
        // into the same arm, but its address points to another port, so this server is not asked.
        using var server = new LoopbackServer(line => behaviour switch
        {
            "right" => Answer(204),
            "wrong" => Answer(200, "<html><body>Sign in to the café Wi-Fi</body></html>"),
            // The portal answers 204 too: only the change of host gives it away.
            "elsewhere" => Answer(302, location: $"http://localhost:{portal.Port}/login"),
            "same-host-redirect" => line.Contains("/start") ? Answer(301, location: "/generate_204") : Answer(204),
            _ => null,
        });
        // same-host-redirect begins at /start and is sent to /generate_204 on the same host, so
        // the check must follow the redirect and accept the 204 found there.
        var url = behaviour switch
        {
            "refuse" => $"http://127.0.0.1:{LoopbackServer.FreePort()}/generate_204",
            "same-host-redirect" => server.Url("/start"),
            _ => server.Url("/generate_204"),
        };
        Use(url);

        var manager = Start();
        Assert.Equal(NetStatus.PendingVerification, manager.CurrentNetStatus);
        RunUntilSettled(manager);

        Assert.Equal(expected, manager.CurrentNetStatus);
        // Exactly one announcement: neither the initial pending status nor a redirect on the way
        // counts as a change.
        Assert.Equal([expected], _changes);
        // LastError is empty only for a verified network, so a mismatch must leave a text as well
        // as an error.
        Assert.Equal(expected == NetStatus.NetVerified, manager.netVerifier!.LastError.Length == 0);
    }

    [Fact]
    public void A_stalled_check_is_pending_until_its_time_out()
    {
        using var server = new LoopbackServer(_ => null);
        Use(server.Url("/generate_204"));
        var manager = Start();

        _host.Step();
        // 150 ms is well below the 0.4 s time-out set by Use. The step before it lets the check
        // begin, and the one after gives a premature result the chance to show.
        Thread.Sleep(150);
        _host.Step();
        Assert.Equal(NetStatus.PendingVerification, manager.CurrentNetStatus);

        RunUntilSettled(manager);
        Assert.Equal(NetStatus.Error, manager.CurrentNetStatus);
        Assert.Contains("No answer within", manager.netVerifier!.LastError);
    }

    [Fact]
    public void Without_a_network_the_check_is_offline_and_asks_nobody()
    {
        NetVerifier.UseNetworkProbe(() => false);
        // A loopback address is checked without a network, so this one names a host elsewhere that can never
        // resolve; asked anyway, the check would end as an error, not offline.
        Use("http://no-network.invalid/generate_204");
        var manager = Start();

        RunUntilSettled(manager);

        Assert.Equal(NetStatus.Offline, manager.CurrentNetStatus);
        Assert.DoesNotContain(_log.Lines, l => l.Contains("no-network.invalid", StringComparison.Ordinal) && l.Contains("failed", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("Success", NetStatus.NetVerified)]
    [InlineData("<html>Please log in</html>", NetStatus.Mismatch)]
    public void An_expected_body_is_looked_for_in_the_answer(string body, NetStatus expected)
    {
        using var server = new LoopbackServer(_ => Answer(200, body));
        // Both cases answer with status 200, which is set as the expected one, so the body alone
        // decides between verified and mismatch.
        Use(server.Url("/hotspot-detect.html"), $"{ConnectivitySettings.StatusKey}=200", $"{ConnectivitySettings.BodyKey}=Success");
        var manager = Start();

        RunUntilSettled(manager);

        Assert.Equal(expected, manager.CurrentNetStatus);
    }

    [Fact]
    public void A_failed_check_is_tried_again_and_each_change_is_announced()
    {
        // The server's lambda captures this variable, so clearing it later changes the answer to
        // the next request without a restart.
        var portalUp = true;
        using var server = new LoopbackServer(_ => portalUp ? Answer(200, "<html>login</html>") : Answer(204));
        Use(server.Url("/generate_204"), $"{ConnectivitySettings.RecheckKey}=2");
        var manager = Start();
        RunUntilSettled(manager);
        Assert.Equal(NetStatus.Mismatch, manager.CurrentNetStatus);

        portalUp = false;
        // Just past the recheck interval of 2 s, so a new check has begun. It passes through
        // PendingVerification again, which is why that status appears between the other two in
        // _changes.
        _host.RunFor(2.1f);
        RunUntilSettled(manager);

        Assert.Equal(NetStatus.NetVerified, manager.CurrentNetStatus);
        Assert.Equal([NetStatus.Mismatch, NetStatus.PendingVerification, NetStatus.NetVerified], _changes);
    }

    [Fact]
    public void A_change_to_error_writes_two_log_lines_and_a_later_change_one()
    {
        Use($"http://127.0.0.1:{LoopbackServer.FreePort()}/generate_204");
        var manager = Start();
        _host.Step();
        RunUntilSettled(manager);

        var lines = _log.Lines.Where(l => l.StartsWith("Network ", StringComparison.Ordinal)).ToList();
        Assert.Equal(2, lines.Count);
        Assert.Equal("Network status: Error", lines[0]);
        Assert.StartsWith("Network check error: ", lines[1]);

        using var server = new LoopbackServer(_ => Answer(204));
        Settings.Use(SettingsTable.Load(null, null, null, ["--set", $"{ConnectivitySettings.UrlKey}={server.Url("/generate_204")}"]));
        manager.netVerifier!.Verify();
        RunUntilSettled(manager);
        lines = _log.Lines.Where(l => l.StartsWith("Network ", StringComparison.Ordinal)).ToList();
        Assert.Equal(["Network status: Error", lines[1], "Network status: NetVerified"], lines);
    }

    [Fact]
    public void A_check_failing_again_and_again_logs_its_first_failure_and_then_only_changes()
    {
        var up = false;
        using var server = new LoopbackServer(_ => up ? Answer(204) : Answer(200, "<html>login</html>"));
        Use(server.Url("/generate_204"), $"{ConnectivitySettings.RecheckKey}=1");
        var manager = Start();
        RunUntilSettled(manager);
        for (var i = 0; i < 3; i++)
        {
            _host.RunFor(1.1f);
            RunUntilSettled(manager);
        }

        Assert.Equal(NetStatus.Mismatch, manager.CurrentNetStatus);
        Assert.Equal(["Network status: Mismatch"], _log.Lines.Where(l => l.StartsWith("Network ", StringComparison.Ordinal)));

        up = true;
        _host.RunFor(1.1f);
        RunUntilSettled(manager);
        Assert.Equal(["Network status: Mismatch", "Network status: NetVerified"], _log.Lines.Where(l => l.StartsWith("Network ", StringComparison.Ordinal)));
    }

    [Theory]
    // Hosts elsewhere that can never resolve: refused in the frame that checked, before any request exists.
    [InlineData("http://127.0.0.1@elsewhere.invalid/generate_204")]
    [InlineData("http://elsewhere.invalid/generate_204")]
    [InlineData("http://user:secret@127.0.0.1/generate_204")]
    public void An_address_the_download_would_not_ask_is_refused_before_any_connection(string url)
    {
        NetVerifier.UseNetworkProbe(() => true);
        Use(url);
        var manager = Start();
        _host.Step();
        _host.Step();

        // Settled within the frame that checked: nothing was sent anywhere.
        Assert.Equal(NetStatus.Error, manager.CurrentNetStatus);
        Assert.Contains("must be https", manager.netVerifier!.LastError);
    }

    [Fact]
    public void A_game_pointed_at_the_data_tools_local_sheets_counts_as_online()
    {
        using var sheets = new StarlightDice.DataTool.SheetServer(Path.GetTempPath(), "key", LoopbackServer.FreePort());
        sheets.Start();
        // No check address is set, only spec.host, so the check has to work out its address from
        // the sheet host and accept what that server answers.
        Settings.Use(SettingsTable.Load(null, null, null, ["--set", $"spec.host={sheets.Prefix.TrimEnd('/')}"]));
        var manager = Start();

        RunUntilSettled(manager);

        Assert.Equal(NetStatus.NetVerified, manager.CurrentNetStatus);
    }

    [Theory]
    [InlineData("")]
    [InlineData("ftp://127.0.0.1/")]
    public void Without_a_usable_address_the_check_is_an_error(string url)
    {
        // An empty host and an ftp address both have to end in Error; the status must not stay
        // pending for want of something to ask.
        Settings.Use(SettingsTable.Load(null, null, null, ["--set", $"spec.host={url}", "--set", $"{ConnectivitySettings.RecheckKey}=0"]));
        var manager = Start();

        RunUntilSettled(manager);

        Assert.Equal(NetStatus.Error, manager.CurrentNetStatus);
    }

    private sealed class InfoLog : ILogSink
    {
        private readonly List<string> _lines = [];

        public IReadOnlyList<string> Lines
        {
            get
            {
                // Messages may be written from another thread while a test reads, so both sides
                // take the lock and the reader gets a copy it can enumerate without holding it.
                lock (_lines)
                {
                    return [.. _lines];
                }
            }
        }

        public void Write(in LogEntry entry)
        {
            lock (_lines)
            {
                _lines.Add(entry.Message);
            }
        }
    }
}
