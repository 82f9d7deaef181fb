using System.Reflection;
using System.Runtime.CompilerServices;

namespace StarlightDice.Engine;

/// <summary>
/// Maps each node and component of a cloned template to its clone. Delegates are remapped by the same rule: a
/// handler whose target is a node or component inside the template calls the clone's counterpart instead; a lambda's
/// captured nodes and components inside the template are remapped in a copy of its closure (one copy per closure,
/// so handlers sharing it still share it); handlers on anything outside the template, and static ones, stay.
/// </summary>
public sealed class CloneMap
{
    private readonly Dictionary<object, object> _map = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<object, object> _closures = new(ReferenceEqualityComparer.Instance);

    internal void Add(object original, object clone) => _map[original] = clone;

    /// <summary>The clone of a node or component inside the template; anything else comes back as it is.</summary>
    public T? Map<T>(T? original) where T : class
        => original is not null && _map.TryGetValue(original, out var clone) ? (T)clone : original;

    public bool Contains(object original) => _map.ContainsKey(original);

    /// <summary>A delegate whose handlers on the template's nodes and components call their clones instead.</summary>
    public T? MapDelegate<T>(T? handler) where T : Delegate
    {
        if (handler is null)
        {
            return null;
        }

        var calls = handler.GetInvocationList();
        if (calls.Length == 1)
        {
            return (T)MapOne(handler);
        }

        Delegate? combined = null;
        var changed = false;
        foreach (var call in calls)
        {
            var mapped = MapOne(call);
            changed |= !ReferenceEquals(mapped, call);
            combined = Delegate.Combine(combined, mapped);
        }

        return changed ? (T)combined! : handler;
    }

    private Delegate MapOne(Delegate call)
    {
        var target = call.Target;
        if (target is null)
        {
            return call;
        }

        var mapped = MapTarget(target);
        return ReferenceEquals(mapped, target) ? call : Delegate.CreateDelegate(call.GetType(), mapped, call.Method);
    }

    /// <summary>The clone of a node or component, a remapped copy of a closure that holds some, or the target itself.</summary>
    private object MapTarget(object target)
    {
        if (_map.TryGetValue(target, out var clone) || _closures.TryGetValue(target, out clone))
        {
            return clone;
        }

        if (target is Node or Component || !IsClosure(target.GetType()))
        {
            return target;
        }

        // Mark it while its fields are looked at, so closures that point at each other end.
        _closures[target] = target;
        var fields = ClosureFields(target.GetType());
        object? copy = null;
        foreach (var field in fields)
        {
            var value = field.GetValue(target);
            var mapped = value switch
            {
                Node or Component => Map(value),
                Delegate d => MapDelegate(d),
                not null when IsClosure(value.GetType()) => MapTarget(value),
                _ => value,
            };
            if (!ReferenceEquals(mapped, value))
            {
                copy ??= Cloner.ShallowCopy(target);
                field.SetValue(copy, mapped);
            }
        }

        _closures[target] = copy ?? target;
        return copy ?? target;
    }

    private static bool IsClosure(Type type) => type.IsClass && type.IsDefined(typeof(CompilerGeneratedAttribute), false);

    private static FieldInfo[] ClosureFields(Type type) => type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic);
}
