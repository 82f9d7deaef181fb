using System.ComponentModel;
using System.Diagnostics;

namespace StarlightDice.Engine.Platform;

/// <summary>
/// Opens pages with the desktop's own opener: <c>xdg-open</c> on Linux, <c>open</c> on macOS, the shell's URL
/// handler on Windows. The URL goes as one argument of an argument list, never through a command shell, and only
/// absolute http and https URLs reach it (<see cref="UrlOpener.Open"/> checks).
/// </summary>
public sealed class ProcessUrlOpener : IUrlOpener
{
    private readonly string? _command;
    private readonly TimeSpan _wait;

    /// <param name="command">The opener to run with the URL as its only argument; null picks the system's.</param>
    /// <param name="wait">How long the opener may take to report; a slower one counts as opened.</param>
    public ProcessUrlOpener(string? command = null, TimeSpan? wait = null)
    {
        _command = command;
        _wait = wait ?? TimeSpan.FromSeconds(10);
    }

    /// <summary>The command that opens pages on this system, or null where the shell's URL handler does it (Windows).</summary>
    public static string? SystemCommand =>
        OperatingSystem.IsWindows() ? null : OperatingSystem.IsMacOS() ? "open" : "xdg-open";

    public void Open(Uri url, Action<UrlOpenResult> onComplete)
    {
        var text = url.AbsoluteUri;
        var command = _command ?? SystemCommand;
        ProcessStartInfo start;
        if (command is null)
        {
            // What "start" does underneath: the shell's handler for the URL's scheme, with no command line to parse.
            start = new ProcessStartInfo(text) { UseShellExecute = true };
        }
        else
        {
            start = new ProcessStartInfo(command)
            {
                UseShellExecute = false,
                RedirectStandardError = true,
                RedirectStandardOutput = true,
            };
            start.ArgumentList.Add(text);
        }

        Process? process;
        try
        {
            process = Process.Start(start);
        }
        catch (Exception ex) when (ex is Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            onComplete(new UrlOpenResult(text, false, $"{command ?? "the URL handler"} could not be started: {ex.Message}"));
            return;
        }

        if (process is null || command is null)
        {
            process?.Dispose();
            onComplete(new UrlOpenResult(text, true, null));
            return;
        }

        // The opener hands the page to the browser and exits; its exit code says whether that worked.
        _ = Task.Run(async () =>
        {
            using (process)
            {
                var errors = process.StandardError.ReadToEndAsync();
                _ = process.StandardOutput.ReadToEndAsync();
                using var cts = new CancellationTokenSource(_wait);
                try
                {
                    await process.WaitForExitAsync(cts.Token).ConfigureAwait(false);
                }
                catch (OperationCanceledException)
                {
                    onComplete(new UrlOpenResult(text, true, null));
                    return;
                }

                var message = (await errors.ConfigureAwait(false)).Trim();
                onComplete(process.ExitCode == 0
                    ? new UrlOpenResult(text, true, null)
                    : new UrlOpenResult(text, false, $"{command} failed ({process.ExitCode}){(message.Length > 0 ? ": " + message : "")}"));
            }
        });
    }
}
