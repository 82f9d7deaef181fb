using StarlightDice.Engine.Diagnostics;

namespace StarlightDice.Engine;

/// <summary>
/// Built-in assets by resource path ("FX/FX_heal", "Data/SpecData", "StageImage/{0}"): templates built in code,
/// registered objects, texts and files under <see cref="RootDirectory"/>, and whatever the backend's loaders
/// (pictures, sounds, fonts) make of those files. A missing path answers none and is logged once.
/// </summary>
public static class Resources
{
    private static readonly object Gate = new();
    private static readonly Dictionary<string, object> Registered = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, Func<Node>> TemplateBuilders = new(StringComparer.Ordinal);
    private static readonly List<Func<string, Type, object?>> Loaders = [];
    private static readonly Dictionary<(string, Type), object?> Cache = [];
    private static readonly Dictionary<string, Node> Templates = new(StringComparer.Ordinal);
    private static readonly HashSet<object> LoadedAssets = new(ReferenceEqualityComparer.Instance);
    private static readonly List<object> LoadedOrder = [];
    private static Scene _templateScene = new("Templates", isLoaded: false);
    private static string? _rootDirectory;

    /// <summary>The folder that holds the built-in asset files; the game's Resources folder by default.</summary>
    public static string RootDirectory
    {
        get => _rootDirectory ?? Path.Combine(AppContext.BaseDirectory, "Resources");
        set => _rootDirectory = value;
    }

    /// <summary>Registers an object under a path (content; survives static resets).</summary>
    public static void Register(string path, object asset)
    {
        ArgumentNullException.ThrowIfNull(asset);
        lock (Gate)
        {
            Registered[Normalize(path)] = asset;
        }
    }

    public static void Unregister(string path)
    {
        lock (Gate)
        {
            Registered.Remove(Normalize(path));
            TemplateBuilders.Remove(Normalize(path));
        }
    }

    /// <summary>
    /// Registers a template built by code the first time it is asked for. The built tree stays inactive, outside every
    /// scene. Registering a path again with another builder replaces its template from the next load on (clones
    /// already made stay); the same builder again changes nothing.
    /// </summary>
    public static void RegisterTemplate(string path, Func<Node> build)
    {
        ArgumentNullException.ThrowIfNull(build);
        lock (Gate)
        {
            var key = Normalize(path);
            if (TemplateBuilders.TryGetValue(key, out var known) && known.Equals(build))
            {
                return; // the same builder again (a method group registered twice): the built template stays
            }

            TemplateBuilders[key] = build;
            Templates.Remove(key);
        }
    }

    /// <summary>Adds a loader that turns a path into an asset of a type (pictures, sounds, fonts); tried in order after registered assets.</summary>
    public static void AddLoader(Func<string, Type, object?> loader)
    {
        ArgumentNullException.ThrowIfNull(loader);
        lock (Gate)
        {
            Loaders.Add(loader);
        }
    }

    public static bool Exists(string path) => Load<object>(path, logMissing: false) is not null;

    /// <summary>The asset at a path as T, or none (logged once).</summary>
    public static T? Load<T>(string path) where T : class => Load<T>(path, logMissing: true);

    private static T? Load<T>(string path, bool logMissing) where T : class
    {
        var key = Normalize(path);
        object? found;
        lock (Gate)
        {
            found = Find(key, typeof(T));
        }

        if (found is T typed)
        {
            MarkLoaded(typed);
            return typed;
        }

        if (logMissing)
        {
            Log.WarningOnce("resource:" + key, $"No {typeof(T).Name} at resource path '{key}'.");
        }

        return null;
    }

    /// <summary>A text resource: a registered string, or the file at the path with any extension.</summary>
    public static string? LoadText(string path)
    {
        var key = Normalize(path);
        lock (Gate)
        {
            if (Registered.TryGetValue(key, out var registered) && registered is string s)
            {
                return s;
            }
        }

        var file = FindFile(key);
        if (file is null)
        {
            Log.WarningOnce("resource:" + key, $"No text at resource path '{key}'.");
            return null;
        }

        return File.ReadAllText(file);
    }

    /// <summary>The file for a resource path: "Sounds/x" finds Resources/Sounds/x.wav (or any extension).</summary>
    public static string? FindFile(string path)
    {
        var key = Normalize(path);
        var full = Path.Combine(RootDirectory, key.Replace('/', Path.DirectorySeparatorChar));
        if (File.Exists(full))
        {
            return full;
        }

        var dir = Path.GetDirectoryName(full);
        var name = Path.GetFileName(full);
        if (dir is null || !Directory.Exists(dir))
        {
            return null;
        }

        foreach (var candidate in Directory.EnumerateFiles(dir, name + ".*"))
        {
            if (Path.GetFileNameWithoutExtension(candidate) == name)
            {
                return candidate;
            }
        }

        return null;
    }

    /// <summary>Marks an asset as loaded, so that searches by type find it.</summary>
    public static void MarkLoaded(object asset)
    {
        lock (Gate)
        {
            if (asset is not Node && LoadedAssets.Add(asset))
            {
                LoadedOrder.Add(asset);
            }
        }
    }

    /// <summary>The first loaded asset of type T, or none.</summary>
    public static T? FindLoaded<T>() where T : class
    {
        lock (Gate)
        {
            foreach (var asset in LoadedOrder)
            {
                if (asset is T t)
                {
                    return t;
                }
            }
        }

        return null;
    }

    private static object? Find(string key, Type type)
    {
        if (Registered.TryGetValue(key, out var registered) && type.IsInstanceOfType(registered))
        {
            return registered;
        }

        if (type.IsAssignableFrom(typeof(Node)) && TryTemplate(key, out var template))
        {
            return template;
        }

        if (Cache.TryGetValue((key, type), out var cached))
        {
            return cached;
        }

        object? made = null;
        foreach (var loader in Loaders)
        {
            made = loader(key, type);
            if (made is not null && type.IsInstanceOfType(made))
            {
                break;
            }

            made = null;
        }

        Cache[(key, type)] = made;
        return made;
    }

    private static bool TryTemplate(string key, out Node template)
    {
        if (Templates.TryGetValue(key, out template!) && !template.IsDestroyed)
        {
            return true;
        }

        if (!TemplateBuilders.TryGetValue(key, out var build))
        {
            return false;
        }

        var previous = EngineState.Building;
        EngineState.Building = _templateScene;
        try
        {
            template = build();
        }
        finally
        {
            EngineState.Building = previous;
        }

        if (template.Scene != _templateScene)
        {
            // A builder that parented its root elsewhere still yields an inert template.
            template.SetParent(null, worldPositionStays: false);
        }

        Templates[key] = template;
        return true;
    }

    private static string Normalize(string path) => path.Replace('\\', '/').Trim('/');

    internal static void ResetCache()
    {
        lock (Gate)
        {
            Cache.Clear();
            Templates.Clear();
            LoadedAssets.Clear();
            LoadedOrder.Clear();
            _templateScene = new Scene("Templates", isLoaded: false);
            _rootDirectory = null;
        }
    }
}
