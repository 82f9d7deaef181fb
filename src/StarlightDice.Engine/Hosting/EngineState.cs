/*
 * Holds the scenes, component registry, routine scheduler and clock that the frame loop works on.
 * GameLoop's constructor sets the clock, and RunFrame then drives the registry and scheduler.
 * StaticReset.ResetAll calls Reset last, after the registered resets.
 */
namespace StarlightDice.Engine;

/// <summary>The engine's process-wide state, in one place so that it resets in one call.</summary>
internal static class EngineState
{
    internal static IFrameClock? Clock;
    /// <summary>
    /// Subtracted from the clock's reading to give Time.RealTime: a loop built at 100 s reads 2 at
    /// 102 s.
    /// </summary>
    internal static double ClockStart;
    internal static readonly List<Scene> Loaded = [];
    internal static Scene? ActiveScene;
    internal static Scene? Building;
    internal static Scene Persistent = new("Persistent", isLoaded: true, isPersistent: true);
    internal static readonly List<SceneLoadOperation> PendingLoads = [];
    internal static readonly ComponentRegistry Components = new();
    internal static readonly RoutineScheduler Routines = new();
    internal static event Action<Scene>? SceneLoaded;
    internal static event Action<Scene>? SceneBuilt;

    internal static void RaiseSceneLoaded(Scene scene) => SceneLoaded?.Invoke(scene);

    internal static void RaiseSceneBuilt(Scene scene) => SceneBuilt?.Invoke(scene);

    internal static void Reset()
    {
        // Loops over copies, so the lists may change while nodes are destroyed.
        foreach (var scene in Loaded.ToArray())
        {
            foreach (var root in scene.RootList.ToArray())
            {
                Node.Destroy(root);
            }
        }

        foreach (var root in Persistent.RootList.ToArray())
        {
            Node.Destroy(root);
        }

        Loaded.Clear();
        ActiveScene = null;
        Building = null;
        Persistent = new Scene("Persistent", isLoaded: true, isPersistent: true);
        PendingLoads.Clear();
        Components.Clear();
        Routines.Clear();
        // Drops every subscriber, so a listener must subscribe again after a reset.
        SceneLoaded = null;
        SceneBuilt = null;
        Clock = null;
        ClockStart = 0;
        Time.Reset();
        WallClock.Reset();
        GameRandom.Reset();
        VisualRandom.Reset();
        // Discards actions still queued, including any posted during the destruction above.
        MainThread.Clear();
        Resources.ResetCache();
        Diagnostics.Log.ResetOnceKeys();
    }
}
