using System.Globalization;
using System.Net;
using System.Text;
using System.Text.Json;
using Engine;
using Engine.Storage;

namespace Corvane.Analytics.Services;

/// <summary>Uploads Amplitude events in batches to the HTTP V2 endpoint, keeping the unsent ones on disk across
/// launches.</summary>
/// <remarks>Requests run on the network stack's threads; their replies are handled on the main thread in the next
/// frame's continuation stage, so no frame waits for the network; only the quit waits, a bounded time, for the last
/// reply (<see cref="FinishUploads"/>). A batch stays stored until the service accepts it: network errors, 429 and
/// 5xx are retried with a doubling back-off on the world's clock; a batch the service rejects (400 and other client
/// errors) is dropped with a log line; one too large for it (413) is sent again in halves. Every event carries an
/// insert id, so a batch sent again after a lost reply or a crash is counted once.
/// The store is one event a line: each new event is appended, and the file is rewritten (through a temporary file)
/// only when a batch leaves the list, when events dropped for the cap pile up in it, or when it was found damaged.</remarks>
public sealed class AmplitudeUploader
{
    public const int MAX_UNSENT_EVENTS = 1000;
    public const int UPLOAD_THRESHOLD = 30;
    public const int MAX_BATCH_SIZE = 100;
    /// <summary>The largest store read whole; a larger one (a crash loop, a hand edit) is read from its end, keeping
    /// the newest events. A thousand events take a few MiB.</summary>
    public const int MAX_STORE_BYTES = 8 * 1024 * 1024;
    public static readonly TimeSpan UPLOAD_PERIOD = TimeSpan.FromSeconds(30);
    public static readonly TimeSpan MAX_BACKOFF = TimeSpan.FromSeconds(60);

    private readonly World m_world;
    private readonly string m_apiKey;
    private readonly string m_serverUrl;
    private readonly string? m_storePath;
    private readonly List<PendingEvent> m_events = new();
    private readonly HashSet<string> m_inFlight = new(StringComparer.Ordinal);
    // the batch on the wire in the order sent, since the service names the events it rejects by their index
    private readonly List<PendingEvent> m_batch = new();
    private readonly HttpClient m_http = new() { Timeout = TimeSpan.FromSeconds(30) };
    private Task<HttpResponseMessage>? m_request;
    private int m_requestSize;
    private int m_batchSize = MAX_BATCH_SIZE;
    private int m_failures;
    private bool m_backingOff;
    private bool m_periodScheduled;
    private int m_storedLines;
    private bool m_storeNeedsRewrite;
    private bool m_storeUnusable;
    private bool m_storeFailureReported;
    private int m_droppedUnreported;

    public AmplitudeUploader(World world, string apiKey, string serverUrl, string? storePath)
    {
        m_world = world;
        m_apiKey = apiKey;
        m_serverUrl = serverUrl;
        m_storePath = storePath;
        LoadStored();
        if (m_events.Count > 0) UploadNow();
    }

    /// <summary>Events not yet accepted by the service, oldest first.</summary>
    public IReadOnlyList<PendingEvent> unsent => m_events;

    /// <summary>The request on the wire, until its reply has been handed to the main thread; tests wait on it.</summary>
    internal Task? requestInFlight { get; private set; }

    /// <remarks>An event whose insert id already waits is a copy handed on again after a crash, and is not kept twice.</remarks>
    internal void Add(PendingEvent pending)
    {
        // what the service cannot read would cost the whole batch it travels in
        pending = pending with { json = MendLoneSurrogates(pending.json, out _) };
        foreach (var waiting in m_events)
            if (waiting.insertId == pending.insertId) return;
        m_events.Add(pending);
        var over = m_events.Count - MAX_UNSENT_EVENTS;
        if (over > 0)
        {
            for (var i = 0; i < over; i++) m_inFlight.Remove(m_events[i].insertId);
            m_events.RemoveRange(0, over);
            m_droppedUnreported += over;
        }
        // the file holds exactly what waits: events dropped for the cap leave it at once
        if (over > 0 || m_storedLines >= 2 * MAX_UNSENT_EVENTS) m_storeNeedsRewrite = true;
        if (m_storeNeedsRewrite) Rewrite();
        else Append(pending);
        if (m_events.Count >= UPLOAD_THRESHOLD) UploadNow();
        else SchedulePeriodicUpload();
    }

    /// <summary>Sends the oldest batch unless a request is on the wire or a back-off is running.</summary>
    public void UploadNow()
    {
        if (m_request != null || m_backingOff || m_events.Count == 0) return;
        ReportDropped();
        var count = Math.Min(m_batchSize, m_events.Count);
        var body = new StringBuilder(256 * count);
        body.Append("{\"api_key\":\"").Append(JsonEncodedText.Encode(m_apiKey).ToString()).Append("\",\"events\":[");
        m_inFlight.Clear();
        m_batch.Clear();
        for (var i = 0; i < count; i++)
        {
            if (i > 0) body.Append(',');
            body.Append(m_events[i].json);
            m_inFlight.Add(m_events[i].insertId);
            m_batch.Add(m_events[i]);
        }
        body.Append("]}");
        var content = new StringContent(body.ToString(), Encoding.UTF8, "application/json");
        var mainThread = m_world.MainThread;
        Task<HttpResponseMessage> request;
        try
        {
            request = m_http.PostAsync(m_serverUrl, content);
        }
        catch (Exception e) when (e is InvalidOperationException or UriFormatException)
        {
            AnalyticsDebug.LogError("Amplitude: cannot post to \"" + m_serverUrl + "\": " + e.Message);
            m_inFlight.Clear();
            return;
        }
        m_request = request;
        m_requestSize = count;
        requestInFlight = request.ContinueWith(done => mainThread.Post(_ => OnReply(done), null),
            CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }

    /// <summary>At quit: waits at most <paramref name="bound"/> for the request on the wire, handles its reply (and
    /// those of the batches an accepted one lets go next), so that what the service accepted leaves the store before
    /// the process ends. What is still unanswered at the bound stays stored and goes again at the next launch.</summary>
    /// <remarks>The one place that blocks the main thread: after the quit no frame would ever hand a reply over.</remarks>
    public void FinishUploads(TimeSpan bound)
    {
        ReportDropped();
        if (m_request == null) return;
        using var timeout = new CancellationTokenSource(bound);
        while (m_request is { } request)
        {
            if (!request.IsCompleted)
            {
                try
                {
                    Task.WaitAny([request], timeout.Token);
                }
                catch (OperationCanceledException)
                {
                    AnalyticsDebug.LogWarning(string.Format(CultureInfo.InvariantCulture,
                        "Amplitude: no reply within {0} s at quit; {1} events stay stored for the next launch", bound.TotalSeconds, m_events.Count));
                    return;
                }
            }
            OnReply(request);
        }
    }

    /// <summary>Handles the reply to <paramref name="done"/>, once: the quit may have handled it before the frame that
    /// was to.</summary>
    private void OnReply(Task<HttpResponseMessage> done)
    {
        if (!ReferenceEquals(done, m_request)) return;
        m_request = null;
        requestInFlight = null;
        var sent = m_requestSize;
        var status = done.IsCompletedSuccessfully ? done.Result.StatusCode : (HttpStatusCode?)null;
        var code = (int?)status;
        string? reply = null;
        if (done.IsCompletedSuccessfully)
        {
            // the client has read the whole answer before it completes the request, so this does not wait
            if (code == 400) reply = ReadBody(done.Result);
            done.Result.Dispose();
        }
        if (code is >= 200 and < 300)
        {
            m_failures = 0;
            // a size cut short by a 413 grows back, a batch accepted at a time
            if (m_batchSize < MAX_BATCH_SIZE) m_batchSize = Math.Min(MAX_BATCH_SIZE, m_batchSize * 2);
            Settle();
            if (m_events.Count > 0) UploadNow();
            return;
        }
        if (code == 400 && RejectedIndices(reply, sent) is { Count: > 0 } rejected)
        {
            DropRejected(rejected);
            if (m_events.Count > 0) UploadNow();
            return;
        }
        if (code == 413 && m_batchSize > 1)
        {
            m_batchSize = Math.Max(1, sent / 2);
            m_inFlight.Clear();
            UploadNow();
            return;
        }
        if (code is >= 400 and < 500 && code != 429)
        {
            AnalyticsDebug.LogError(string.Format(CultureInfo.InvariantCulture,
                "Amplitude rejected a batch of {0} events ({1} {2}); the batch is dropped", sent, code, status));
            Settle();
            if (m_events.Count > 0) UploadNow();
            return;
        }
        m_inFlight.Clear();
        m_failures++;
        var backoff = TimeSpan.FromSeconds(Math.Min(MAX_BACKOFF.TotalSeconds, Math.Pow(2, m_failures - 1)));
        var reason = code != null ? code.Value.ToString(CultureInfo.InvariantCulture) : done.Exception?.GetBaseException().Message ?? "no reply";
        AnalyticsDebug.LogWarning(string.Format(CultureInfo.InvariantCulture,
            "Amplitude upload failed ({0}); {1} events kept, next try in {2} s", reason, m_events.Count, backoff.TotalSeconds));
        m_backingOff = true;
        m_world.MainThread.Delay(backoff).ContinueWith(_ =>
        {
            m_backingOff = false;
            UploadNow();
        }, CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }

    private static string? ReadBody(HttpResponseMessage response)
    {
        try
        {
            return response.Content.ReadAsStringAsync().GetAwaiter().GetResult();
        }
        catch (Exception e) when (e is HttpRequestException or IOException or InvalidOperationException)
        {
            return null;
        }
    }

    /// <summary>The indices, within a batch of <paramref name="sent"/>, of the events a 400 answer names as invalid
    /// or missing fields, with what is wrong with each; none when the answer names none (a batch malformed as a whole).</summary>
    private static SortedDictionary<int, string>? RejectedIndices(string? reply, int sent)
    {
        if (string.IsNullOrEmpty(reply)) return null;
        var rejected = new SortedDictionary<int, string>();
        try
        {
            using var document = JsonDocument.Parse(reply);
            if (document.RootElement.ValueKind != JsonValueKind.Object) return null;
            foreach (var (list, what) in new[] { ("events_with_invalid_fields", "invalid"), ("events_with_missing_fields", "missing") })
            {
                if (!document.RootElement.TryGetProperty(list, out var fields) || fields.ValueKind != JsonValueKind.Object) continue;
                foreach (var field in fields.EnumerateObject())
                {
                    if (field.Value.ValueKind != JsonValueKind.Array) continue;
                    foreach (var index in field.Value.EnumerateArray())
                    {
                        if (index.ValueKind != JsonValueKind.Number || !index.TryGetInt32(out var i) || i < 0 || i >= sent) continue;
                        var reason = what + " \"" + field.Name + "\"";
                        rejected[i] = rejected.TryGetValue(i, out var earlier) ? earlier + ", " + reason : reason;
                    }
                }
            }
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            return null;
        }
        return rejected;
    }

    /// <summary>Drops the events of the batch the service rejected, one line each, and keeps the rest of it, first
    /// in the list, to be sent again.</summary>
    private void DropRejected(SortedDictionary<int, string> rejected)
    {
        var dropped = new HashSet<string>(StringComparer.Ordinal);
        foreach (var (index, reason) in rejected)
        {
            var pending = m_batch[index];
            dropped.Add(pending.insertId);
            AnalyticsDebug.LogError(string.Format(CultureInfo.InvariantCulture,
                "Amplitude rejected event {0} of a batch of {1} ({2}, insert id {3}): {4}; it is dropped and the rest of the batch is sent again",
                index, m_batch.Count, EventType(pending), pending.insertId, reason));
        }
        m_events.RemoveAll(e => dropped.Contains(e.insertId));
        m_inFlight.Clear();
        m_batch.Clear();
        Rewrite();
    }

    private static string EventType(PendingEvent pending)
    {
        try
        {
            using var document = JsonDocument.Parse(pending.json);
            return document.RootElement.TryGetProperty("event_type", out var type) && type.ValueKind == JsonValueKind.String
                ? type.GetString()! : "an event without a type";
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            return "an event that cannot be read";
        }
    }

    /// <summary>Removes the batch that was on the wire and rewrites the store without it.</summary>
    private void Settle()
    {
        m_events.RemoveAll(e => m_inFlight.Contains(e.insertId));
        m_inFlight.Clear();
        m_batch.Clear();
        Rewrite();
    }

    /// <summary>One line for all the events the cap dropped since the last one, said with the next batch sent.</summary>
    private void ReportDropped()
    {
        if (m_droppedUnreported == 0) return;
        AnalyticsDebug.LogWarning(string.Format(CultureInfo.InvariantCulture,
            "Amplitude: more than {0} events wait to be uploaded; the oldest {1} dropped", MAX_UNSENT_EVENTS, m_droppedUnreported));
        m_droppedUnreported = 0;
    }

    private void SchedulePeriodicUpload()
    {
        if (m_periodScheduled) return;
        m_periodScheduled = true;
        m_world.MainThread.Delay(UPLOAD_PERIOD).ContinueWith(_ =>
        {
            m_periodScheduled = false;
            UploadNow();
        }, CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }

    /// <summary>Adds one event at the end of the store.</summary>
    /// <remarks>A crash in the middle leaves a last line cut short, which the next launch drops and rewrites away; a
    /// write that fails may have done the same, so the next one rewrites the whole store instead.</remarks>
    private void Append(PendingEvent pending)
    {
        if (m_storePath == null || m_storeUnusable) return;
        FileStream? stream = null;
        long end = -1;
        try
        {
            stream = JsonLinesFile.OpenForAppend(m_storePath);
            end = stream.Length;
            stream.Write(Encoding.UTF8.GetBytes(pending.json + "\n"));
            stream.Flush();
            m_storedLines++;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // half a line is taken back where the disk allows; the rewrite that follows replaces the file whole
            if (stream != null && end >= 0)
            {
                try
                {
                    stream.SetLength(end);
                }
                catch (Exception again) when (again is IOException or UnauthorizedAccessException)
                {
                    // the next launch drops a last line cut short
                }
            }
            m_storeNeedsRewrite = true;
            ReportStoreFailure(e);
        }
        finally
        {
            Outbox.DisposeQuietly(stream);
        }
    }

    /// <summary>Rewrites the store through a temporary file, so a crash or a full disk leaves the old list or the new
    /// one, never a part of either.</summary>
    private void Rewrite()
    {
        if (m_storePath == null || m_storeUnusable) return;
        var temporary = m_storePath + ".tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(m_storePath)!);
            using (var stream = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                var writer = new StreamWriter(stream, new UTF8Encoding(false));
                foreach (var pending in m_events) writer.Write(pending.json + "\n");
                writer.Flush();
            }
            File.Move(temporary, m_storePath, overwrite: true);
            m_storedLines = m_events.Count;
            m_storeNeedsRewrite = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            try
            {
                File.Delete(temporary);
            }
            catch (Exception again) when (again is IOException or UnauthorizedAccessException)
            {
                // a leftover temporary file is never read, and the next rewrite replaces it
            }
            m_storeNeedsRewrite = true;
            ReportStoreFailure(e);
        }
    }

    /// <summary>Said once per launch: a disk that stays full would otherwise say it with every event.</summary>
    private void ReportStoreFailure(Exception e)
    {
        if (m_storeFailureReported) return;
        m_storeFailureReported = true;
        AnalyticsDebug.LogWarning("Amplitude: the unsent events cannot be stored in " + m_storePath + " (" + e.Message
                                  + "); they are kept in memory and stored again once the disk takes them");
    }

    /// <summary>Reads the store as it is kept: plain files only, of a sane size, one event a line.</summary>
    /// <remarks>Lines that cannot be read are dropped (one warning with their count), and the file is rewritten
    /// without them; a store that cannot be read at all is left as it is for a later launch, and this one keeps its
    /// events in memory.</remarks>
    private void LoadStored()
    {
        if (m_storePath == null) return;
        byte[] bytes;
        long trimmedFrom;
        try
        {
            bytes = ReadStore(m_storePath, out trimmedFrom);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            m_storeUnusable = true;
            AnalyticsDebug.LogWarning("Amplitude: the unsent events in " + m_storePath + " cannot be read (" + e.Message
                                      + "); the file is left as it is and this launch keeps its events in memory");
            return;
        }
        var unreadable = 0;
        var mended = 0;
        var lines = 0;
        // an editor may have put a byte-order mark in front of the first event
        var text = StoredFile.WithoutByteOrderMark(bytes);
        var rewrite = text.Length != bytes.Length || trimmedFrom > 0;
        while (text.Length > 0)
        {
            var newline = text.IndexOf((byte)'\n');
            var line = newline < 0 ? text : text[..newline];
            text = newline < 0 ? default : text[(newline + 1)..];
            if (line.Length == 0) continue;
            lines++;
            if (TryRead(line, out var wasMended) is { } pending)
            {
                m_events.Add(pending);
                if (wasMended) mended++;
            }
            else unreadable++;
        }
        m_storedLines = lines;
        if (trimmedFrom > 0)
            AnalyticsDebug.LogWarning(string.Format(CultureInfo.InvariantCulture,
                "Amplitude: the unsent events in {0} took {1} bytes, more than {2}; the oldest were dropped and the newest {3} kept",
                m_storePath, trimmedFrom, MAX_STORE_BYTES, m_events.Count));
        if (unreadable > 0)
            AnalyticsDebug.LogWarning(string.Format(CultureInfo.InvariantCulture, "Amplitude: {0} stored events could not be read and were dropped", unreadable));
        if (mended > 0)
            AnalyticsDebug.LogWarning(string.Format(CultureInfo.InvariantCulture,
                "Amplitude: {0} stored events held half of a UTF-16 surrogate pair, which no service can read; it was replaced by U+FFFD", mended));
        var over = m_events.Count - MAX_UNSENT_EVENTS;
        if (over > 0)
        {
            m_events.RemoveRange(0, over);
            AnalyticsDebug.LogWarning(string.Format(CultureInfo.InvariantCulture,
                "Amplitude: {0} stored events wait to be uploaded, more than {1}; the oldest {2} dropped", m_events.Count + over, MAX_UNSENT_EVENTS, over));
        }
        // a last line without its newline would swallow the next one appended
        if (rewrite || unreadable > 0 || mended > 0 || over > 0 || bytes.Length > 0 && bytes[^1] != (byte)'\n') Rewrite();
        if (m_events.Count > 0)
            AnalyticsDebug.Log(string.Format(CultureInfo.InvariantCulture, "Amplitude: {0} events from an earlier launch wait to be uploaded", m_events.Count));
    }

    /// <summary>The store's bytes; of a store larger than <see cref="MAX_STORE_BYTES"/>, its last whole lines within
    /// that size, with <paramref name="trimmedFrom"/> its length (0 when read whole).</summary>
    private static byte[] ReadStore(string path, out long trimmedFrom)
    {
        trimmedFrom = 0;
        var info = new FileInfo(path);
        // only a regular file has a length; anything else is left to the careful reader
        if (!info.Exists || info.Length <= MAX_STORE_BYTES || info.LinkTarget != null) return StoredFile.ReadAllBytes(path, MAX_STORE_BYTES);
        // opened for reading and writing, which does not wait for a writer should a pipe stand there after all
        using var stream = new FileStream(path, FileMode.Open, FileAccess.ReadWrite, FileShare.Read);
        if (!stream.CanSeek) throw new IOException("it is not a regular file");
        trimmedFrom = stream.Length;
        stream.Seek(-MAX_STORE_BYTES, SeekOrigin.End);
        var tail = new byte[MAX_STORE_BYTES];
        stream.ReadExactly(tail);
        // the first line is cut in two: what follows its end is whole
        var newline = Array.IndexOf(tail, (byte)'\n');
        return newline < 0 ? [] : tail[(newline + 1)..];
    }

    private static PendingEvent? TryRead(ReadOnlySpan<byte> line, out bool mended)
    {
        if (line.EndsWith((ReadOnlySpan<byte>)[(byte)'\r'])) line = line[..^1];
        var json = MendLoneSurrogates(Encoding.UTF8.GetString(line), out mended);
        try
        {
            using var document = JsonDocument.Parse(json);
            return document.RootElement.ValueKind == JsonValueKind.Object
                   && document.RootElement.TryGetProperty("insert_id", out var id) && id.ValueKind == JsonValueKind.String
                ? new PendingEvent(id.GetString()!, json)
                : null;
        }
        // a lone surrogate, written as an escape, is text no reader can turn into a string
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            return null;
        }
    }

    /// <summary>The JSON text with every escaped half of a surrogate pair that has no other half (\uD800 alone)
    /// replaced by the escape of U+FFFD: the text reads, but no service can take the string.</summary>
    internal static string MendLoneSurrogates(string json, out bool mended)
    {
        mended = false;
        if (!json.Contains("\\u", StringComparison.OrdinalIgnoreCase)) return json;
        StringBuilder? result = null;
        var copied = 0;
        for (var i = 0; i < json.Length; i++)
        {
            if (json[i] != '\\' || i + 1 >= json.Length) continue;
            if (json[i + 1] != 'u')
            {
                i++; // an escaped backslash or quote: the next character is not the start of an escape
                continue;
            }
            if (Escaped(json, i) is not { } unit) continue;
            if (char.IsHighSurrogate(unit) && Escaped(json, i + 6) is { } low && char.IsLowSurrogate(low))
            {
                i += 11;
                continue;
            }
            if (!char.IsSurrogate(unit))
            {
                i += 5;
                continue;
            }
            result ??= new StringBuilder(json.Length);
            result.Append(json, copied, i - copied).Append("\\uFFFD");
            copied = i + 6;
            i += 5;
            mended = true;
        }
        return result == null ? json : result.Append(json, copied, json.Length - copied).ToString();
    }

    /// <summary>The UTF-16 unit of the escape \uXXXX at <paramref name="at"/>, or none.</summary>
    private static char? Escaped(string json, int at)
    {
        if (at + 6 > json.Length || json[at] != '\\' || json[at + 1] != 'u') return null;
        return ushort.TryParse(json.AsSpan(at + 2, 4), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var unit)
            ? (char)unit : null;
    }

    /// <summary>One event as it is sent: its insert id and its JSON object.</summary>
    public sealed record PendingEvent(string insertId, string json);
}
