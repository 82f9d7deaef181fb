using StarlightDice.Engine;

namespace StarlightDice.Shell;

/// <summary>
/// Base of the manager components: one registered instance per concrete type, reached as <c>T.Instance</c>.
/// A scene copy registers itself when it wakes unless a live one is registered already; if none exists anywhere,
/// <see cref="Instance"/> makes one on a hidden persistent object that lives until the app ends.
/// </summary>
public abstract class ComponentSingleton<T> : Component where T : ComponentSingleton<T>
{
    protected static T? _instance;

    static ComponentSingleton() => StaticReset.Register(static () => _instance = null);

    /// <summary>The live instance: registered, else found in the loaded scenes, else created.</summary>
    public static T Instance
    {
        get
        {
            if (IsAlive(_instance))
            {
                return _instance!;
            }

            _instance = SceneManager.FindFirst<T>();
            if (_instance is not null)
            {
                return _instance;
            }

            if (typeof(T).IsAbstract)
            {
                throw new InvalidOperationException(
                    $"{typeof(T).Name} cannot be created on demand: a live instance of a concrete kind must sit in a loaded scene.");
            }

            var holder = new Node(string.Empty) { HiddenFromListing = true };
            SceneManager.MarkPersistent(holder);
            var created = (T)Activator.CreateInstance(typeof(T), nonPublic: true)!;
            holder.AddComponent(created);
            _instance = created;
            return created;
        }
    }

    /// <summary>Whether a live instance is registered right now (never creates one).</summary>
    public static bool HasLiveInstance => IsAlive(_instance);

    /// <summary>Registers this component unless a live instance is registered; a second copy stays unregistered.</summary>
    protected override void Awake()
    {
        if (!IsAlive(_instance))
        {
            _instance = (T)this;
        }
    }
}
