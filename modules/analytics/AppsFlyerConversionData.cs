using System.Text.Json;

namespace Corvane.Analytics;

/// <summary>Conversion data in the shape an AppsFlyer attribution has, stored by an earlier attribution source under
/// "Analytics_Conversion_Data"; this module only reads it.</summary>
public sealed class AppsFlyerConversionData : IJsonRecord
{
    public const string PLAYER_PREFS_KEY = "Analytics_Conversion_Data";

    private readonly List<string> m_keys = new();
    private readonly List<string> m_values = new();

    /// <summary>Conversion data was found.</summary>
    public bool exists;

    public IReadOnlyList<string> keys => m_keys;
    public IReadOnlyList<string> values => m_values;

    /// <summary>The stored conversion data; text that cannot be read is logged and adds no entries.</summary>
    public static AppsFlyerConversionData Load()
    {
        var data = new AppsFlyerConversionData();
        var text = ModuleRuntime.World.Preferences.GetString(PLAYER_PREFS_KEY, "");
        data.exists = !string.IsNullOrWhiteSpace(text);
        if (!data.exists) return data;
        try
        {
            JsonRecord.Fill(data, text);
        }
        catch (Exception e) when (e is JsonException or FormatException)
        {
            AnalyticsDebug.LogError("Stored conversion data cannot be read, it is left out of the user properties: " + e.Message);
            data.m_keys.Clear();
            data.m_values.Clear();
            data.exists = true;
        }
        return data;
    }

    /// <summary>Adds every key with its value (none for the absent-value marker), or nothing at all when the lists
    /// cannot be paired: different lengths, none, a key given twice, or a key the map already holds.</summary>
    public void Populate(PropertyMap map)
    {
        if (!CanBePaired(map)) return;
        for (var i = 0; i < m_keys.Count; i++)
            map.Add(m_keys[i], m_values[i] == AnalyticsModule.STRING_NULL_VALUE ? PropertyValue.None : m_values[i]);
    }

    private bool CanBePaired(PropertyMap map)
    {
        if (m_keys.Count == 0 || m_keys.Count != m_values.Count) return false;
        for (var i = 0; i < m_keys.Count; i++)
        {
            if (map.ContainsKey(m_keys[i])) return false;
            for (var j = 0; j < i; j++)
                if (m_keys[j] == m_keys[i]) return false;
        }
        return true;
    }

    void IJsonRecord.WriteFields(Utf8JsonWriter writer)
    {
        JsonRecord.WriteTextList(writer, "m_keys", m_keys);
        JsonRecord.WriteTextList(writer, "m_values", m_values);
        writer.WriteBoolean("exists", exists);
    }

    void IJsonRecord.ReadFields(JsonElement record)
    {
        // older names first, so that the current ones win when both are present
        JsonRecord.ReadTextList(record, "cachedConversionDataKeys", m_keys);
        JsonRecord.ReadTextList(record, "m_cachedConversionDataKeys", m_keys);
        JsonRecord.ReadTextList(record, "m_keys", m_keys);
        JsonRecord.ReadTextList(record, "cachedConversionDataValues", m_values);
        JsonRecord.ReadTextList(record, "m_cachedConversionDataValues", m_values);
        JsonRecord.ReadTextList(record, "m_values", m_values);
        JsonRecord.Read(record, "exists", ref exists);
    }
}
