/*
 * Walks the table records by reflection, so a field added to a row class in a supported kind needs
 * no change here. Write sends the root record through WriteRecord, which hands each field to
 * WriteValue; that recurses for arrays and calls WriteRecord again for rows. Read mirrors this
 * with ReadRecord and ReadValue over one forward-only reader. Both directions choose the format
 * from the declared field type, so a kind added to one needs its twin in the other.
 */
using System.Reflection;
using System.Text;
using System.Text.Json;

namespace StarlightDice.Data;

/// <summary>
/// The JSON form of the tables, shared by the built-in copy and the cache: one object with the ten tables in
/// declaration order, each an array of row objects whose keys are the row's fields in declaration order.
/// An absent text is written "", an absent list []; on reading, missing keys keep their defaults and
/// unknown keys are skipped.
/// </summary>
public static class SpecDataJson
{
    /// <summary>
    /// SkipValidation means the writer does not check nesting, so WriteRecord and WriteValue must
    /// pair each start with its end themselves.
    /// </summary>
    private static readonly JsonWriterOptions Compact = new() { Indented = false, SkipValidation = true };
    private static readonly JsonWriterOptions Pretty = new() { Indented = true, SkipValidation = true, Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping };
    private static readonly JsonReaderOptions ReadOptions = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    public static string Write(SpecData data, bool indented = false)
    {
        using var stream = new MemoryStream();
        // Disposing the writer flushes its pending bytes into the stream, so this block must close
        // before the stream is read.
        using (var writer = new Utf8JsonWriter(stream, indented ? Pretty : Compact))
        {
            WriteRecord(writer, data);
        }

        // GetBuffer returns the whole backing array, unused tail included, so the decode is
        // limited to the stream's length.
        return Encoding.UTF8.GetString(stream.GetBuffer(), 0, (int)stream.Length) + (indented ? "\n" : "");
    }

    /// <summary>Reads a copy; malformed JSON or a value of the wrong kind raises <see cref="SpecReadException"/>.</summary>
    public static SpecData Read(string json)
    {
        var bytes = Encoding.UTF8.GetBytes(json);
        var reader = new Utf8JsonReader(bytes, ReadOptions);
        try
        {
            // A new reader stands before the first token; this step brings it to the opening brace
            // that ReadRecord expects.
            reader.Read();
            return (SpecData)ReadRecord(ref reader, typeof(SpecData));
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException)
        {
            // Folds bad syntax, a wrong token and an out-of-range number into the one type that
            // SpecDataManager.TryRead catches to ignore a bad cache.
            throw new SpecReadException($"unreadable tables: {e.Message}", e);
        }
    }

    private static void WriteRecord(Utf8JsonWriter writer, object record)
    {
        writer.WriteStartObject();
        foreach (var field in RecordFields.Of(record.GetType()).Fields)
        {
            writer.WritePropertyName(field.Name);
            WriteValue(writer, field.FieldType, field.GetValue(record));
        }

        writer.WriteEndObject();
    }

    private static void WriteValue(Utf8JsonWriter writer, Type kind, object? value)
    {
        if (kind == typeof(string))
        {
            // Null and "" become the same text here, so after a round trip readers must treat an
            // empty string as absent.
            writer.WriteStringValue((string?)value ?? "");
        }
        else if (kind == typeof(int))
        {
            writer.WriteNumberValue((int)value!);
        }
        else if (kind == typeof(long))
        {
            writer.WriteNumberValue((long)value!);
        }
        else if (kind == typeof(short))
        {
            writer.WriteNumberValue((short)value!);
        }
        else if (kind == typeof(float))
        {
            writer.WriteNumberValue((float)value!);
        }
        else if (kind == typeof(bool))
        {
            writer.WriteBooleanValue((bool)value!);
        }
        else if (kind.IsEnum)
        {
            writer.WriteNumberValue(Convert.ToInt64(value));
        }
        else if (kind.IsArray)
        {
            var element = kind.GetElementType()!;
            writer.WriteStartArray();
            if (value is Array array)
            {
                foreach (var item in array)
                {
                    // Passes the declared element type, so int[] {1, 2} takes the int branch twice
                    // and gives [1,2].
                    WriteValue(writer, element, item);
                }
            }

            writer.WriteEndArray();
        }
        else if (value is null)
        {
            writer.WriteNullValue();
        }
        else
        {
            WriteRecord(writer, value);
        }
    }

    /// <summary>
    /// The reader is a struct and must go by ref, or the caller's position would not advance. It
    /// enters on the opening brace and leaves on the matching closing one.
    /// </summary>
    private static object ReadRecord(ref Utf8JsonReader reader, Type type)
    {
        Expect(ref reader, JsonTokenType.StartObject);
        var fields = RecordFields.Of(type);
        var record = fields.Create();
        // For {"hp":5} this Read lands on the name, the one in the body on 5, and the next one
        // here on the closing brace, which ends the loop.
        while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
        {
            var field = fields.Find(reader.GetString()!);
            reader.Read();
            if (field is null)
            {
                // Jumps to the end of a nested object or array; otherwise its inner names would be
                // taken for fields of this record.
                reader.Skip();
                continue;
            }

            field.SetValue(record, ReadValue(ref reader, field));
        }

        return record;
    }

    private static object? ReadValue(ref Utf8JsonReader reader, FieldInfo field) => ReadValue(ref reader, field.FieldType, field.Name);

    private static object? ReadValue(ref Utf8JsonReader reader, Type kind, string name)
    {
        // With null, an int such as hp becomes 0 and action_list (int[]) stays null, but specHero
        // (SpecHero[]) is refused.
        if (reader.TokenType == JsonTokenType.Null)
        {
            // null is an absent text or list; a table or a row that is null would leave holes the catalogue trips on.
            if (kind != typeof(string) && !(kind.IsArray && IsScalar(kind.GetElementType()!)) && !kind.IsValueType)
            {
                throw new FormatException($"{name}: a table or a row cannot be null");
            }

            return kind.IsValueType ? Activator.CreateInstance(kind) : null;
        }

        if (kind == typeof(string))
        {
            Expect(ref reader, JsonTokenType.String, name);
            return reader.GetString();
        }

        if (kind == typeof(int))
        {
            Expect(ref reader, JsonTokenType.Number, name);
            // A fraction or a number beyond the int range throws FormatException, which Read turns
            // into SpecReadException.
            return reader.GetInt32();
        }

        if (kind == typeof(long))
        {
            Expect(ref reader, JsonTokenType.Number, name);
            return reader.GetInt64();
        }

        if (kind == typeof(short))
        {
            Expect(ref reader, JsonTokenType.Number, name);
            return reader.GetInt16();
        }

        if (kind == typeof(float))
        {
            Expect(ref reader, JsonTokenType.Number, name);
            return reader.GetSingle();
        }

        if (kind == typeof(bool))
        {
            // True and false are separate token types, so the single-token Expect does not fit.
            if (reader.TokenType is not (JsonTokenType.True or JsonTokenType.False))
            {
                throw new FormatException($"{name}: expected true or false");
            }

            return reader.GetBoolean();
        }

        if (kind.IsEnum)
        {
            Expect(ref reader, JsonTokenType.Number, name);
            return Enum.ToObject(kind, reader.GetInt64());
        }

        if (kind.IsArray)
        {
            Expect(ref reader, JsonTokenType.StartArray, name);
            var element = kind.GetElementType()!;
            // The length is unknown until the closing bracket, so items are gathered first and
            // then copied into an array of the exact element type, which the field's SetValue
            // demands.
            var items = new List<object?>();
            while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
            {
                items.Add(ReadValue(ref reader, element, name));
            }

            var array = Array.CreateInstance(element, items.Count);
            for (var i = 0; i < items.Count; i++)
            {
                array.SetValue(items[i], i);
            }

            return array;
        }

        // Whatever is left is treated as a nested record, and ReadRecord rejects it unless an
        // object starts here.
        return ReadRecord(ref reader, kind);
    }

    /// <summary>
    /// IsPrimitive covers the numbers and bool but not string, hence the separate test.
    /// </summary>
    private static bool IsScalar(Type kind) => kind.IsPrimitive || kind.IsEnum || kind == typeof(string);

    /// <summary>
    /// Checks the current token without advancing, so the caller can still read its value.
    /// </summary>
    private static void Expect(ref Utf8JsonReader reader, JsonTokenType token, string? name = null)
    {
        if (reader.TokenType != token)
        {
            throw new FormatException($"{name ?? "value"}: expected {token}, found {reader.TokenType}");
        }
    }
}
