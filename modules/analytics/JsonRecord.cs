using System.Text.Encodings.Web;
using System.Text.Json;

namespace Corvane.Analytics;

/// <summary>Writing and reading <see cref="IJsonRecord"/>s and their fields.</summary>
/// <remarks>Records are written compactly and without escaping beyond what JSON needs, so a person can still read
/// them inside the preferences file. Numbers go through the writer and reader directly: 64-bit integers stay exact
/// and floats use the invariant form. A present key with a value of the wrong kind, JSON null included, makes the
/// whole text unreadable rather than half-filling the record.</remarks>
public static class JsonRecord
{
    private static readonly JsonWriterOptions s_options = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    /// <summary>The record as one compact JSON object.</summary>
    public static string ToJson(IJsonRecord record)
    {
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer, s_options))
        {
            WriteObject(writer, record);
        }
        return System.Text.Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
    }

    /// <summary>Fills <paramref name="record"/> from <paramref name="json"/>; throws <see cref="JsonException"/> or
    /// <see cref="FormatException"/> when the text is not a readable record.</summary>
    public static void Fill(IJsonRecord record, string json)
    {
        try
        {
            using var document = JsonDocument.Parse(json);
            ReadObject(document.RootElement, "the record", record);
        }
        // a lone surrogate, in the text itself or written as an escape, is text no reader can turn into a string
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            throw new FormatException("the record holds text that is not valid Unicode: " + e.Message, e);
        }
    }

    public static void WriteObject(Utf8JsonWriter writer, IJsonRecord record)
    {
        writer.WriteStartObject();
        record.WriteFields(writer);
        writer.WriteEndObject();
    }

    /// <summary>Writes a nested record under <paramref name="name"/>.</summary>
    public static void WriteRecord(Utf8JsonWriter writer, string name, IJsonRecord record)
    {
        writer.WritePropertyName(name);
        WriteObject(writer, record);
    }

    /// <summary>Writes a text field; an absent text is written as an empty string.</summary>
    public static void WriteText(Utf8JsonWriter writer, string name, string? value) => writer.WriteString(name, value ?? "");

    public static void WriteTextList(Utf8JsonWriter writer, string name, IReadOnlyList<string?> values)
    {
        writer.WriteStartArray(name);
        foreach (var value in values) writer.WriteStringValue(value ?? "");
        writer.WriteEndArray();
    }

    public static void Read(JsonElement record, string name, ref string? field)
    {
        if (TryGet(record, name, JsonValueKind.String, out var value)) field = value.GetString();
    }

    public static void Read(JsonElement record, string name, ref bool field)
    {
        if (!record.TryGetProperty(name, out var value)) return;
        field = value.ValueKind switch
        {
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            _ => throw WrongKind(name, "true or false", value),
        };
    }

    public static void Read(JsonElement record, string name, ref int field)
    {
        if (!TryGet(record, name, JsonValueKind.Number, out var value)) return;
        field = value.TryGetInt32(out var number) ? number : throw WrongKind(name, "a 32-bit integer", value);
    }

    public static void Read(JsonElement record, string name, ref double field)
    {
        if (!TryGet(record, name, JsonValueKind.Number, out var value)) return;
        // a number beyond the range of a double reads as infinity, which no record could write back or send
        var number = value.GetDouble();
        field = double.IsFinite(number) ? number : throw WrongKind(name, "a finite number", value);
    }

    /// <summary>Reads an encoded instant exactly (see <see cref="EncodedInstant"/>).</summary>
    public static void ReadInstant(JsonElement record, string name, ref long field)
    {
        if (!TryGet(record, name, JsonValueKind.Number, out var value)) return;
        field = value.TryGetInt64(out var number) && EncodedInstant.IsReadable(number)
            ? number
            : throw WrongKind(name, "an encoded instant", value);
    }

    /// <summary>Replaces the contents of <paramref name="field"/> with the strings of the array under <paramref name="name"/>.</summary>
    public static void ReadTextList(JsonElement record, string name, List<string> field)
    {
        if (!TryGet(record, name, JsonValueKind.Array, out var value)) return;
        field.Clear();
        foreach (var item in value.EnumerateArray())
            field.Add(item.ValueKind == JsonValueKind.String ? item.GetString()! : throw WrongKind(name + "[]", "a string", item));
    }

    /// <summary>Fills a nested record from the object under <paramref name="name"/>.</summary>
    public static void ReadRecord(JsonElement record, string name, IJsonRecord field)
    {
        if (record.TryGetProperty(name, out var value)) ReadObject(value, name, field);
    }

    private static void ReadObject(JsonElement value, string name, IJsonRecord record)
    {
        if (value.ValueKind != JsonValueKind.Object) throw WrongKind(name, "an object", value);
        record.ReadFields(value);
    }

    private static bool TryGet(JsonElement record, string name, JsonValueKind kind, out JsonElement value)
    {
        if (!record.TryGetProperty(name, out value)) return false;
        return value.ValueKind == kind ? true : throw WrongKind(name, kind.ToString().ToLowerInvariant(), value);
    }

    private static FormatException WrongKind(string name, string expected, JsonElement value) =>
        new($"\"{name}\" holds {value.ValueKind.ToString().ToLowerInvariant()}, expected {expected}");
}
