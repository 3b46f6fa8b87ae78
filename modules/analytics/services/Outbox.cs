using System.Buffers;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Corvane.Analytics.Services;

/// <summary>A JSON-lines record of every call a service client makes, in order, so a person can read exactly what
/// would leave the device. Kept in "outbox/NAME.jsonl" of the data directory, or in memory when there is none.</summary>
/// <remarks>Each line is written with one append and flushed. A process killed in the middle of a line leaves a
/// partial last line; it is cut off before the next append, so every line of the file is valid JSON. Secrets are
/// written only as "set" or "unset" (<see cref="Secret"/>).</remarks>
public sealed class Outbox
{
    public const string FOLDER = "outbox";

    private static readonly JsonWriterOptions s_options = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    private readonly string? m_path;
    private readonly List<string> m_lines = new();
    private readonly ArrayBufferWriter<byte> m_buffer = new();
    private bool m_repaired;
    private bool m_failureReported;

    /// <summary>The outbox of <paramref name="name"/> in <paramref name="dataDirectory"/>; memory only without one.</summary>
    public Outbox(string? dataDirectory, string name)
    {
        Name = name;
        if (!string.IsNullOrEmpty(dataDirectory)) m_path = Path.Combine(dataDirectory, FOLDER, name + ".jsonl");
    }

    public string Name { get; }

    /// <summary>The file, or none for a memory-only outbox.</summary>
    public string? FilePath => m_path;

    /// <summary>The lines appended by this process.</summary>
    public IReadOnlyList<string> Lines => m_lines;

    /// <summary>How a key, token or app id appears in the outbox and the logs.</summary>
    public static string Secret(string? value) => string.IsNullOrWhiteSpace(value) ? "unset" : "set";

    /// <summary>Appends one line: the object {"call": <paramref name="call"/>, ...} whose other members
    /// <paramref name="writeMembers"/> writes.</summary>
    public void Append(string call, Action<Utf8JsonWriter>? writeMembers = null)
    {
        m_buffer.Clear();
        using (var writer = new Utf8JsonWriter(m_buffer, s_options))
        {
            writer.WriteStartObject();
            writer.WriteString("call", call);
            writeMembers?.Invoke(writer);
            writer.WriteEndObject();
        }
        var line = Encoding.UTF8.GetString(m_buffer.WrittenSpan);
        m_lines.Add(line);
        if (m_path != null) WriteLine(line);
    }

    /// <remarks>A write the disk refuses (full, over quota) is taken back to the end of the last whole line, so the
    /// file never holds half a call; the call stays in <see cref="Lines"/>, and the file is said to be unwritable once
    /// per outbox.</remarks>
    private void WriteLine(string line)
    {
        FileStream? stream = null;
        long end = -1;
        try
        {
            stream = JsonLinesFile.OpenForAppend(m_path!);
            if (!m_repaired)
            {
                var whole = JsonLinesFile.EndOfLastLine(stream);
                if (whole != stream.Length) stream.SetLength(whole);
                stream.Seek(0, SeekOrigin.End);
                m_repaired = true;
            }
            end = stream.Length;
            stream.Write(Encoding.UTF8.GetBytes(line + "\n"));
            stream.Flush();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            TakeBack(stream, end);
            if (m_failureReported) return;
            m_failureReported = true;
            AnalyticsDebug.LogWarning("The outbox " + m_path + " cannot be written (" + e.Message + "); its calls are kept in memory only");
        }
        finally
        {
            DisposeQuietly(stream);
        }
    }

    /// <summary>Cuts the file back to <paramref name="end"/> after a failed write; where even that fails, the next
    /// append looks for the end of the last whole line first.</summary>
    private void TakeBack(FileStream? stream, long end)
    {
        if (stream == null || end < 0) return;
        try
        {
            stream.SetLength(end);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            m_repaired = false;
        }
    }

    /// <summary>Closing flushes what is buffered, which a full disk refuses again: the write has been taken back.</summary>
    internal static void DisposeQuietly(FileStream? stream)
    {
        try
        {
            stream?.Dispose();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }

    /// <summary>Writes <paramref name="map"/> as a JSON object under <paramref name="name"/>, keeping value types.</summary>
    public static void WriteMap(Utf8JsonWriter writer, string name, IEnumerable<KeyValuePair<string, PropertyValue>>? map)
    {
        if (map == null)
        {
            writer.WriteNull(name);
            return;
        }
        writer.WriteStartObject(name);
        foreach (var (key, value) in map)
        {
            writer.WritePropertyName(key);
            WriteValue(writer, value);
        }
        writer.WriteEndObject();
    }

    public static void WriteValue(Utf8JsonWriter writer, PropertyValue value)
    {
        switch (value.Kind)
        {
            case EPropertyKind.TEXT: writer.WriteStringValue(value.AsText); break;
            case EPropertyKind.BOOL: writer.WriteBooleanValue(value.AsBool); break;
            case EPropertyKind.INT: writer.WriteNumberValue(value.AsInt); break;
            // JSON has no NaN or infinity: those keep their text form
            case EPropertyKind.DOUBLE when double.IsFinite(value.AsDouble): writer.WriteNumberValue(value.AsDouble); break;
            case EPropertyKind.DOUBLE: writer.WriteStringValue(value.ToText()); break;
            default: writer.WriteNullValue(); break;
        }
    }
}
