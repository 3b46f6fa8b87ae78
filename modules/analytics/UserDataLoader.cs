using System.Globalization;
using System.Text.Json;

namespace Corvane.Analytics;

/// <summary>Loads a tracker's record from the preferences store, or makes and saves a new one.</summary>
public static class UserDataLoader
{
    /// <summary>The record stored under <paramref name="playerPrefsKey"/> if it can be read and is valid; otherwise a
    /// new one, which replaces whatever was stored.</summary>
    public static T Load<T>(string playerPrefsKey) where T : AUserData, new()
    {
        var text = ModuleRuntime.World.Preferences.GetString(playerPrefsKey, "");
        if (text.Length > 0)
        {
            var stored = TryRead<T>(text);
            if (stored == null)
            {
                AnalyticsDebug.LogError("Old user, but serialization failed!");
            }
            else
            {
                // The key read back may be missing or stale; the record lives under the key it came from, and
                // saving it under anything else would lose it.
                stored.playerPrefsKey = playerPrefsKey;
                if (stored.IsValid()) return stored;
                AnalyticsDebug.LogError("Old user, but data is not valid!\nuserData: " + stored);
            }
        }
        return CreateNew<T>(playerPrefsKey);
    }

    private static T CreateNew<T>(string playerPrefsKey) where T : AUserData, new()
    {
        var record = new T();
        record.InitializeUserData();
        record.playerPrefsKey = playerPrefsKey;
        record.Save();
        AnalyticsDebug.Log(string.Format(CultureInfo.InvariantCulture, "Creating new user ({0})\n{1}", playerPrefsKey, record));
        return record;
    }

    private static T? TryRead<T>(string text) where T : AUserData, new()
    {
        try
        {
            var record = new T();
            JsonRecord.Fill(record, text);
            return record;
        }
        catch (Exception e) when (e is JsonException or FormatException)
        {
            return null;
        }
    }
}
