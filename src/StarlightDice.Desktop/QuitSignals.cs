using System.Runtime.InteropServices;
using StarlightDice.Engine;
using StarlightDice.Engine.Diagnostics;

namespace StarlightDice.Desktop;

/// <summary>
/// Ctrl+C (SIGINT) and SIGTERM quit like closing the window: the frame loop ends, the quit hooks run and the
/// settings and save are written, then the process exits 0. A second signal ends the process at once.
/// </summary>
public sealed class QuitSignals : IDisposable
{
    private readonly PosixSignalRegistration[] _registrations;
    private int _received;

    private QuitSignals()
    {
        if (OperatingSystem.IsLinux() || OperatingSystem.IsMacOS())
        {
            // A shell starting us in the background hands us Ctrl+C ignored, and the runtime would keep it so;
            // a window's Ctrl+C should still quit it cleanly.
            _ = signal(SigInt, SigDefault);
        }

        _registrations =
        [
            PosixSignalRegistration.Create(PosixSignal.SIGINT, Handle),
            PosixSignalRegistration.Create(PosixSignal.SIGTERM, Handle),
        ];
    }

    private const int SigInt = 2;
    private static readonly nint SigDefault = 0;

    /// <summary>Call first thing in Main, before anything touches the console's signal handling.</summary>
    public static QuitSignals Install() => new();

    [DllImport("libc", EntryPoint = "signal")]
    private static extern nint signal(int signum, nint handler);

    private void Handle(PosixSignalContext context)
    {
        if (Interlocked.Increment(ref _received) > 1)
        {
            // The second one is the player insisting: let the default handling end the process now.
            return;
        }

        context.Cancel = true;
        Log.Info($"{context.Signal} received: quitting (send it again to stop at once).");
        Application.Quit();
    }

    public void Dispose()
    {
        foreach (var registration in _registrations)
        {
            registration.Dispose();
        }
    }
}
