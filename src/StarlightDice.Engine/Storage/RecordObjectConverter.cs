/*
 * Stores a marked class as a JSON object with one property per saved field, found by reflection.
 * The factory matches a type by its attribute and builds a converter closed over that exact type.
 * Each closed converter works out its field list once, in static fields that Read and Write share,
 * so names and order agree both ways. Both run the value's optional callbacks around the field
 * work.
 */
using System.Reflection;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace StarlightDice.Engine.Storage;

/// <summary>Picks up types marked <see cref="JsonRecordObjectAttribute"/>.</summary>
internal sealed class RecordObjectConverterFactory : JsonConverterFactory
{
    public override bool CanConvert(Type typeToConvert) =>
        typeToConvert.GetCustomAttribute<JsonRecordObjectAttribute>(inherit: true) is not null;

    public override JsonConverter CreateConverter(Type typeToConvert, JsonSerializerOptions options) =>
        (JsonConverter)Activator.CreateInstance(typeof(RecordObjectConverter<>).MakeGenericType(typeToConvert))!;
}

/// <summary>
/// Writes a marked type as an object of its saved fields, whatever collection interfaces it has: the serializer
/// would otherwise write a dictionary's entries and never see its key and value lists.
/// </summary>
internal sealed class RecordObjectConverter<T> : JsonConverter<T>
    where T : class
{
    private static readonly FieldInfo[] Fields = SavedFields();
    /// <summary>
    /// Runs parallel to Fields by index, and must stay declared below it because static
    /// initialisers run in textual order.
    /// </summary>
    private static readonly Func<object>?[] Empties = Fields.Select(f => JsonRecords.EmptyValueFactory(f.FieldType)).ToArray();

    public override T? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType == JsonTokenType.Null)
        {
            return null;
        }

        if (reader.TokenType != JsonTokenType.StartObject)
        {
            throw new JsonException($"Expected an object for {typeof(T).Name}.");
        }

        // Accepts a non-public parameterless constructor. Fields missing from the JSON keep
        // whatever the constructor or OnDeserializing gave them.
        var value = (T)Activator.CreateInstance(typeof(T), nonPublic: true)!;
        (value as IJsonOnDeserializing)?.OnDeserializing();
        while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
        {
            var name = reader.GetString();
            reader.Read();
            // The match is exact and case-sensitive. If a property occurs twice, the later value
            // overwrites the earlier.
            var field = Array.Find(Fields, f => f.Name == name);
            if (field is null)
            {
                // Steps over a whole nested object or array, so the loop's next Read lands on a
                // property name or the closing brace.
                reader.Skip();
                continue;
            }

            var item = JsonSerializer.Deserialize(ref reader, field.FieldType, options);
            // SetValue would turn null into the type's default, so null is refused for plain value
            // types; Nullable fields may take it.
            if (item is null && field.FieldType.IsValueType && Nullable.GetUnderlyingType(field.FieldType) is null)
            {
                throw new JsonException($"Null is not a value for {typeof(T).Name}.{field.Name}.");
            }

            field.SetValue(value, item);
        }

        (value as IJsonOnDeserialized)?.OnDeserialized();
        return value;
    }

    public override void Write(Utf8JsonWriter writer, T value, JsonSerializerOptions options)
    {
        (value as IJsonOnSerializing)?.OnSerializing();
        writer.WriteStartObject();
        for (var i = 0; i < Fields.Length; i++)
        {
            var field = Fields[i];
            writer.WritePropertyName(field.Name);
            // A null field is written as its empty value where its type has a factory, otherwise
            // as null. The declared type, not the runtime type, selects the converter.
            JsonSerializer.Serialize(writer, field.GetValue(value) ?? Empties[i]?.Invoke(), field.FieldType, options);
        }

        writer.WriteEndObject();
        (value as IJsonOnSerialized)?.OnSerialized();
    }

    private static FieldInfo[] SavedFields()
    {
        var chain = new List<Type>();
        // Inserting at the front puts base types first: for C : B : A the chain is A, B, C.
        for (var t = typeof(T); t is not null && t != typeof(object); t = t.BaseType)
        {
            chain.Insert(0, t);
        }

        // DeclaredOnly on each type reaches private base fields, which reflection on the derived
        // type leaves out, and lists inherited public ones once. Sorting by token fixes the order,
        // which GetFields does not promise.
        return chain
            .SelectMany(t => t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly)
                .Where(f => !f.IsInitOnly && (f.IsPublic || f.GetCustomAttribute<JsonIncludeAttribute>() is not null))
                .Where(f => f.GetCustomAttribute<JsonIgnoreAttribute>() is null)
                .OrderBy(f => f.MetadataToken))
            .ToArray();
    }
}
