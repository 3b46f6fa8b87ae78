using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;
using Engine.Hosting;
using Engine.Logging;

namespace Engine.Storage;

/// <summary>String, integer and float values by key, kept in one JSON file in the data directory.</summary>
/// <remarks>Writes go to a temporary file that is flushed to disk and then renamed over the old one, so a crash at
/// any instant leaves either the old or the new file. A file that cannot be read is moved aside (kept), a warning
/// names it, and the store starts empty. The world saves the store on pause and on quit.</remarks>
public sealed class Preferences
{
    public const string FileName = "preferences.json";

    // Stored records are JSON text inside the file; escaping only what JSON requires keeps them readable by a person.
    private static readonly JsonWriterOptions WriterOptions = new() { Indented = true, Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    private readonly Dictionary<string, object> _values = new(StringComparer.Ordinal);
    private readonly List<string> _order = new();
    private readonly string? _path;
    private bool _dirty;

    private Preferences(string? path) => _path = path;

    /// <summary>A store that is never written to disk.</summary>
    public static Preferences InMemory() => new(null);

    /// <summary>Opens (or starts) the store kept at <paramref name="path"/>.</summary>
    public static Preferences Open(string path, Log log, IClock clock)
    {
        var prefs = new Preferences(path);
        prefs.Load(log, clock);
        return prefs;
    }

    public string? FilePath => _path;

    public bool HasKey(string key) => _values.ContainsKey(key);

    public string GetString(string key, string defaultValue = "") =>
        _values.TryGetValue(key, out var v) && v is string s ? s : defaultValue;

    public int GetInt(string key, int defaultValue = 0) =>
        _values.TryGetValue(key, out var v) && v is int i ? i : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        _values.TryGetValue(key, out var v) && v is float f ? f : defaultValue;

    public void SetString(string key, string value) => Set(key, value ?? "");
    public void SetInt(string key, int value) => Set(key, value);

    /// <summary>Stores a finite float; NaN and infinities are refused because the file could not hold them.</summary>
    public void SetFloat(string key, float value)
    {
        if (!float.IsFinite(value))
            throw new ArgumentOutOfRangeException(nameof(value), value, $"the preference '{key}' must be a finite number");
        Set(key, value);
    }

    public void DeleteKey(string key)
    {
        if (_values.Remove(key))
        {
            _order.Remove(key);
            _dirty = true;
        }
    }

    public void DeleteAll()
    {
        _values.Clear();
        _order.Clear();
        _dirty = true;
    }

    private void Set(string key, object value)
    {
        ArgumentException.ThrowIfNullOrEmpty(key);
        if (!_values.ContainsKey(key)) _order.Add(key);
        _values[key] = value;
        _dirty = true;
    }

    /// <summary>Writes the store to disk if anything changed since the last save.</summary>
    public void Save()
    {
        if (_path == null || !_dirty) return;
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(_path))!);
        var temporary = _path + ".tmp";
        using (var stream = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            using (var writer = new Utf8JsonWriter(stream, WriterOptions))
                Write(writer);
            stream.Flush(flushToDisk: true);
        }
        File.Move(temporary, _path, overwrite: true);
        _dirty = false;
    }

    private void Write(Utf8JsonWriter writer)
    {
        // one section per type keeps ints and floats apart and the file readable
        writer.WriteStartObject();
        WriteSection<string>(writer, "strings", (w, k, v) => w.WriteString(k, v));
        WriteSection<int>(writer, "ints", (w, k, v) => w.WriteNumber(k, v));
        WriteSection<float>(writer, "floats", (w, k, v) => w.WriteNumber(k, v));
        writer.WriteEndObject();
    }

    private void WriteSection<T>(Utf8JsonWriter writer, string name, Action<Utf8JsonWriter, string, T> write)
    {
        writer.WriteStartObject(name);
        foreach (var key in _order)
            if (_values[key] is T value) write(writer, key, value);
        writer.WriteEndObject();
    }

    private void Load(Log log, IClock clock)
    {
        if (_path == null || !File.Exists(_path)) return;
        try
        {
            var root = JsonNode.Parse(File.ReadAllText(_path)) as JsonObject
                       ?? throw new FormatException("the top level is not an object");
            ReadSection(root, "strings", n => n.GetValue<string>());
            ReadSection(root, "ints", n => n.GetValue<int>());
            ReadSection(root, "floats", ReadFiniteFloat);
        }
        // a duplicated key surfaces as an ArgumentException from the JSON object
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException or ArgumentException or IOException)
        {
            _values.Clear();
            _order.Clear();
            var aside = $"{_path}.unreadable-{clock.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture)}";
            try
            {
                File.Move(_path, aside, overwrite: true);
                log.Warning($"The preferences file {_path} could not be read ({e.Message}); it was kept as {aside} and the game starts with empty preferences.");
            }
            catch (IOException moveError)
            {
                log.Warning($"The preferences file {_path} could not be read ({e.Message}) nor moved aside ({moveError.Message}); the game starts with empty preferences.");
            }
        }
        _dirty = false;
    }

    private static object ReadFiniteFloat(JsonNode node)
    {
        var value = node.GetValue<float>();
        // a number beyond float range reads as infinity, which no later save could write back
        return float.IsFinite(value) ? value : throw new FormatException($"\"{node.GetPath()}\" is out of range for a float");
    }

    private void ReadSection(JsonObject root, string name, Func<JsonNode, object> read)
    {
        if (!root.TryGetPropertyValue(name, out var node) || node == null) return;
        if (node is not JsonObject section) throw new FormatException($"\"{name}\" is not an object");
        foreach (var (key, value) in section)
        {
            if (value == null) throw new FormatException($"\"{name}.{key}\" is null");
            if (!_values.ContainsKey(key)) _order.Add(key);
            _values[key] = read(value);
        }
    }
}
