using System.Text.Json.Serialization;
using StarlightDice.Engine.Storage;

namespace StarlightDice.Player;

/// <summary>
/// A map the record serializer can save: written as two parallel lists, <c>keys</c> and <c>values</c>, refilled
/// from the map just before writing and turned back into the map just after reading.
/// </summary>
[JsonRecordObject]
public class SerializableDictionary<TKey, TValue> : Dictionary<TKey, TValue>, IJsonOnSerializing, IJsonOnDeserialized
    where TKey : notnull
{
    public const string MismatchMessage = "Make sure that both key and value types are serializable.";

    [JsonInclude]
    private List<TKey> keys = [];

    [JsonInclude]
    private List<TValue> values = [];

    public void OnSerializing()
    {
        keys.Clear();
        values.Clear();
        foreach (var (key, value) in this)
        {
            keys.Add(key);
            values.Add(value);
        }
    }

    public void OnDeserialized()
    {
        Clear();
        keys ??= [];
        values ??= [];
        if (keys.Count != values.Count)
        {
            throw new SerializableDictionaryException(MismatchMessage);
        }

        for (var i = 0; i < keys.Count; i++)
        {
            if (!TryAdd(keys[i], values[i]))
            {
                throw new SerializableDictionaryException($"The key {keys[i]} is saved twice.");
            }
        }
    }
}

/// <summary>A saved key/value list pair that does not make a map.</summary>
public sealed class SerializableDictionaryException(string message) : Exception(message);

/// <summary>int → int map (chapter best scores).</summary>
[JsonRecordObject]
public sealed class DictionaryOfIntAndint : SerializableDictionary<int, int>;

/// <summary>int → int map, the second spelling the saved data uses.</summary>
[JsonRecordObject]
public sealed class DictionaryOfintAndint : SerializableDictionary<int, int>;
