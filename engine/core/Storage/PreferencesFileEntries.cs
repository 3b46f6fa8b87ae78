using System.Text.Encodings.Web;
using System.Text.Json;

namespace Engine.Storage;

/// <summary>The entries of a parsed preferences file, one section per type ("strings", "ints", "floats"), each entry
/// read on its own so that a bad one costs only itself.</summary>
internal static class PreferencesFileEntries
{
    /// <summary>Reads every entry that holds a value of its section's type; returns what was dropped and why. A key
    /// given twice (in one section or in two) is dropped with every copy, since no copy is more the player's than
    /// another.</summary>
    /// <param name="droppedKey">Hears every key given in the file whose value was dropped, and none for a part of the
    /// file whose keys could not even be told (a section that is not an object, a key that is not valid text).</param>
    public static List<string> Read(JsonElement root, Action<string, object> keep, Action<string?> droppedKey)
    {
        var dropped = new List<string>();
        var entries = new List<(string Key, object Value, string Where)>();
        // every key given, read or not: a key given twice is dropped even when only one copy reads
        var given = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var name in (ReadOnlySpan<string>)["strings", "ints", "floats"])
        {
            var copies = root.EnumerateObject().Where(p => NameIs(p, name)).Select(p => p.Value).ToList();
            if (copies.Count > 1)
            {
                dropped.Add($"\"{name}\" is given {copies.Count} times");
                foreach (var copy in copies) KeysOf(copy, droppedKey);
                continue;
            }
            // a missing or null section holds nothing
            if (copies.Count == 0 || copies[0].ValueKind == JsonValueKind.Null) continue;
            if (copies[0].ValueKind != JsonValueKind.Object)
            {
                dropped.Add($"\"{name}\" is not an object");
                droppedKey(null);
                continue;
            }
            foreach (var property in copies[0].EnumerateObject())
            {
                string key;
                try
                {
                    key = property.Name;
                }
                catch (InvalidOperationException)
                {
                    dropped.Add($"a key of \"{name}\" that is not valid text");
                    droppedKey(null);
                    continue;
                }
                given[key] = given.GetValueOrDefault(key) + 1;
                var where = $"{name}.{Quoted(key)}";
                if (ReadValue(name, property.Value) is { } value) entries.Add((key, value, where));
                else
                {
                    dropped.Add($"{where} is {Expected(name, property.Value)}");
                    droppedKey(key);
                }
            }
        }

        foreach (var (key, value, where) in entries)
        {
            if (given[key] > 1)
            {
                dropped.Add($"{where} is given more than once");
                droppedKey(key);
                continue;
            }
            keep(key, value);
        }
        return dropped;
    }

    /// <summary>Tells <paramref name="droppedKey"/> every key of a dropped section; none when they cannot be told.</summary>
    private static void KeysOf(JsonElement section, Action<string?> droppedKey)
    {
        if (section.ValueKind == JsonValueKind.Null) return;
        if (section.ValueKind != JsonValueKind.Object)
        {
            droppedKey(null);
            return;
        }
        foreach (var property in section.EnumerateObject())
        {
            try
            {
                droppedKey(property.Name);
            }
            catch (InvalidOperationException)
            {
                droppedKey(null);
            }
        }
    }

    /// <summary>Whether the property is called <paramref name="name"/>; one whose name is not valid text is no section
    /// of ours and, as other unknown names, is ignored.</summary>
    private static bool NameIs(JsonProperty property, string name)
    {
        try
        {
            return property.NameEquals(name);
        }
        catch (InvalidOperationException)
        {
            return false;
        }
    }

    /// <summary>The entry's value as its section stores it, or none when it holds something else.</summary>
    private static object? ReadValue(string section, JsonElement element)
    {
        try
        {
            return section switch
            {
                "strings" => element.ValueKind == JsonValueKind.String ? element.GetString() : null,
                "ints" => element.ValueKind == JsonValueKind.Number && element.TryGetInt32(out var i) ? i : null,
                // a number beyond float range reads as infinity, which no later save could write back
                _ => element.ValueKind == JsonValueKind.Number && element.TryGetSingle(out var f) && float.IsFinite(f) ? f : null,
            };
        }
        catch (InvalidOperationException)
        {
            // text that is not valid UTF-8, or an escaped lone surrogate
            return null;
        }
    }

    private static string Expected(string section, JsonElement element) => element.ValueKind switch
    {
        JsonValueKind.Null => "null",
        JsonValueKind.String when section == "strings" => "not valid text",
        JsonValueKind.Number when section == "ints" => "not a whole number of 32 bits",
        JsonValueKind.Number => "beyond the range of a float",
        _ => section switch { "strings" => "not text", "ints" => "not a whole number", _ => "not a number" },
    };

    /// <summary>A key as JSON writes it, so that a warning stays one line whatever the key holds.</summary>
    private static string Quoted(string key) =>
        "\"" + JsonEncodedText.Encode(key, JavaScriptEncoder.UnsafeRelaxedJsonEscaping) + "\"";
}
