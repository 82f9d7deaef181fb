/*
 * Exercises UrlOpener: which addresses it passes on, how it reports the outcome, and how
 * ProcessUrlOpener runs an external program. Each test installs an opener with UrlOpener.Use and
 * then calls OpenAndPump, which drains the main-thread queue until the result callback has run.
 * The opener in use and the queue are both static, so the class runs in the main-thread collection
 * and Dispose puts the earlier opener back.
 */
using System.Diagnostics;
using StarlightDice.Engine.Platform;
using StarlightDice.Engine.Tests.Net;
using StarlightDice.Engine.Tests.Support;

namespace StarlightDice.Engine.Tests.Platform;

[Collection(MainThreadCollection.Name)]
public sealed class UrlOpenerTests : IDisposable
{
    private readonly TempFolder _folder = new();
    /// <summary>
    /// xUnit builds a new instance for each test, so this is read before the test body installs its
    /// own opener.
    /// </summary>
    private readonly IUrlOpener _previous = UrlOpener.Current;

    public void Dispose()
    {
        UrlOpener.Use(_previous);
        _folder.Dispose();
    }

    private static UrlOpenResult OpenAndPump(string url)
    {
        UrlOpenResult? result = null;
        var calls = 0;
        UrlOpener.Open(url, r =>
        {
            result = r;
            calls++;
        });
        Assert.Null(result); // reported in a later frame, never inside the call

        var watch = Stopwatch.StartNew();
        while (result is null && watch.Elapsed < TimeSpan.FromSeconds(15))
        {
            MainThread.RunPending();
            Thread.Sleep(5);
        }

        Assert.NotNull(result);
        // The loop stops at the first result, so a count above 1 means that one drain of the queue
        // ran the callback twice.
        Assert.Equal(1, calls);
        return result;
    }

    /// <summary>A stand-in opener: a script that writes its argument count and arguments next to itself.</summary>
    private string Script(string body)
    {
        // The name is fixed, so a second script in the same test would overwrite the first.
        var path = _folder.File("opener.sh");
        File.WriteAllText(path, "#!/bin/sh\n" + body + "\n");
        if (!OperatingSystem.IsWindows())
        {
            // Without the execute bit the system would refuse to start the script.
            File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }

        return path;
    }

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("--help")]
    [InlineData("")]
    public void Anything_but_an_http_address_fails_without_reaching_the_system(string url)
    {
        var recorder = new RecordingUrlOpener();
        UrlOpener.Use(recorder);

        var result = OpenAndPump(url);

        Assert.False(result.Opened);
        // The empty recorder shows that the address was turned down before the installed opener
        // was asked.
        Assert.Empty(recorder.Opened);
    }

    [Fact]
    public void The_recording_opener_keeps_the_pages_and_fails_when_told()
    {
        var recorder = new RecordingUrlOpener();
        UrlOpener.Use(recorder);

        Assert.True(OpenAndPump("https://127.0.0.1/store/apps/details?id=a.b").Opened);
        recorder.FailWith = "no browser";
        var failed = OpenAndPump("https://127.0.0.1/x");

        Assert.Equal((false, "no browser"), (failed.Opened, failed.Error));
        // The failed page is in the list too: the recorder notes the address whether or not it
        // reports success.
        Assert.Equal(["https://127.0.0.1/store/apps/details?id=a.b", "https://127.0.0.1/x"], recorder.Opened);
    }

    [Fact]
    public void The_process_opener_hands_the_url_over_as_one_argument_that_no_shell_reads()
    {
        if (OperatingSystem.IsWindows())
        {
            return;
        }

        // This file appears only if a shell expands the $(touch ...) part of the address.
        var marker = _folder.File("pwned");
        // Writes the argument count on the first line of args.txt and the first argument on the
        // second.
        var script = Script("printf '%s\\n' \"$#\" \"$1\" > \"$(dirname \"$0\")/args.txt\"");
        UrlOpener.Use(new ProcessUrlOpener(script));
        var url = $"https://127.0.0.1/app?id=a&b=$(touch {marker});c|d `id`";

        var result = OpenAndPump(url);

        Assert.True(result.Opened, result.Error);
        var lines = File.ReadAllLines(_folder.File("args.txt"));
        Assert.Equal("1", lines[0]);
        // The opener receives the escaped form of the address, in which the space before the
        // backquote, for example, is %20.
        Assert.Equal(new Uri(url).AbsoluteUri, lines[1]);
        Assert.False(File.Exists(marker));
    }

    [Fact]
    public void A_missing_or_failing_opener_is_reported_with_its_reason()
    {
        if (OperatingSystem.IsWindows())
        {
            return;
        }

        UrlOpener.Use(new ProcessUrlOpener(_folder.File("no-such-opener")));
        var missing = OpenAndPump("https://127.0.0.1/");
        Assert.False(missing.Opened);
        Assert.Contains("could not be started", missing.Error);

        UrlOpener.Use(new ProcessUrlOpener(Script("echo 'no method available for opening' >&2; exit 3")));
        var failing = OpenAndPump("https://127.0.0.1/");
        Assert.False(failing.Opened);
        // The reason joins the exit code, 3, with what the script wrote to its error output.
        Assert.Contains("failed (3): no method available", failing.Error);
    }
}
