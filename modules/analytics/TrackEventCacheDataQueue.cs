using System.Globalization;
using System.Text.Json;

namespace Corvane.Analytics;

/// <summary>The pending events, first in first out, stored under "Analytics_Events_To_Track" so that they survive
/// restarts. Records taken out are kept for reuse.</summary>
public sealed class TrackEventCacheDataQueue : IJsonRecord
{
    public const string EVENTS_TO_TRACK_KEY = "Analytics_Events_To_Track";

    private readonly List<TrackEventCacheData> m_data = new(10);
    private readonly List<TrackEventCacheData> m_pool = new(10);

    // why each entry of the text just read was dropped; emptied by Load once logged
    private readonly List<string> m_unreadable = new();

    public int Count => m_data.Count;

    public void Enqueue(string eventName, PropertyMap? eventData, PropertyMap? userDataDict, ETrackingEndpoint endPoint) =>
        Enqueue(eventName, eventData, userDataDict, endPoint, null);

    /// <summary>Queues the event with its stamp; an event whose insert id is already waiting is a copy raised again
    /// after a crash, and is not queued twice. Returns whether it was queued.</summary>
    public bool Enqueue(string eventName, PropertyMap? eventData, PropertyMap? userDataDict, ETrackingEndpoint endPoint, EventStamp? stamp)
    {
        if (stamp is { } given)
            foreach (var waiting in m_data)
                if (waiting.insertId == given.insertId) return false;
        TrackEventCacheData record;
        if (m_pool.Count > 0)
        {
            record = m_pool[^1];
            m_pool.RemoveAt(m_pool.Count - 1);
        }
        else record = new TrackEventCacheData();
        record.Fill(eventName, eventData, userDataDict, endPoint);
        if (stamp is { } value) record.SetStamp(value);
        m_data.Add(record);
        return true;
    }

    /// <summary>Takes the newest entry back out, once it has been sent at once.</summary>
    public void RemoveNewest()
    {
        var record = m_data[^1];
        m_data.RemoveAt(m_data.Count - 1);
        m_pool.Add(record);
    }

    /// <summary>The oldest entry; read it before the next enqueue, which may refill the record.</summary>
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
    /// <remarks>Text that is not a queue at all (not JSON, JSON null, no array of entries) is replaced as a whole. A
    /// single entry that cannot be read (not an object, no name, a field of the wrong kind) costs only itself: it is
    /// dropped with an error of its own, every other entry is kept in order, and the queue is saved without it so the
    /// error is not met again at every launch.</remarks>
    public static TrackEventCacheDataQueue Load()
    {
        var text = ModuleRuntime.World.Preferences.GetString(EVENTS_TO_TRACK_KEY, "");
        if (text.Length > 0)
        {
            var queue = new TrackEventCacheDataQueue();
            try
            {
                JsonRecord.Fill(queue, text);
            }
            catch (Exception e) when (e is JsonException or FormatException)
            {
                AnalyticsDebug.LogError("Saved data is corrupted, creating new Queue");
                return new TrackEventCacheDataQueue();
            }
            // entries stored by an older build get their insert ids now, and keep them from here on
            var given = false;
            foreach (var entry in queue.m_data)
            {
                if (!entry.needsInsertId) continue;
                entry.insertId = EventStamp.NewInsertId();
                given = true;
            }
            if (queue.m_unreadable.Count == 0)
            {
                if (given) queue.Save();
                return queue;
            }
            foreach (var reason in queue.m_unreadable) AnalyticsDebug.LogError(reason);
            queue.m_unreadable.Clear();
            queue.Save();
            return queue;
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
        m_unreadable.Clear();
        var index = 0;
        var count = data.GetArrayLength();
        foreach (var item in data.EnumerateArray())
        {
            index++;
            try
            {
                if (item.ValueKind != JsonValueKind.Object) throw new FormatException("it is not an object");
                var entry = new TrackEventCacheData();
                ((IJsonRecord)entry).ReadFields(item);
                m_data.Add(entry);
            }
            // a lone surrogate in a string cannot be read as text either
            catch (Exception e) when (e is FormatException or ArgumentException or InvalidOperationException)
            {
                m_unreadable.Add(string.Format(CultureInfo.InvariantCulture,
                    "Saved pending event {0} of {1} is corrupted and dropped: {2}", index, count, e.Message));
            }
        }
    }
}
