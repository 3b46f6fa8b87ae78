using System.Text.Json;

namespace Corvane.Analytics;

/// <summary>The pending events, first in first out, stored under "Analytics_Events_To_Track" so that they survive
/// restarts. Records taken out are kept for reuse.</summary>
public sealed class TrackEventCacheDataQueue : IJsonRecord
{
    public const string EVENTS_TO_TRACK_KEY = "Analytics_Events_To_Track";

    private readonly List<TrackEventCacheData> m_data = new(10);
    private readonly List<TrackEventCacheData> m_pool = new(10);

    public int Count => m_data.Count;

    public void Enqueue(string eventName, PropertyMap? eventData, PropertyMap? userDataDict, ETrackingEndpoint endPoint)
    {
        TrackEventCacheData record;
        if (m_pool.Count > 0)
        {
            record = m_pool[^1];
            m_pool.RemoveAt(m_pool.Count - 1);
        }
        else record = new TrackEventCacheData();
        record.Fill(eventName, eventData, userDataDict, endPoint);
        m_data.Add(record);
    }

    /// <summary>The oldest entry; read it before the next <see cref="Enqueue"/>, which may refill the record.</summary>
    public TrackEventCacheData Dequeue()
    {
        var record = m_data[0];
        m_data.RemoveAt(0);
        m_pool.Add(record);
        return record;
    }

    /// <summary>Writes the queue under its key and forces the store to disk, so an event queued survives a crash.</summary>
    public void Save()
    {
        var preferences = ModuleRuntime.World.Preferences;
        preferences.SetString(EVENTS_TO_TRACK_KEY, JsonRecord.ToJson(this));
        AnalyticsStore.ForceSave("The pending events");
    }

    /// <summary>The stored queue, or a new empty one when there is none or it cannot be read.</summary>
    /// <remarks>Text that is JSON null, or holds null or wrongly shaped entries, counts as unreadable: half a queue
    /// would send some events and silently lose others.</remarks>
    public static TrackEventCacheDataQueue Load()
    {
        var text = ModuleRuntime.World.Preferences.GetString(EVENTS_TO_TRACK_KEY, "");
        if (text.Length > 0)
        {
            var queue = new TrackEventCacheDataQueue();
            try
            {
                JsonRecord.Fill(queue, text);
                return queue;
            }
            catch (Exception e) when (e is JsonException or FormatException)
            {
                AnalyticsDebug.LogError("Saved data is corrupted, creating new Queue");
            }
        }
        return new TrackEventCacheDataQueue();
    }

    void IJsonRecord.WriteFields(Utf8JsonWriter writer)
    {
        writer.WriteStartArray("m_data");
        foreach (var entry in m_data) JsonRecord.WriteObject(writer, entry);
        writer.WriteEndArray();
    }

    void IJsonRecord.ReadFields(JsonElement record)
    {
        if (!record.TryGetProperty("m_data", out var data)) return;
        if (data.ValueKind != JsonValueKind.Array) throw new FormatException("\"m_data\" is not an array");
        m_data.Clear();
        foreach (var item in data.EnumerateArray())
        {
            if (item.ValueKind != JsonValueKind.Object) throw new FormatException("a pending event is not an object");
            var entry = new TrackEventCacheData();
            ((IJsonRecord)entry).ReadFields(item);
            m_data.Add(entry);
        }
    }
}
