using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace Corvane.Analytics;

/// <summary>Lists as JSON: the object {"list":[...]} of a one-field wrapper, the form the module's stores use.</summary>
public static class JsonListUtility
{
    private static readonly JsonSerializerOptions s_compact = Options(indented: false);
    private static readonly JsonSerializerOptions s_indented = Options(indented: true);

    public static string ToJson<T>(List<T> list, bool prettyPrint) =>
        JsonSerializer.Serialize(new Wrapper<T> { list = list }, TypeOf<T>(prettyPrint ? s_indented : s_compact));

    /// <summary>The list in <paramref name="json"/>; an object without a "list" key (the "{}" a fresh install reads)
    /// is an empty list. Throws <see cref="JsonException"/> when the text is not such an object (JSON null and a null
    /// list included).</summary>
    public static List<T> FromJson<T>(string json)
    {
        Wrapper<T>? wrapper;
        try
        {
            wrapper = JsonSerializer.Deserialize(json, TypeOf<T>(s_compact));
        }
        // a lone surrogate is text that no JSON reader takes in
        catch (ArgumentException e)
        {
            throw new JsonException("the list text is not valid Unicode: " + e.Message, e);
        }
        if (wrapper == null) throw new JsonException("the list text holds null");
        return wrapper.list ?? throw new JsonException("the list text holds a null \"list\"");
    }

    /// <summary>The description of a list of <typeparamref name="T"/>, made when the modules are built: lists of texts and
    /// of numbers are described.</summary>
    private static JsonTypeInfo<Wrapper<T>> TypeOf<T>(JsonSerializerOptions options) =>
        options.TryGetTypeInfo(typeof(Wrapper<T>), out var type)
            ? (JsonTypeInfo<Wrapper<T>>)type
            : throw new NotSupportedException($"lists of {typeof(T).Name} are not stored");

    private static JsonSerializerOptions Options(bool indented) => new()
    {
        TypeInfoResolver = ModulesJsonContext.Default,
        IncludeFields = true,
        WriteIndented = indented,
        Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        Converters = { new FiniteDouble(), new FiniteSingle() },
    };

    // A number beyond the range of its type reads as infinity, which no list could write back: it is unreadable.
    private sealed class FiniteDouble : JsonConverter<double>
    {
        public override double Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) =>
            reader.GetDouble() is var value && double.IsFinite(value) ? value : throw new JsonException("a number is beyond the range of a double");

        public override void Write(Utf8JsonWriter writer, double value, JsonSerializerOptions options) => writer.WriteNumberValue(value);
    }

    private sealed class FiniteSingle : JsonConverter<float>
    {
        public override float Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) =>
            reader.GetSingle() is var value && float.IsFinite(value) ? value : throw new JsonException("a number is beyond the range of a float");

        public override void Write(Utf8JsonWriter writer, float value, JsonSerializerOptions options) => writer.WriteNumberValue(value);
    }

    internal sealed class Wrapper<T>
    {
        public List<T>? list = new();
    }
}
