using StarlightDice.Engine;

namespace StarlightDice.Shell;

/// <summary>Base of data assets that map an enumeration to stored content; <c>T.Instance</c> is the first loaded one.</summary>
public abstract class SingletonAsset<T> where T : SingletonAsset<T>
{
    protected static T? _instance;

    static SingletonAsset() => StaticReset.Register(static () => _instance = null);

    /// <summary>The first loaded asset of type T, or none while none is loaded (searched again on every call).</summary>
    public static T? Instance => _instance ??= Resources.FindLoaded<T>();
}
