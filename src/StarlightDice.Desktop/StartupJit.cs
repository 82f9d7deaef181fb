using System.Runtime;

namespace StarlightDice.Desktop;

/// <summary>
/// Start-up compiling in the background (the runtime's multicore JIT): each run records which methods it compiled
/// into the data folder's <see cref="FileName"/>, written when the process ends; the next start compiles those on
/// other cores while the main thread opens the window, so the first frame waits far less on the JIT. A missing,
/// stale or unreadable profile only means this start compiles as it goes.
/// </summary>
internal static class StartupJit
{
    public const string FileName = "startup.jitprofile";

    private static bool _started;

    /// <summary>Starts recording and replaying in <paramref name="dataFolder"/> if it exists (nothing is created here).</summary>
    public static void TryStart(string dataFolder)
    {
        if (_started || Environment.GetEnvironmentVariable("STARLIGHTDICE_NO_STARTUP_JIT") == "1" || !Directory.Exists(dataFolder))
        {
            return;
        }

        _started = true;
        ProfileOptimization.SetProfileRoot(dataFolder);
        ProfileOptimization.StartProfile(FileName);
    }
}
