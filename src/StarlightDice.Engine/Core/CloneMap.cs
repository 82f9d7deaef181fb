namespace StarlightDice.Engine;

/// <summary>Maps each node and component of a cloned template to its clone.</summary>
public sealed class CloneMap
{
    private readonly Dictionary<object, object> _map = new(ReferenceEqualityComparer.Instance);

    internal void Add(object original, object clone) => _map[original] = clone;

    /// <summary>The clone of a node or component inside the template; anything else comes back as it is.</summary>
    public T? Map<T>(T? original) where T : class
        => original is not null && _map.TryGetValue(original, out var clone) ? (T)clone : original;

    public bool Contains(object original) => _map.ContainsKey(original);
}
