/*
 * Exercises JsonRecord through two small records, Entry holding a list and a nested Cost. ToJson
 * calls WriteFields and Fill calls ReadFields on an existing object, so the tests compare the
 * exact text, the refilled copy and the failures.
 */
using System.Text.Json;
using Corvane.Analytics;

namespace Tests.Modules.Analytics;

public class JsonRecordTests
{
    private sealed class Cost : IJsonRecord
    {
        public double amount;
        public string? currency;

        public void WriteFields(Utf8JsonWriter writer)
        {
            writer.WriteNumber("amount", amount);
            JsonRecord.WriteText(writer, "currency", currency);
        }

        public void ReadFields(JsonElement record)
        {
            // The field is passed by ref, so a missing key can leave its current value in place.
            JsonRecord.Read(record, "amount", ref amount);
            JsonRecord.Read(record, "currency", ref currency);
        }
    }

    private sealed class Entry : IJsonRecord
    {
        /// <summary>
        /// The list and the nested record are readonly because reading fills the existing instances
        /// instead of replacing them.
        /// </summary>
        public readonly List<string> keys = new();
        public readonly Cost cost = new();

        public void WriteFields(Utf8JsonWriter writer)
        {
            JsonRecord.WriteTextList(writer, "keys", keys);
            JsonRecord.WriteRecord(writer, "cost", cost);
        }

        public void ReadFields(JsonElement record)
        {
            JsonRecord.ReadTextList(record, "keys", keys);
            JsonRecord.ReadRecord(record, "cost", cost);
        }
    }

    [Fact]
    public void Nested_records_lists_and_floats_round_trip_in_the_invariant_form()
    {
        var entry = new Entry { keys = { "a", "ünïcode <&>" }, cost = { amount = 0.1, currency = null } };

        var json = JsonRecord.ToJson(entry);
        var copy = new Entry();
        JsonRecord.Fill(copy, json);

        // A null text is written as "", so it reads back as empty and not as null. Accented
        // letters and <&> are written unescaped.
        Assert.Equal("""{"keys":["a","ünïcode <&>"],"cost":{"amount":0.1,"currency":""}}""", json);
        Assert.Equal(entry.keys, copy.keys);
        Assert.Equal(0.1, copy.cost.amount);
        Assert.Equal("", copy.cost.currency);
    }

    [Fact]
    public void Missing_keys_leave_the_construction_values()
    {
        var copy = new Entry { cost = { amount = 5, currency = "EUR" } };

        JsonRecord.Fill(copy, """{"unknown":1}""");

        Assert.Empty(copy.keys);
        Assert.Equal((5.0, "EUR"), (copy.cost.amount, copy.cost.currency));
    }

    /// <summary>
    /// Wrong kinds, overflow and a lone surrogate must all surface as FormatException, at the top
    /// level or nested, so a caller has one type to catch.
    /// </summary>
    [Theory]
    [InlineData("null")]
    [InlineData("[]")]
    [InlineData("""{"keys":null}""")]
    [InlineData("""{"keys":[1]}""")]
    [InlineData("""{"cost":null}""")]
    [InlineData("""{"cost":{"amount":"1"}}""")]
    [InlineData("""{"cost":{"amount":1e400}}""")]
    [InlineData("""{"cost":{"currency":"\ud800"}}""")]
    public void Values_of_the_wrong_kind_make_the_text_unreadable(string json)
    {
        Assert.Throws<FormatException>(() => JsonRecord.Fill(new Entry(), json));
    }
}
