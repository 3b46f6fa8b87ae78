using System.Buffers;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using Engine;

namespace Corvane.Analytics.Services;

/// <summary>Stands in for the Amplitude SDK on the desktop: it records each call in its outbox and, once initialised
/// with an API key, uploads the events to the HTTP V2 endpoint (<see cref="AmplitudeUploader"/>).</summary>
/// <remarks>As with the SDK, the user properties set last go with every event logged after them.</remarks>
public sealed class AmplitudeClient
{
    public const string DEFAULT_SERVER_URL = "https://api2.amplitude.com/2/httpapi";

    private static readonly JsonWriterOptions s_options = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    private readonly World m_world;
    private readonly PropertyMap m_userProperties = new();
    private readonly ArrayBufferWriter<byte> m_buffer = new();
    private string m_serverUrl = DEFAULT_SERVER_URL;

    public AmplitudeClient(World world, Outbox outbox)
    {
        m_world = world;
        this.outbox = outbox;
    }

    public Outbox outbox { get; }

    public bool logging { get; private set; }
    public string? userId { get; private set; }
    public bool isInitialized { get; private set; }

    /// <summary>The uploader, present once initialised with a key.</summary>
    public AmplitudeUploader? uploader { get; private set; }

    public void SetLogging(bool enabled)
    {
        logging = enabled;
        outbox.Append("setLogging", w => w.WriteBoolean("enabled", enabled));
    }

    /// <summary>Where uploads go; takes effect at <see cref="Init"/>.</summary>
    public void SetServerUrl(string? url)
    {
        m_serverUrl = string.IsNullOrWhiteSpace(url) ? DEFAULT_SERVER_URL : url;
        outbox.Append("setServerUrl", w => w.WriteString("serverUrl", m_serverUrl));
    }

    /// <summary>Starts the client; without a key nothing is ever uploaded.</summary>
    public void Init(string? apiKey)
    {
        isInitialized = true;
        outbox.Append("init", w => w.WriteString("apiKey", Outbox.Secret(apiKey)));
        if (string.IsNullOrWhiteSpace(apiKey) || uploader != null) return;
        uploader = new AmplitudeUploader(m_world, apiKey, m_serverUrl, StorePath(m_world.Application.DataDirectory));
    }

    public void SetUserId(string id)
    {
        userId = id;
        outbox.Append("setUserId", w => w.WriteString("userId", id));
    }

    public void SetTrackingOptions(IReadOnlyList<KeyValuePair<string, bool>> options) => outbox.Append("setTrackingOptions", w =>
    {
        w.WriteStartObject("options");
        foreach (var (key, value) in options) w.WriteBoolean(key, value);
        w.WriteEndObject();
    });

    public void ClearUserProperties()
    {
        m_userProperties.Clear();
        outbox.Append("clearUserProperties");
    }

    public void SetUserProperties(PropertyMap properties)
    {
        foreach (var (key, value) in properties)
        {
            m_userProperties.Remove(key);
            m_userProperties.Add(key, value);
        }
        outbox.Append("setUserProperties", w => Outbox.WriteMap(w, "userProperties", properties));
    }

    /// <summary>Logs an event; <paramref name="stamp"/> is the insert id and time it was given when first recorded,
    /// a new one of now when none.</summary>
    public void LogEvent(string eventType, PropertyMap? eventProperties, EventStamp? stamp = null)
    {
        var given = stamp ?? EventStamp.New(m_world.Clock.UtcNow);
        outbox.Append("logEvent", w =>
        {
            w.WriteString("eventType", eventType);
            Outbox.WriteMap(w, "eventProperties", eventProperties);
            Outbox.WriteMap(w, "userProperties", m_userProperties);
            w.WriteString("insertId", given.insertId);
            w.WriteNumber("time", UnixMilliseconds(given.time));
        });
        uploader?.Add(BuildEvent(eventType, given, w =>
        {
            Outbox.WriteMap(w, "event_properties", eventProperties ?? new PropertyMap());
            Outbox.WriteMap(w, "user_properties", m_userProperties);
        }));
    }

    public void LogRevenue(string productId, int quantity, double price)
    {
        outbox.Append("logRevenue", w =>
        {
            w.WriteString("productId", productId);
            w.WriteNumber("quantity", quantity);
            w.WriteNumber("price", price);
        });
        uploader?.Add(BuildEvent("revenue_amount", EventStamp.New(m_world.Clock.UtcNow), w =>
        {
            w.WriteString("productId", productId);
            w.WriteNumber("quantity", quantity);
            w.WriteNumber("price", price);
            w.WriteNumber("revenue", price * quantity);
            Outbox.WriteMap(w, "user_properties", m_userProperties);
        }));
    }

    /// <summary>Asks for the stored events to be uploaded now.</summary>
    public void UploadEvents()
    {
        outbox.Append("uploadEvents");
        uploader?.UploadNow();
    }

    /// <summary>At quit: waits at most <paramref name="bound"/> for the upload on the wire and handles its reply.</summary>
    public void FinishUploads(TimeSpan bound) => uploader?.FinishUploads(bound);

    /// <summary>One event in the HTTP V2 format; its insert id lets the service drop it when a batch is sent again.</summary>
    private AmplitudeUploader.PendingEvent BuildEvent(string eventType, EventStamp stamp, Action<Utf8JsonWriter> writeRest)
    {
        var insertId = stamp.insertId;
        m_buffer.Clear();
        using (var writer = new Utf8JsonWriter(m_buffer, s_options))
        {
            writer.WriteStartObject();
            writer.WriteString("device_id", ModuleRuntime.Device.DeviceUniqueIdentifier);
            if (!string.IsNullOrEmpty(userId)) writer.WriteString("user_id", userId);
            writer.WriteString("event_type", eventType);
            writer.WriteNumber("time", UnixMilliseconds(stamp.time));
            writer.WriteString("insert_id", insertId);
            writer.WriteString("app_version", ModuleRuntime.Device.Version);
            writer.WriteString("platform", "Desktop");
            writeRest(writer);
            writer.WriteEndObject();
        }
        return new AmplitudeUploader.PendingEvent(insertId, Encoding.UTF8.GetString(m_buffer.WrittenSpan));
    }

    private static long UnixMilliseconds(DateTime time) =>
        new DateTimeOffset(DateTime.SpecifyKind(time, DateTimeKind.Utc)).ToUnixTimeMilliseconds();

    /// <summary>Where unsent events are kept across launches; none without a data directory.</summary>
    public static string? StorePath(string? dataDirectory) =>
        string.IsNullOrEmpty(dataDirectory) ? null : Path.Combine(dataDirectory, "amplitude", "unsent.jsonl");
}
