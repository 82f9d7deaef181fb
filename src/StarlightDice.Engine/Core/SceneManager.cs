using System.Collections;
using StarlightDice.Engine.Diagnostics;

namespace StarlightDice.Engine;

/// <summary>
/// Scenes by name, each built by a registered builder. Loading a scene replaces the loaded ones: every object
/// that is not persistent is destroyed, persistent objects with their components, routines and pending
/// delayed calls survive. A background load builds the new scene asleep over as many frames as its builder
/// takes (a stepped builder yields between steps; steps run within <see cref="BuildBudgetMilliseconds"/> per
/// frame), then waits for activation; only the activation (old scenes out, new one woken) is one frame's work.
/// </summary>
public static class SceneManager
{
    private static readonly Dictionary<string, Func<Scene, IEnumerator>> Builders = new(StringComparer.Ordinal);

    static SceneManager() => StaticReset.Register(static () => BuildBudgetMilliseconds = DefaultBuildBudgetMilliseconds);

    public const double DefaultBuildBudgetMilliseconds = 6;

    /// <summary>
    /// Real time a background load may spend on its builder's steps in one frame; at least one step runs per
    /// frame, so 0 means one step a frame.
    /// </summary>
    public static double BuildBudgetMilliseconds { get; set; } = DefaultBuildBudgetMilliseconds;

    /// <summary>Registers how to build a scene, in one go. Builders survive static resets: they are content, not state.</summary>
    public static void RegisterBuilder(string sceneName, Action<Scene> build)
    {
        ArgumentNullException.ThrowIfNull(build);
        RegisterSteppedBuilder(sceneName, scene => Once(build, scene));
    }

    /// <summary>
    /// Registers a builder that yields between steps of its work (null, or a float 0–1 for how far it is), so a
    /// background load spreads it over frames. Loaded at once, all steps run in one call.
    /// </summary>
    public static void RegisterSteppedBuilder(string sceneName, Func<Scene, IEnumerator> build)
    {
        ArgumentNullException.ThrowIfNull(build);
        lock (Builders)
        {
            Builders[sceneName] = build;
        }
    }

    private static IEnumerator Once(Action<Scene> build, Scene scene)
    {
        build(scene);
        yield break;
    }

    public static bool HasBuilder(string sceneName)
    {
        lock (Builders)
        {
            return Builders.ContainsKey(sceneName);
        }
    }

    /// <summary>The scene new root nodes go to.</summary>
    public static Scene ActiveScene => EngineState.Building ?? EngineState.ActiveScene ?? EnsureDefaultScene();

    /// <summary>Loaded scenes, not counting the holder of persistent objects.</summary>
    public static IReadOnlyList<Scene> LoadedScenes => EngineState.Loaded;

    /// <summary>The holder of persistent objects.</summary>
    public static Scene PersistentScene => EngineState.Persistent;

    /// <summary>Name of the scene that was last loaded.</summary>
    public static string? ActiveSceneName => EngineState.ActiveScene?.Name;

    /// <summary>Raised after a scene replaced the old ones, with the new scene.</summary>
    public static event Action<Scene>? SceneLoaded
    {
        add => EngineState.SceneLoaded += value;
        remove => EngineState.SceneLoaded -= value;
    }

    /// <summary>
    /// Raised when a scene's builder has finished, while the scene is still asleep and the old ones still show
    /// (a background load raises it frames before activation): the place for work such as font atlases.
    /// </summary>
    public static event Action<Scene>? SceneBuilt
    {
        add => EngineState.SceneBuilt += value;
        remove => EngineState.SceneBuilt -= value;
    }

    /// <summary>Loads a scene at once in single mode.</summary>
    public static Scene LoadScene(string sceneName)
    {
        var build = GetBuilder(sceneName);
        // At once, the old scenes go first: the builder never meets their objects.
        UnloadAll();
        var scene = new Scene(sceneName, isLoaded: false);
        EngineState.Loaded.Add(scene);
        EngineState.ActiveScene = scene;
        var steps = build(scene);
        while (Step(scene, steps, out _))
        {
        }

        EngineState.RaiseSceneBuilt(scene);
        Activate(scene);
        return scene;
    }

    /// <summary>
    /// Starts loading a scene in the background: from the next frame its builder runs step by step, asleep;
    /// once built it replaces the old ones in the first frame activation is allowed.
    /// </summary>
    public static SceneLoadOperation LoadSceneAsync(string sceneName)
    {
        GetBuilder(sceneName);
        var op = new SceneLoadOperation(sceneName);
        EngineState.PendingLoads.Add(op);
        return op;
    }

    /// <summary>Makes a root node (and so its subtree) survive scene switches. A child marks its root.</summary>
    public static void MarkPersistent(Node node)
    {
        ArgumentNullException.ThrowIfNull(node);
        if (node.IsDestroyed)
        {
            return;
        }

        var root = node.Root;
        if (root.IsPersistent)
        {
            return;
        }

        root.SetParent(null);
        root._scene?.RemoveRoot(root);
        EngineState.Persistent.AddRoot(root);
        root.UpdateActiveInHierarchy();
    }

    /// <summary>Moves a root node (and so its subtree) into another scene, as a root there.</summary>
    public static void MoveToScene(Node root, Scene scene)
    {
        ArgumentNullException.ThrowIfNull(root);
        ArgumentNullException.ThrowIfNull(scene);
        root.ThrowIfDestroyed();
        if (root.Parent is not null)
        {
            throw new InvalidOperationException($"'{root.Name}' is not a root node; only roots move between scenes.");
        }

        if (ReferenceEquals(root._scene, scene))
        {
            return;
        }

        root._scene?.RemoveRoot(root);
        scene.AddRoot(root);
        root.UpdateActiveInHierarchy();
    }

    /// <summary>
    /// The first live component of type T (or derived) on an active node of the loaded scenes or persistent
    /// objects, depth first in scene order; allocates nothing.
    /// </summary>
    public static T? FindFirst<T>() where T : class
    {
        var loaded = EngineState.Loaded;
        for (var s = 0; s <= loaded.Count; s++)
        {
            var roots = (s < loaded.Count ? loaded[s] : EngineState.Persistent).RootList;
            for (var r = 0; r < roots.Count; r++)
            {
                var found = FindIn<T>(roots[r]);
                if (found is not null)
                {
                    return found;
                }
            }
        }

        return null;
    }

    /// <summary>Every live component of type T on active nodes, in scene order.</summary>
    public static List<T> FindAll<T>() where T : class
    {
        var list = new List<T>();
        FindAll(list);
        return list;
    }

    /// <summary>Fills <paramref name="results"/> (cleared first) with every live component of type T on active nodes, in scene order.</summary>
    public static void FindAll<T>(List<T> results) where T : class
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        var loaded = EngineState.Loaded;
        for (var s = 0; s <= loaded.Count; s++)
        {
            var roots = (s < loaded.Count ? loaded[s] : EngineState.Persistent).RootList;
            for (var r = 0; r < roots.Count; r++)
            {
                if (roots[r].ActiveInHierarchy)
                {
                    roots[r].CollectInChildren(results, includeInactive: false);
                }
            }
        }
    }

    /// <summary>Finds an active root or descendant node by name in the loaded scenes (depth first); allocates nothing.</summary>
    public static Node? FindNode(string name)
    {
        var loaded = EngineState.Loaded;
        for (var s = 0; s <= loaded.Count; s++)
        {
            var roots = (s < loaded.Count ? loaded[s] : EngineState.Persistent).RootList;
            for (var r = 0; r < roots.Count; r++)
            {
                if (FindNodeIn(roots[r], name) is { } found)
                {
                    return found;
                }
            }
        }

        return null;
    }

    private static Node? FindNodeIn(Node node, string name)
    {
        if (node.Name == name && node.ActiveInHierarchy)
        {
            return node;
        }

        for (var i = 0; i < node.ChildCount; i++)
        {
            if (FindNodeIn(node.GetChild(i), name) is { } found)
            {
                return found;
            }
        }

        return null;
    }

    private static T? FindIn<T>(Node node) where T : class
    {
        if (!node.ActiveInHierarchy)
        {
            return null;
        }

        var own = node.GetComponent<T>();
        if (own is not null)
        {
            return own;
        }

        for (var i = 0; i < node.ChildCount; i++)
        {
            var found = FindIn<T>(node.GetChild(i));
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    internal static Scene SceneForNewRoots() => ActiveScene;

    private static Scene EnsureDefaultScene()
    {
        var scene = new Scene("Untitled", isLoaded: true);
        EngineState.Loaded.Add(scene);
        EngineState.ActiveScene = scene;
        return scene;
    }

    private static Func<Scene, IEnumerator> GetBuilder(string sceneName)
    {
        lock (Builders)
        {
            if (Builders.TryGetValue(sceneName, out var build))
            {
                return build;
            }
        }

        throw new InvalidOperationException($"No scene named '{sceneName}' is registered.");
    }

    /// <summary>Advances the first background load; called once per frame by the loop.</summary>
    internal static void AdvanceLoads()
    {
        if (EngineState.PendingLoads.Count == 0)
        {
            return;
        }

        var op = EngineState.PendingLoads[0];
        op.FramesLoading++;
        if (!op.IsBuilt)
        {
            if (op.Scene is null)
            {
                op.Scene = new Scene(op.SceneName, isLoaded: false);
                op.Steps = GetBuilder(op.SceneName)(op.Scene);
            }

            var started = System.Diagnostics.Stopwatch.GetTimestamp();
            var budget = BuildBudgetMilliseconds;
            while (true)
            {
                var more = Step(op.Scene, op.Steps!, out var reported);
                op.StepsDone++;
                op.Progress = 0.9f * (reported is { } r ? Math.Clamp(r, 0f, 1f) : 1f - (1f / (op.StepsDone + 1)));
                if (!more)
                {
                    op.IsBuilt = true;
                    op.Progress = 0.9f;
                    op.Steps = null;
                    EngineState.RaiseSceneBuilt(op.Scene);
                    break;
                }

                if (System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalMilliseconds >= budget)
                {
                    break;
                }
            }

            // Activation gets a frame of its own: built and woken in one frame would be one long frame again.
            return;
        }

        if (op.AllowSceneActivation)
        {
            EngineState.PendingLoads.RemoveAt(0);
            Activate(op.Scene!);
            op.Progress = 1f;
            op.IsDone = true;
        }
    }

    /// <summary>Runs one step of a builder with new roots going to the scene; false once the builder is done.</summary>
    private static bool Step(Scene scene, IEnumerator steps, out float? progress)
    {
        progress = null;
        var previous = EngineState.Building;
        EngineState.Building = scene;
        try
        {
            if (!steps.MoveNext())
            {
                return false;
            }

            progress = steps.Current as float?;
            return true;
        }
        catch (Exception ex)
        {
            Log.Error($"Building scene '{scene.Name}' failed: {ex.Message}", ex);
            return false;
        }
        finally
        {
            EngineState.Building = previous;
        }
    }

    private static void UnloadAll(Scene? except = null)
    {
        foreach (var old in EngineState.Loaded.ToArray())
        {
            if (ReferenceEquals(old, except))
            {
                continue;
            }

            foreach (var root in old.RootList.ToArray())
            {
                Node.Destroy(root);
            }

            old.IsLoaded = false;
        }

        EngineState.Loaded.Clear();
    }

    /// <summary>Destroys the loaded scenes' objects and wakes the built scene in their place.</summary>
    private static void Activate(Scene scene)
    {
        UnloadAll(except: scene);
        EngineState.Loaded.Clear();
        EngineState.Loaded.Add(scene);
        EngineState.ActiveScene = scene;

        // Every root wakes in order once the whole tree is active, so a creation hook sees its whole scene.
        scene.IsLoaded = true;
        var roots = scene.RootList.ToArray();
        var woken = new List<Node>();
        foreach (var root in roots)
        {
            root.MarkActiveForLoad(woken);
        }

        Node.WakeNodes(woken);

        EngineState.RaiseSceneLoaded(scene);
    }
}
