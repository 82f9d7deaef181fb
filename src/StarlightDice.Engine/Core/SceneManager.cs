using StarlightDice.Engine.Diagnostics;

namespace StarlightDice.Engine;

/// <summary>
/// Scenes by name, each built by a registered builder. Loading a scene replaces the loaded ones: every object
/// that is not persistent is destroyed, persistent objects with their components, routines and pending
/// delayed calls survive.
/// </summary>
public static class SceneManager
{
    private static readonly Dictionary<string, Action<Scene>> Builders = new(StringComparer.Ordinal);

    /// <summary>Registers how to build a scene. Builders survive static resets: they are content, not state.</summary>
    public static void RegisterBuilder(string sceneName, Action<Scene> build)
    {
        ArgumentNullException.ThrowIfNull(build);
        lock (Builders)
        {
            Builders[sceneName] = build;
        }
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

    /// <summary>Loads a scene at once in single mode.</summary>
    public static Scene LoadScene(string sceneName)
    {
        var build = GetBuilder(sceneName);
        return Replace(sceneName, build);
    }

    /// <summary>Starts loading a scene in the background; it replaces the old ones in a later frame, once activation is allowed.</summary>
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

    /// <summary>The first live component of type T (or derived) on an active node of the loaded scenes or persistent objects.</summary>
    public static T? FindFirst<T>() where T : class
    {
        foreach (var scene in ScenesToSearch())
        {
            foreach (var root in scene.RootList)
            {
                var found = FindIn<T>(root);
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
        foreach (var scene in ScenesToSearch())
        {
            foreach (var root in scene.RootList)
            {
                if (root.ActiveInHierarchy)
                {
                    list.AddRange(root.GetComponentsInChildren<T>());
                }
            }
        }

        return list;
    }

    /// <summary>Finds an active root or descendant node by name in the loaded scenes.</summary>
    public static Node? FindNode(string name)
    {
        foreach (var scene in ScenesToSearch())
        {
            foreach (var node in scene.AllNodes())
            {
                if (node.Name == name && node.ActiveInHierarchy)
                {
                    return node;
                }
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

    private static IEnumerable<Scene> ScenesToSearch()
    {
        foreach (var scene in EngineState.Loaded)
        {
            yield return scene;
        }

        yield return EngineState.Persistent;
    }

    internal static Scene SceneForNewRoots() => ActiveScene;

    private static Scene EnsureDefaultScene()
    {
        var scene = new Scene("Untitled", isLoaded: true);
        EngineState.Loaded.Add(scene);
        EngineState.ActiveScene = scene;
        return scene;
    }

    private static Action<Scene> GetBuilder(string sceneName)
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

    /// <summary>Advances background loads; called once per frame by the loop.</summary>
    internal static void AdvanceLoads()
    {
        if (EngineState.PendingLoads.Count == 0)
        {
            return;
        }

        var op = EngineState.PendingLoads[0];
        op.FramesLoading++;
        op.Progress = Math.Min(0.9f, op.FramesLoading * 0.45f);
        if (op.Progress >= 0.9f && op.AllowSceneActivation)
        {
            EngineState.PendingLoads.RemoveAt(0);
            Replace(op.SceneName, GetBuilder(op.SceneName));
            op.Progress = 1f;
            op.IsDone = true;
        }
    }

    private static Scene Replace(string sceneName, Action<Scene> build)
    {
        foreach (var old in EngineState.Loaded.ToArray())
        {
            foreach (var root in old.RootList.ToArray())
            {
                Node.Destroy(root);
            }

            old.IsLoaded = false;
        }

        EngineState.Loaded.Clear();
        // Built unloaded so that nothing wakes half-built; then every root wakes in order, as a loaded scene does.
        var scene = new Scene(sceneName, isLoaded: false);
        EngineState.Loaded.Add(scene);
        EngineState.ActiveScene = scene;
        var previous = EngineState.Building;
        EngineState.Building = scene;
        try
        {
            build(scene);
        }
        catch (Exception ex)
        {
            Log.Error($"Building scene '{sceneName}' failed: {ex.Message}", ex);
        }
        finally
        {
            EngineState.Building = previous;
        }

        scene.IsLoaded = true;
        var roots = scene.RootList.ToArray();
        var woken = new List<Node>();
        foreach (var root in roots)
        {
            root.MarkActiveForLoad(woken);
        }

        Node.WakeNodes(woken);

        EngineState.RaiseSceneLoaded(scene);
        return scene;
    }
}
