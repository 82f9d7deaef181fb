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
        _registrations =
        [
            PosixSignalRegistration.Create(PosixSignal.SIGINT, Handle),
            PosixSignalRegistration.Create(PosixSignal.SIGTERM, Handle),
        ];
    }

    public static QuitSignals Install() => new();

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
