using System.Text.Json;

namespace Corvane.Analytics;

/// <summary>One pending event as stored: its name, endpoint, and its event data and user properties as parallel
/// lists of keys and text values (absent values as <see cref="AnalyticsModule.STRING_NULL_VALUE"/>).</summary>
public sealed class TrackEventCacheData : IJsonRecord
{
    public string? eventName;
    private readonly List<string> m_eventDataKeys = new();
    private readonly List<string> m_eventDataValues = new();
    private readonly List<string> m_userDataKeys = new();
    private readonly List<string> m_userDataValues = new();
    public ETrackingEndpoint endPoint;

    // Given when the event is first recorded and sent with every attempt, so a copy sent again after a crash is
    // dropped by the service. Stored after the older fields under keys an older build skips; an entry an older build
    // stored has neither and is given them when it is read.
    public string? insertId;
    /// <summary>When the event was raised, as Unix milliseconds; 0 when the entry does not say.</summary>
    public long timeMilliseconds;

    /// <summary>The entry's insert id and the moment it was raised; an entry stored without a time takes
    /// <paramref name="unknownTime"/>.</summary>
    public EventStamp Stamp(DateTime unknownTime) => new(insertId ?? EventStamp.NewInsertId(),
        timeMilliseconds > 0 ? DateTimeOffset.FromUnixTimeMilliseconds(timeMilliseconds).UtcDateTime : unknownTime);

    public IReadOnlyList<string> eventDataKeys => m_eventDataKeys;
    public IReadOnlyList<string> eventDataValues => m_eventDataValues;
    public IReadOnlyList<string> userDataKeys => m_userDataKeys;
    public IReadOnlyList<string> userDataValues => m_userDataValues;

    public void Fill(string eventName, PropertyMap? eventData, PropertyMap? userDataDict, ETrackingEndpoint endPoint)
    {
        this.eventName = eventName;
        this.endPoint = endPoint;
        insertId = EventStamp.NewInsertId();
        timeMilliseconds = 0;
        DictionaryToDoubleArray(eventData, m_eventDataKeys, m_eventDataValues);
        DictionaryToDoubleArray(userDataDict, m_userDataKeys, m_userDataValues);
    }

    /// <summary>A new map of the event data; throws <see cref="FormatException"/> when the stored lists cannot be
    /// paired (fewer values than keys, or a key given twice).</summary>
    public PropertyMap GetEventData() => DoubleArrayToDictionary(m_eventDataKeys, m_eventDataValues);

    /// <summary>A new map of the user properties; throws as <see cref="GetEventData"/> does.</summary>
    public PropertyMap GetUserData() => DoubleArrayToDictionary(m_userDataKeys, m_userDataValues);

    private static void DictionaryToDoubleArray(PropertyMap? dict, List<string> keys, List<string> values)
    {
        keys.Clear();
        values.Clear();
        if (dict == null) return;
        keys.EnsureCapacity(dict.Count);
        values.EnsureCapacity(dict.Count);
        foreach (var (key, value) in dict)
        {
            keys.Add(key);
            values.Add(value.IsNone ? AnalyticsModule.STRING_NULL_VALUE : value.ToText()!);
        }
    }

    private static PropertyMap DoubleArrayToDictionary(List<string> keys, List<string> values)
    {
        if (values.Count < keys.Count)
            throw new FormatException($"{keys.Count} keys but only {values.Count} values");
        var map = new PropertyMap(keys.Count);
        for (var i = 0; i < keys.Count; i++)
        {
            var value = values[i] == AnalyticsModule.STRING_NULL_VALUE ? PropertyValue.None : values[i];
            if (!map.TryAdd(keys[i], value)) throw new FormatException($"the key \"{keys[i]}\" is given twice");
        }
        return map;
    }

    void IJsonRecord.WriteFields(Utf8JsonWriter writer)
    {
        JsonRecord.WriteText(writer, "eventName", eventName);
        JsonRecord.WriteTextList(writer, "m_eventDataKeys", m_eventDataKeys);
        JsonRecord.WriteTextList(writer, "m_eventDataValues", m_eventDataValues);
        JsonRecord.WriteTextList(writer, "m_userDataKeys", m_userDataKeys);
        JsonRecord.WriteTextList(writer, "m_userDataValues", m_userDataValues);
        writer.WriteNumber("endPoint", (int)endPoint);
        JsonRecord.WriteText(writer, "insertId", insertId);
        writer.WriteNumber("time", timeMilliseconds);
    }

    /// <summary>Gives the entry its stamp.</summary>
    public void SetStamp(EventStamp stamp)
    {
        insertId = stamp.insertId;
        timeMilliseconds = new DateTimeOffset(DateTime.SpecifyKind(stamp.time, DateTimeKind.Utc)).ToUnixTimeMilliseconds();
    }

    /// <summary>Reads the current keys and the older ones without the "m_" prefix; an entry without a name cannot be
    /// sent and is unreadable.</summary>
    void IJsonRecord.ReadFields(JsonElement record)
    {
        JsonRecord.Read(record, "eventName", ref eventName);
        if (string.IsNullOrEmpty(eventName)) throw new FormatException("a pending event has no \"eventName\"");
        ReadList(record, "m_eventDataKeys", "eventDataKeys", m_eventDataKeys);
        ReadList(record, "m_eventDataValues", "eventDataValues", m_eventDataValues);
        ReadList(record, "m_userDataKeys", "userDataKeys", m_userDataKeys);
        ReadList(record, "m_userDataValues", "userDataValues", m_userDataValues);
        var endPointNumber = (int)endPoint;
        JsonRecord.Read(record, "endPoint", ref endPointNumber);
        endPoint = (ETrackingEndpoint)endPointNumber;
        insertId = null;
        JsonRecord.Read(record, "insertId", ref insertId);
        if (string.IsNullOrEmpty(insertId)) insertId = null;
        long time = 0;
        if (record.TryGetProperty("time", out var stored) && stored.ValueKind == JsonValueKind.Number && stored.TryGetInt64(out var ms) && ms > 0
            && ms <= DateTimeOffset.MaxValue.ToUnixTimeMilliseconds())
            time = ms;
        timeMilliseconds = time;
    }

    /// <summary>Whether the entry was read without an insert id (stored by an older build).</summary>
    public bool needsInsertId => insertId == null;

    private static void ReadList(JsonElement record, string name, string olderName, List<string> field)
    {
        JsonRecord.ReadTextList(record, olderName, field);
        JsonRecord.ReadTextList(record, name, field);
    }
}
