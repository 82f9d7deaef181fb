using System.Collections;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;
using System.Text.Unicode;

namespace StarlightDice.Engine.Storage;

/// <summary>
/// JSON of plain records by member name, the form of the game's saved and built-in data:
/// public fields and properties under their exact names, in declaration order (base type first);
/// enums as numbers; a null text is written as "" and a null list or array as []; on reading, unknown
/// names are ignored, a missing name keeps the member's default, and a null for a value type is an error.
/// Non-ASCII text (Hangul) is written as is, not escaped.
/// </summary>
public static class JsonRecords
{
    /// <summary>The options every record read and write uses (read-only).</summary>
    public static JsonSerializerOptions Options { get; } = CreateOptions();

    /// <summary>Writes <paramref name="value"/> as compact JSON.</summary>
    public static string ToJson<T>(T value) => JsonSerializer.Serialize(value, Options);

    /// <summary>Writes <paramref name="value"/> as UTF-8 JSON into <paramref name="stream"/>.</summary>
    public static void WriteTo<T>(Stream stream, T value) => JsonSerializer.Serialize(stream, value, Options);

    /// <summary>
    /// Reads a record. Malformed text, a top-level null or a value of the wrong kind throws
    /// <see cref="JsonRecordException"/>; an error raised by the record's own after-read hook passes through unchanged.
    /// </summary>
    public static T FromJson<T>(string json)
    {
        ArgumentNullException.ThrowIfNull(json);
        T? value;
        try
        {
            value = JsonSerializer.Deserialize<T>(json, Options);
        }
        catch (JsonException ex)
        {
            throw new JsonRecordException($"Not a valid {typeof(T).Name} record: {ex.Message}", ex);
        }
        catch (NotSupportedException ex)
        {
            throw new JsonRecordException($"{typeof(T).Name} cannot be read from JSON: {ex.Message}", ex);
        }
        catch (Exception ex) when (ex is ArgumentException or FormatException or OverflowException)
        {
            // Text the reader cannot turn into a string (an escaped lone surrogate), or a number it cannot hold.
            throw new JsonRecordException($"Not a valid {typeof(T).Name} record: {ex.Message}", ex);
        }

        return value ?? throw new JsonRecordException($"The text holds null, not a {typeof(T).Name} record.");
    }

    /// <summary>Reads a record; false for null, empty or invalid text (see <see cref="FromJson{T}"/>).</summary>
    public static bool TryFromJson<T>(string? json, [MaybeNullWhen(false)] out T value)
    {
        value = default;
        if (string.IsNullOrEmpty(json))
        {
            return false;
        }

        try
        {
            value = FromJson<T>(json);
            return true;
        }
        catch (JsonRecordException)
        {
            return false;
        }
    }

    private static JsonSerializerOptions CreateOptions()
    {
        var resolver = new DefaultJsonTypeInfoResolver();
        resolver.Modifiers.Add(OrderByDeclaration);
        resolver.Modifiers.Add(WriteNullTextAndListsAsEmpty);
        var options = new JsonSerializerOptions
        {
            IncludeFields = true,
            PropertyNamingPolicy = null,
            PropertyNameCaseInsensitive = false,
            UnmappedMemberHandling = JsonUnmappedMemberHandling.Skip,
            NumberHandling = JsonNumberHandling.Strict,
            Encoder = JavaScriptEncoder.Create(UnicodeRanges.All),
            TypeInfoResolver = resolver,
        };
        options.Converters.Add(new RecordObjectConverterFactory());
        options.MakeReadOnly();
        return options;
    }

    private static void OrderByDeclaration(JsonTypeInfo info)
    {
        if (info.Kind != JsonTypeInfoKind.Object || info.Properties.Count < 2)
        {
            return;
        }

        var ordered = info.Properties
            .Select((p, i) => (Property: p, Index: i))
            .OrderBy(e => e.Property.Order)
            .ThenBy(e => DeclarationKey(e.Property.AttributeProvider as MemberInfo, e.Index))
            .Select(e => e.Property)
            .ToList();
        info.Properties.Clear();
        foreach (var property in ordered)
        {
            info.Properties.Add(property);
        }
    }

    /// <summary>
    /// Reflection lists fields and properties in separate tables; an auto-property's backing field sits among the
    /// fields in source order, so it places the property. Other properties follow the fields of their type.
    /// </summary>
    internal static (int Depth, int Table, int Row) DeclarationKey(MemberInfo? member, int fallback)
    {
        if (member?.DeclaringType is not { } type)
        {
            return (int.MaxValue, 2, fallback);
        }

        var depth = 0;
        for (var t = type.BaseType; t is not null; t = t.BaseType)
        {
            depth++;
        }

        if (member is PropertyInfo property)
        {
            var backing = type.GetField($"<{property.Name}>k__BackingField",
                BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.DeclaredOnly);
            return backing is null ? (depth, 1, property.MetadataToken & 0xFFFFFF) : (depth, 0, backing.MetadataToken & 0xFFFFFF);
        }

        return (depth, 0, member.MetadataToken & 0xFFFFFF);
    }

    private static void WriteNullTextAndListsAsEmpty(JsonTypeInfo info)
    {
        if (info.Kind != JsonTypeInfoKind.Object)
        {
            return;
        }

        foreach (var property in info.Properties)
        {
            if (property.Get is not { } get || EmptyValueFactory(property.PropertyType) is not { } empty)
            {
                continue;
            }

            property.Get = owner => get(owner) ?? empty();
        }
    }

    /// <summary>What a null member of this type is written as; null when it is written as null.</summary>
    internal static Func<object>? EmptyValueFactory(Type type)
    {
        if (type == typeof(string))
        {
            return static () => "";
        }

        if (type.IsArray && type.GetArrayRank() == 1)
        {
            var empty = Array.CreateInstance(type.GetElementType()!, 0);
            return () => empty;
        }

        if (!type.IsAbstract && !type.IsInterface && typeof(IList).IsAssignableFrom(type) &&
            type.GetConstructor(Type.EmptyTypes) is not null &&
            type.GetCustomAttribute<JsonRecordObjectAttribute>() is null)
        {
            return () => Activator.CreateInstance(type)!;
        }

        return null;
    }
}
