using StarlightDice.Engine;

namespace StarlightDice.Desktop;

/// <summary>
/// A crash on purpose, to check what a player gets from a real one (the report, the one line, no trace), chosen by
/// <c>STARLIGHTDICE_CRASH_DRILL</c>: <c>start</c> throws on the main thread once the window is open (where an error
/// escapes the frame loop's own catching), <c>thread</c> from a background thread a few frames into the game.
/// </summary>
internal sealed class CrashDrill : Component
{
    public const string Variable = "STARLIGHTDICE_CRASH_DRILL";

    private const int AfterFrames = 5;

    private int _frames;

    private static string? Kind => Environment.GetEnvironmentVariable(Variable);

    /// <summary>Call once the window is open.</summary>
    public static void RunIfAsked()
    {
        if (Kind == "start")
        {
            throw new InvalidOperationException("Crash drill on the main thread.");
        }

        if (Kind == "thread")
        {
            var node = new Node("Crash Drill");
            SceneManager.MarkPersistent(node);
            node.AddComponent<CrashDrill>();
        }
    }

    protected override void Update()
    {
        if (++_frames == AfterFrames)
        {
            new Thread(() => throw new InvalidOperationException("Crash drill on a background thread.")) { IsBackground = true }.Start();
        }
    }
}
