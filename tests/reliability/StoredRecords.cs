using Corvane.Analytics;
using Tests.Modules;

namespace Tests.Reliability;

/// <summary>The property every stored analytics record keeps under fuzz: <see cref="UserDataLoader.Load{T}"/> never
/// throws; readable, valid text is returned as it was and survives a write and a read; anything else is replaced by a
/// new record (saved under the key) with the error the loader documents; and whatever comes back can be logged and
/// populated into user properties.</summary>
/// <remarks>To fuzz another stored record, give <see cref="Check{T}"/> its key, a generator of the documents the code
/// itself writes for it, and a populate step.</remarks>
internal static class StoredRecords
{
    public const string Unreadable = AnalyticsDebug.PREFIX + "Old user, but serialization failed!";
    public const string Invalid = AnalyticsDebug.PREFIX + "Old user, but data is not valid!\nuserData: ";

    /// <summary>The JSON of a record made new under <paramref name="key"/> in <paramref name="world"/>'s present state.</summary>
    public static string Fresh<T>(ModuleTestWorld world, string key) where T : AUserData, new()
    {
        world.World.Preferences.DeleteKey(key);
        return UserDataLoader.Load<T>(key).ToJson();
    }

    /// <param name="wellFormed">Whether the unmutated document is one the loader must keep.</param>
    /// <param name="populate">Adds the record's user properties to a map that already holds what other trackers add.</param>
    public static (string outcome, T record) Check<T>(ModuleTestWorld world, string key, Mutated document, bool wellFormed, string fresh, Action<T> populate)
        where T : AUserData, new()
    {
        var prefs = world.World.Preferences;
        var text = document.Text;
        prefs.SetString(key, text);
        world.Host.LogSink.Clear();

        var record = UserDataLoader.Load<T>(key);

        Assert.Equal(key, record.playerPrefsKey);
        var errors = world.Errors.ToList();
        string outcome;
        // a new record may log more of its own making (the install parameters read the conversion data)
        var refusal = errors.Find(static e => e == Unreadable || e.StartsWith(Invalid, StringComparison.Ordinal));
        if (refusal != null)
        {
            // the documented fallback: a new record, saved in place of the old text
            Assert.Equal(fresh, record.ToJson());
            Assert.Equal(fresh, prefs.GetString(key));
            Assert.False(document.IsUnchanged && wellFormed, "a record the code wrote itself was replaced: " + string.Join(" / ", errors));
            outcome = refusal == Unreadable ? "unreadable, replaced" : "invalid, replaced";
        }
        else
        {
            if (text.Length == 0)
            {
                Assert.Equal(fresh, record.ToJson());
                outcome = "empty, made new";
            }
            else
            {
                Assert.Empty(errors);
                Assert.Equal(text, prefs.GetString(key));
                // what was readable stays readable: written and read back, the record writes the same text
                var written = record.ToJson();
                var copy = new T();
                JsonRecord.Fill(copy, written);
                Assert.Equal(written, copy.ToJson());
                prefs.SetString(key, written);
                Assert.Equal(written, UserDataLoader.Load<T>(key).ToJson());
                Assert.Empty(world.Errors);
                outcome = document.IsUnchanged ? "valid, kept" : "mutated, still kept";
            }
        }
        _ = record.ToString();
        populate(record);
        return (outcome, record);
    }
}
