using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;
using Engine.Hosting;
using Engine.Logging;

namespace Engine.Storage;

/// <summary>String, integer and float values by key, kept in one JSON file in the data directory.</summary>
/// <remarks>Writes go to a temporary file that is flushed to disk and renamed over the old one, and the directory is
/// flushed after the rename, so a crash or power cut at any instant leaves either the old or the new file. A file that
/// cannot be read (corrupt, unreadable, not a regular file, absurdly large) is moved aside under a name of its own, a
/// warning names it, and the store starts empty; a file that reads but holds some entries that do not (a value of
/// another type, out of range, a key given twice) is moved aside likewise, the warning names the entries dropped, and
/// the store keeps every other entry and saves them at once. A file that cannot be moved aside is left untouched and
/// the store lives in memory for the session. The world saves the store on pause and on quit.</remarks>
public sealed class Preferences
{
    public const string FileName = "preferences.json";

    // Stored records are JSON text inside the file; escaping only what JSON requires keeps them readable by a person.
    private static readonly JsonWriterOptions WriterOptions = new() { Indented = true, Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    private readonly Dictionary<string, object> _values = new(StringComparer.Ordinal);
    private readonly List<string> _order = new();
    private readonly string? _path;
    private readonly Log? _log;
    private bool _dirty;

    // what the file found at start held that could not be read: keys whose value was dropped, and whether anything
    // was lost whose keys cannot be told (the whole file, a section that is not an object)
    private readonly HashSet<string> _unreadKeys = new(StringComparer.Ordinal);
    private bool _unreadUnknown;

    private Preferences(string? path, Log? log)
    {
        _path = path;
        _log = log;
        IsInMemory = path == null;
    }

    /// <summary>A store that is never written to disk.</summary>
    public static Preferences InMemory() => new(null, null);

    /// <summary>Opens (or starts) the store kept at <paramref name="path"/>.</summary>
    /// <param name="readOnly">Read the file but never write it, nor move it aside: the directory is only read this session.</param>
    public static Preferences Open(string path, Log log, IClock clock, bool readOnly = false)
    {
        var prefs = new Preferences(path, log);
        prefs.Load(log, clock, readOnly);
        if (readOnly) prefs.IsInMemory = true;
        return prefs;
    }

    /// <summary>The file the store was opened from, or none for a store made in memory.</summary>
    public string? FilePath => _path;

    /// <summary>Whether nothing is written to disk: made so, opened read-only, or because the file found at start could
    /// be neither read nor moved aside (and must not be overwritten).</summary>
    public bool IsInMemory { get; private set; }

    public bool HasKey(string key) => _values.ContainsKey(key);

    /// <summary>Whether <paramref name="key"/> has no value because the file found at start held something under it
    /// that could not be read (a value of another type, out of range, the key given twice), or could not be read at
    /// all, so that it may have held the key. Setting the key since clears this.</summary>
    /// <remarks>For a reader to whom "nothing stored" means a default that is not the cautious answer.</remarks>
    public bool WasUnreadable(string key) => !_values.ContainsKey(key) && (_unreadUnknown || _unreadKeys.Contains(key));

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
    /// <param name="last">The session's last save (on quit): a failure then says that the unsaved changes are lost.</param>
    /// <returns>Whether the values are on disk. A save that fails (full disk, quota reached, read-only directory) is
    /// one warning naming the file, however many saves fail after it; the values stay in memory, the file on disk
    /// stays as it was, and the next save tries again (a save that works after failures says so).</returns>
    public bool Save(bool last = false)
    {
        if (IsInMemory || _path is not { } path) return false;
        if (!_dirty) return true;
        var temporary = path + ".tmp";
        try
        {
            var directory = Path.GetDirectoryName(Path.GetFullPath(path))!;
            if (!Directory.Exists(directory))
            {
                Directory.CreateDirectory(directory);
                // a new directory is itself an entry of its parent, which must reach the disk too
                if (Path.GetDirectoryName(directory) is { } parent) StoredFile.SyncDirectory(parent);
            }
            // whatever lies at the temporary name (a leftover, or a named pipe that would block the open) is ours to
            // replace; the new file is made afresh so that nothing but a plain file is ever written
            if (File.Exists(temporary)) File.Delete(temporary);
            using (var stream = new FileStream(temporary, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                using (var writer = new Utf8JsonWriter(stream, WriterOptions))
                    Write(writer);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temporary, path, overwrite: true);
            // the rename lives in the directory: until the directory is on disk, a power cut can undo it
            StoredFile.SyncDirectory(directory);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            TryDelete(temporary);
            if (last)
                _log?.Warning($"The preferences could not be saved to {path}: {e.Message}; the changes since the last save are lost, and the file keeps what it held.");
            else if (!_saveFailing)
                _log?.Warning($"The preferences could not be saved to {path}: {e.Message}; the values are kept in memory and saved again at the next pause or quit.");
            _saveFailing = true;
            return false;
        }
        if (_saveFailing) _log?.Info($"The preferences were saved to {path} after all.");
        _saveFailing = false;
        _dirty = false;
        return true;
    }

    private bool _saveFailing;

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // a leftover temporary file is harmless: the next save replaces it and a load never reads it
        }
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

    private void Load(Log log, IClock clock, bool readOnly)
    {
        if (_path == null) return;
        List<string> dropped;
        try
        {
            var bytes = StoredFile.ReadAllBytes(_path);
            var text = bytes.AsMemory(bytes.Length - StoredFile.WithoutByteOrderMark(bytes).Length);
            using var document = JsonDocument.Parse(text);
            if (document.RootElement.ValueKind != JsonValueKind.Object) throw new FormatException("the top level is not an object");
            dropped = PreferencesFileEntries.Read(document.RootElement, (key, value) =>
            {
                _order.Add(key);
                _values[key] = value;
            }, key =>
            {
                if (key == null) _unreadUnknown = true;
                else _unreadKeys.Add(key);
            });
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            // a first launch: nothing stored yet
            return;
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException or IOException
                                      or UnauthorizedAccessException)
        {
            _values.Clear();
            _order.Clear();
            _unreadUnknown = true;
            SetAside($"could not be read ({OneLine(e.Message)})", "the game starts with empty preferences", log, clock, readOnly);
            return;
        }
        if (dropped.Count == 0) return;

        // one bad entry (a hand edit, a value of another type) costs only itself: the player's other choices stay
        var list = dropped.Count <= MaxNamedEntries
            ? string.Join("; ", dropped)
            : string.Join("; ", dropped.Take(MaxNamedEntries)) + $"; and {dropped.Count - MaxNamedEntries} more";
        var kept = _values.Count == 1 ? "the 1 entry that could" : $"the {_values.Count} entries that could";
        if (SetAside($"held entries that could not be read ({list})", $"the game goes on with {kept}", log, clock, readOnly))
        {
            // the file now lies aside: what was kept goes to disk at once, not only at the next pause or quit
            _dirty = true;
            Save();
        }
    }

    /// <summary>At most this many dropped entries are named in the warning; a file can hold thousands.</summary>
    private const int MaxNamedEntries = 10;

    /// <summary>A reason fit for one line of the log: the parser's messages may quote whole lines of the file.</summary>
    private static string OneLine(string message)
    {
        var line = string.Concat(message.Select(c => char.IsControl(c) ? ' ' : c));
        return line.Length <= 300 ? line : line[..300] + "...";
    }

    /// <summary>Moves the file aside under a name of its own and warns; returns whether it was moved. A file that
    /// cannot be moved (or may not be, in a directory that is only read) is left as it is and never overwritten.</summary>
    private bool SetAside(string problem, string outcome, Log log, IClock clock, bool readOnly)
    {
        var path = _path!;
        if (readOnly)
        {
            IsInMemory = true;
            log.Warning($"The preferences file {path} {problem}; it is left as it is, and {outcome}, kept in memory only this session.");
            return false;
        }
        var aside = AsideName(path, clock);
        try
        {
            // never over another file: the one kept from an earlier launch is as precious as this one
            if (Directory.Exists(path) && new FileInfo(path).LinkTarget == null) Directory.Move(path, aside);
            else File.Move(path, aside, overwrite: false);
            log.Warning($"The preferences file {path} {problem}; it was kept as {aside} and {outcome}.");
            return true;
        }
        catch (Exception moveError) when (moveError is IOException or UnauthorizedAccessException)
        {
            IsInMemory = true;
            log.Warning($"The preferences file {path} {problem}, and could not be moved aside ({moveError.Message}); "
                        + $"it is left as it is, and {outcome}, kept in memory only this session.");
            return false;
        }
    }

    /// <summary>A name next to <paramref name="path"/> that nothing uses yet: the time, and a counter when two files
    /// are set aside within one second (a headless clock starts every launch at the same instant).</summary>
    private static string AsideName(string path, IClock clock)
    {
        var stem = $"{path}.unreadable-{clock.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture)}";
        var name = stem;
        for (var n = 2; Taken(name); n++) name = $"{stem}-{n}";
        return name;
    }

    private static bool Taken(string path) => Path.Exists(path) || new FileInfo(path).LinkTarget != null;
}
