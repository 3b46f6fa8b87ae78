using System.Globalization;
using System.Net;
using System.Text;
using System.Text.Json;
using Engine;

namespace Corvane.Analytics.Services;

/// <summary>Uploads Amplitude events in batches to the HTTP V2 endpoint, keeping the unsent ones on disk across
/// launches.</summary>
/// <remarks>Requests run on the network stack's threads; their replies are handled on the main thread in the next
/// frame's continuation stage, so no frame waits for the network. A batch stays stored until the service accepts it:
/// network errors, 429 and 5xx are retried with a doubling back-off on the world's clock; a batch the service rejects
/// (400 and other client errors) is dropped with a log line; one too large for it (413) is sent again in halves.
/// Every event carries an insert id, so a batch sent again after a lost reply or a crash is counted once.</remarks>
public sealed class AmplitudeUploader
{
    public const int MAX_UNSENT_EVENTS = 1000;
    public const int UPLOAD_THRESHOLD = 30;
    public const int MAX_BATCH_SIZE = 100;
    public static readonly TimeSpan UPLOAD_PERIOD = TimeSpan.FromSeconds(30);
    public static readonly TimeSpan MAX_BACKOFF = TimeSpan.FromSeconds(60);

    private readonly World m_world;
    private readonly string m_apiKey;
    private readonly string m_serverUrl;
    private readonly string? m_storePath;
    private readonly List<PendingEvent> m_events = new();
    private readonly HashSet<string> m_inFlight = new(StringComparer.Ordinal);
    private readonly HttpClient m_http = new() { Timeout = TimeSpan.FromSeconds(30) };
    private int m_batchSize = MAX_BATCH_SIZE;
    private int m_failures;
    private bool m_backingOff;
    private bool m_periodScheduled;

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

    /// <summary>The request on the wire, until its reply has been handled; tests wait on it.</summary>
    internal Task? requestInFlight { get; private set; }

    internal void Add(PendingEvent pending)
    {
        m_events.Add(pending);
        var over = m_events.Count - MAX_UNSENT_EVENTS;
        if (over > 0)
        {
            for (var i = 0; i < over; i++) m_inFlight.Remove(m_events[i].insertId);
            m_events.RemoveRange(0, over);
            AnalyticsDebug.LogWarning(string.Format(CultureInfo.InvariantCulture,
                "Amplitude: more than {0} events wait to be uploaded; the oldest {1} dropped", MAX_UNSENT_EVENTS, over));
        }
        Store();
        if (m_events.Count >= UPLOAD_THRESHOLD) UploadNow();
        else SchedulePeriodicUpload();
    }

    /// <summary>Sends the oldest batch unless a request is on the wire or a back-off is running.</summary>
    public void UploadNow()
    {
        if (requestInFlight != null || m_backingOff || m_events.Count == 0) return;
        var count = Math.Min(m_batchSize, m_events.Count);
        var body = new StringBuilder(256 * count);
        body.Append("{\"api_key\":\"").Append(JsonEncodedText.Encode(m_apiKey).ToString()).Append("\",\"events\":[");
        m_inFlight.Clear();
        for (var i = 0; i < count; i++)
        {
            if (i > 0) body.Append(',');
            body.Append(m_events[i].json);
            m_inFlight.Add(m_events[i].insertId);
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
        requestInFlight = request.ContinueWith(done => mainThread.Post(_ => OnReply(done, count), null),
            CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }

    private void OnReply(Task<HttpResponseMessage> done, int sent)
    {
        requestInFlight = null;
        var status = done.IsCompletedSuccessfully ? done.Result.StatusCode : (HttpStatusCode?)null;
        if (done.IsCompletedSuccessfully) done.Result.Dispose();
        var code = (int?)status;
        if (code is >= 200 and < 300)
        {
            m_failures = 0;
            Settle();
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

    /// <summary>Removes the batch that was on the wire and stores what is left.</summary>
    private void Settle()
    {
        m_events.RemoveAll(e => m_inFlight.Contains(e.insertId));
        m_inFlight.Clear();
        Store();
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

    /// <summary>Rewrites the store through a temporary file, so a crash leaves the old list or the new one.</summary>
    private void Store()
    {
        if (m_storePath == null) return;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(m_storePath)!);
            var temporary = m_storePath + ".tmp";
            using (var writer = new StreamWriter(temporary, append: false, new UTF8Encoding(false)))
                foreach (var pending in m_events) writer.Write(pending.json + "\n");
            File.Move(temporary, m_storePath, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            AnalyticsDebug.LogError("Amplitude: the unsent events cannot be stored (" + e.Message + "); they are kept in memory");
        }
    }

    private void LoadStored()
    {
        if (m_storePath == null || !File.Exists(m_storePath)) return;
        var unreadable = 0;
        try
        {
            foreach (var line in File.ReadLines(m_storePath))
            {
                if (line.Length == 0) continue;
                if (TryRead(line) is { } pending) m_events.Add(pending);
                else unreadable++;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            AnalyticsDebug.LogError("Amplitude: the unsent events cannot be read (" + e.Message + ")");
        }
        if (unreadable > 0)
            AnalyticsDebug.LogWarning(string.Format(CultureInfo.InvariantCulture, "Amplitude: {0} stored events could not be read and were dropped", unreadable));
        if (m_events.Count > 0)
            AnalyticsDebug.Log(string.Format(CultureInfo.InvariantCulture, "Amplitude: {0} events from an earlier launch wait to be uploaded", m_events.Count));
    }

    private static PendingEvent? TryRead(string line)
    {
        try
        {
            using var document = JsonDocument.Parse(line);
            return document.RootElement.ValueKind == JsonValueKind.Object
                   && document.RootElement.TryGetProperty("insert_id", out var id) && id.ValueKind == JsonValueKind.String
                ? new PendingEvent(id.GetString()!, line)
                : null;
        }
        catch (JsonException)
        {
            return null;
        }
    }

    /// <summary>One event as it is sent: its insert id and its JSON object.</summary>
    public sealed record PendingEvent(string insertId, string json);
}
