using System.Runtime.CompilerServices;

namespace StarlightDice.Tests;

internal static class LoopbackOnly
{
    // Before any test runs: no request of this process, or of a game process it starts, leaves the loopback,
    // whatever default address (the sheet host, the connectivity check) a test forgets to point elsewhere.
    [ModuleInitializer]
    internal static void KeepRequestsOnTheLoopback() =>
        Environment.SetEnvironmentVariable("STARLIGHTDICE_LOOPBACK_ONLY", "1");
}
