using System.Text.Json;
using System.Text.Json.Serialization;

namespace StarlightDice.Engine.Storage;

/// <summary>
/// An int member whose stored number may lie beyond the int range (a hand-edited save): it reads as the nearest end of
/// the range instead of failing the whole record. Anything that is not a whole number still fails.
/// </summary>
public sealed class SaturatingInt32Converter : JsonConverter<int>
{
    public override int Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType != JsonTokenType.Number)
        {
            throw new JsonException($"Expected a number, found {reader.TokenType}.");
        }

        if (reader.TryGetInt32(out var value))
        {
            return value;
        }

        if (!reader.TryGetDouble(out var number) || double.IsNaN(number) || Math.Floor(number) != number)
        {
            throw new JsonException("Expected a whole number.");
        }

        return number >= int.MaxValue ? int.MaxValue : number <= int.MinValue ? int.MinValue : (int)number;
    }

    public override void Write(Utf8JsonWriter writer, int value, JsonSerializerOptions options) => writer.WriteNumberValue(value);
}
