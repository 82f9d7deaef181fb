using System.Collections.Concurrent;
using System.Reflection;

namespace StarlightDice.Data;

/// <summary>
/// The instance fields of a record type, in declaration order, as the CSV reader and the JSON copies see
/// them: name, kind and a setter by name. Built once per type by reflection and kept.
/// </summary>
public sealed class RecordFields
{
    private static readonly ConcurrentDictionary<Type, RecordFields> Cache = new();

    private readonly Dictionary<string, FieldInfo> _byName;

    private RecordFields(Type type)
    {
        Type = type;
        // Declaration order: MetadataToken follows the source order of a class's fields.
        Fields = type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic)
            .OrderBy(f => f.MetadataToken)
            .ToArray();
        _byName = new Dictionary<string, FieldInfo>(StringComparer.Ordinal);
        foreach (var field in Fields)
        {
            _byName.TryAdd(field.Name, field);
        }
    }

    public Type Type { get; }

    public IReadOnlyList<FieldInfo> Fields { get; }

    public static RecordFields Of(Type type) => Cache.GetOrAdd(type, t => new RecordFields(t));

    public static RecordFields Of<T>() => Of(typeof(T));

    public FieldInfo? Find(string name) => _byName.GetValueOrDefault(name);

    /// <summary>A new record with every field at its default.</summary>
    public object Create() =>
        Activator.CreateInstance(Type, nonPublic: true)
        ?? throw new InvalidOperationException($"{Type.Name} cannot be made empty");
}
