using System.Text.Json;

namespace Corvane.Analytics;

/// <summary>Lists as JSON: the object {"list":[...]} of a one-field wrapper, the form the module's stores use.</summary>
public static class JsonListUtility
{
    private static readonly JsonSerializerOptions s_compact = Options(indented: false);
    private static readonly JsonSerializerOptions s_indented = Options(indented: true);

    public static string ToJson<T>(List<T> list, bool prettyPrint) =>
        JsonSerializer.Serialize(new Wrapper<T> { list = list }, prettyPrint ? s_indented : s_compact);

    /// <summary>The list in <paramref name="json"/>; an object without a "list" key (the "{}" a fresh install reads)
    /// is an empty list. Throws <see cref="JsonException"/> when the text is not such an object (JSON null and a null
    /// list included).</summary>
    public static List<T> FromJson<T>(string json)
    {
        var wrapper = JsonSerializer.Deserialize<Wrapper<T>>(json, s_compact)
                      ?? throw new JsonException("the list text holds null");
        return wrapper.list ?? throw new JsonException("the list text holds a null \"list\"");
    }

    private static JsonSerializerOptions Options(bool indented) => new()
    {
        IncludeFields = true,
        WriteIndented = indented,
        Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    private sealed class Wrapper<T>
    {
        public List<T>? list = new();
    }
}
