/*
 * Pins down the JSON text that JsonRecords writes and how it reads text back, since saved data
 * depends on both. The nested types are sample records covering fields, properties, enums,
 * inheritance, private members and a dictionary with its own save form. Tests compare exact
 * strings or do a round trip through ToJson and FromJson. Bad text has to end in
 * JsonRecordException, or in false from TryFromJson, while an exception thrown by a record's own
 * hook goes through as it is.
 */
using System.Text.Json.Serialization;
using StarlightDice.Engine.Storage;

namespace StarlightDice.Engine.Tests.Storage;

public class JsonRecordsTests
{
    /// <summary>
    /// Enums are saved by number, so Boss appears as 7 in the text, and changing a value would
    /// change what saved text means.
    /// </summary>
    public enum Kind
    {
        None = 0,
        Boss = 7,
    }

    public class BaseRecord
    {
        public int id;
    }

    /// <summary>
    /// The initial values matter: a member missing from the text keeps them, so energy stays 20 and
    /// Level stays 1.
    /// </summary>
    public class Sample : BaseRecord
    {
        public string? name;
        public int Level { get; set; } = 1;
        public Kind kind;
        public int[]? shape;
        public List<int>? clearStageList;
        /// <summary>
        /// It has no setter, so it is written but cannot be read back. In the text it comes after
        /// energy and SFXOn, although it is declared before them.
        /// </summary>
        public string Computed => $"#{id}";
        public int energy = 20;
        public bool SFXOn = true;
    }

    public class Holder
    {
        public Sample? inner;
        public string text = "";
    }

    public class WithPrivate
    {
        [JsonInclude]
        private int hidden;

        public int GetHidden() => hidden;

        public void Set(int v) => hidden = v;
    }

    /// <summary>A dictionary saved as parallel key and value lists, the way the game's saved maps are.</summary>
    [JsonRecordObject]
    public sealed class KeyValueMap : Dictionary<int, int>, IJsonOnSerializing, IJsonOnDeserialized
    {
        /// <summary>
        /// The two lists carry the entries only while saving or loading; in between, changes to the
        /// dictionary do not reach them.
        /// </summary>
        [JsonInclude]
        private List<int> keys = [];

        [JsonInclude]
        private List<int> values = [];

        public void OnSerializing()
        {
            // Keys and Values enumerate in the same order, so an index in one list matches the
            // same index in the other.
            keys = [.. Keys];
            values = [.. Values];
        }

        public void OnDeserialized()
        {
            if (keys.Count != values.Count)
            {
                throw new InvalidOperationException("Make sure that both key and value types are serializable.");
            }

            // Add throws on a key that is already present, so old entries have to go first.
            Clear();
            for (var i = 0; i < keys.Count; i++)
            {
                Add(keys[i], values[i]);
            }
        }
    }

    public class Progress
    {
        public KeyValueMap highScore = new();
        public int coin;
    }

    [Fact]
    public void Writes_members_by_exact_name_in_declaration_order_base_first_with_nulls_as_empty()
    {
        var sample = new Sample { id = 3, name = null, kind = Kind.Boss, Level = 2 };

        var json = JsonRecords.ToJson(sample);

        // A null string is written as "" and a null array or list as [], so a null of these kinds
        // does not survive a round trip.
        Assert.Equal(
            """{"id":3,"name":"","Level":2,"kind":7,"shape":[],"clearStageList":[],"energy":20,"SFXOn":true,"Computed":"#3"}""",
            json);
    }

    [Fact]
    public void Reading_ignores_unknown_names_and_keeps_defaults_for_missing_ones()
    {
        var sample = JsonRecords.FromJson<Sample>("""{"id":5,"unknown":{"deep":[1,2]},"kind":7,"shape":[1,-2]}""");

        Assert.Equal(5, sample.id);
        Assert.Equal(Kind.Boss, sample.kind);
        Assert.Equal([1, -2], sample.shape!);
        Assert.Equal(20, sample.energy);
        Assert.True(sample.SFXOn);
        Assert.Equal(1, sample.Level);
        // Null becomes "" only in writing; a name missing from the text leaves the member null.
        Assert.Null(sample.name);
    }

    [Fact]
    public void Names_are_case_sensitive()
    {
        var sample = JsonRecords.FromJson<Sample>("""{"ID":5,"Energy":3}""");

        // ID and Energy count as unknown names here, so id stays 0 and energy stays 20.
        Assert.Equal(0, sample.id);
        Assert.Equal(20, sample.energy);
    }

    [Fact]
    public void Round_trips_nested_records_and_hangul_unescaped()
    {
        var holder = new Holder { inner = new Sample { id = 1, name = "별빛주사위", clearStageList = [101, 102] }, text = "\"quoted\"" };

        var json = JsonRecords.ToJson(holder);
        var back = JsonRecords.FromJson<Holder>(json);

        Assert.Contains("별빛주사위", json);
        Assert.Equal("별빛주사위", back.inner!.name);
        Assert.Equal([101, 102], back.inner.clearStageList!);
        Assert.Equal("\"quoted\"", back.text);
    }

    [Fact]
    public void A_null_nested_record_stays_null()
    {
        var json = JsonRecords.ToJson(new Holder());

        // Unlike strings and lists, a nested record has no empty form and is written as null.
        Assert.Equal("""{"inner":null,"text":""}""", json);
        Assert.Null(JsonRecords.FromJson<Holder>(json).inner);
    }

    [Fact]
    public void Non_public_fields_marked_for_inclusion_are_saved()
    {
        var record = new WithPrivate();
        record.Set(42);

        var json = JsonRecords.ToJson(record);

        Assert.Equal("""{"hidden":42}""", json);
        Assert.Equal(42, JsonRecords.FromJson<WithPrivate>(json).GetHidden());
    }

    [Fact]
    public void A_marked_dictionary_is_saved_as_its_key_and_value_lists()
    {
        var progress = new Progress { coin = 9 };
        progress.highScore[1] = 3;
        progress.highScore[2] = 1;

        var json = JsonRecords.ToJson(progress);
        var back = JsonRecords.FromJson<Progress>(json);

        // The map appears as an object with two lists: index 0 pairs key 1 with value 3, and index
        // 1 pairs key 2 with value 1.
        Assert.Equal("""{"highScore":{"keys":[1,2],"values":[3,1]},"coin":9}""", json);
        Assert.Equal(new Dictionary<int, int> { [1] = 3, [2] = 1 }, back.highScore);
    }

    [Fact]
    public void Text_holding_a_lone_surrogate_is_a_record_error()
    {
        // Built at run time: test data cannot carry invalid UTF-16 through the runner.
        foreach (var json in new[] { "{\"name\":\"a" + '\udfff' + "b\"}", "{\"" + '\ud800' + "\":1}" })
        {
            // The first text has a lone low surrogate in a value, the second a lone high one in a
            // member name.
            Assert.Throws<JsonRecordException>(() => JsonRecords.FromJson<Sample>(json));
        }
    }

    [Fact]
    public void The_records_own_read_error_passes_through_unchanged()
    {
        // Two keys against one value make OnDeserialized throw. The caller gets that same
        // exception type, not a JsonRecordException around it.
        var ex = Assert.Throws<InvalidOperationException>(() =>
            JsonRecords.FromJson<Progress>("""{"highScore":{"keys":[1,2],"values":[3]}}"""));

        Assert.Equal("Make sure that both key and value types are serializable.", ex.Message);
    }

    /// <summary>
    /// Some of these are valid JSON of the wrong shape: text or null for a number, an object for an
    /// array, or a whole document that is an array or null.
    /// </summary>
    [Theory]
    [InlineData("""{"id":1""")]
    [InlineData("not json")]
    [InlineData("""{"id":"one"}""")]
    [InlineData("""{"id":null}""")]
    [InlineData("""{"shape":{"a":1}}""")]
    [InlineData("[1,2]")]
    [InlineData("null")]
    [InlineData("")]
    [InlineData("""{"name":"\ud800"}""")]
    public void Malformed_or_mistyped_text_is_a_record_error(string json)
    {
        var ex = Assert.Throws<JsonRecordException>(() => JsonRecords.FromJson<Sample>(json));

        // The message names the record type that was being read.
        Assert.Contains(nameof(Sample), ex.Message);
        Assert.False(JsonRecords.TryFromJson<Sample>(json, out _));
    }

    [Fact]
    public void TryFromJson_reads_valid_text_and_rejects_null()
    {
        Assert.True(JsonRecords.TryFromJson<Sample>("""{"id":8}""", out var sample));
        Assert.Equal(8, sample.id);
        Assert.False(JsonRecords.TryFromJson<Sample>(null, out _));
    }
}
