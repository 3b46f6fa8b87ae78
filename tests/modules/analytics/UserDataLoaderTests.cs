/*
 * Checks how UserDataLoader.Load turns the preference text under a key into a record. Missing text
 * gives a new saved user, valid text comes back unchanged, and unreadable or invalid text is
 * logged as an error and replaced by a new user. The tests put text into the world's preferences,
 * directly or through StoredUser, call Load, then compare the record, the stored text and the
 * captured log lines. Load is given only the key, so the ModuleTestWorld has to exist before the
 * call for its preferences and log to be the ones in use.
 */
using Corvane.Analytics;

namespace Tests.Modules.Analytics;

public class UserDataLoaderTests
{
    private const string Key = "AnalyticsModule_User_Data";
    private const string Prefix = AnalyticsDebug.PREFIX;

    /// <summary>
    /// Stores a record that passes validation unless the change breaks it. The change runs after
    /// the valid values are set and before serialisation, so a test can spoil one field and leave
    /// the rest good. The returned object is the one that was serialised, which lets tests use its
    /// JSON and its string form as expected values.
    /// </summary>
    private static AnalyticsUserData StoredUser(ModuleTestWorld world, Action<AnalyticsUserData>? change = null)
    {
        var user = new AnalyticsUserData();
        user.InitializeUserData();
        user.playerPrefsKey = Key;
        // A new user has isNewUser true and 0 sessions, so false and 7 let a test tell a loaded
        // record from a replacement.
        user.isNewUser = false;
        user.sessionCount = 7;
        change?.Invoke(user);
        world.World.Preferences.SetString(Key, user.ToJson());
        return user;
    }

    [Fact]
    public void Without_stored_text_a_new_record_is_made_saved_and_logged()
    {
        using var world = new ModuleTestWorld();

        var user = UserDataLoader.Load<AnalyticsUserData>(Key);

        Assert.True(user.isNewUser);
        Assert.Equal(Key, user.playerPrefsKey);
        // The new record must already be in the preferences although the test never calls Save.
        Assert.Equal(user.ToJson(), world.World.Preferences.GetString(Key));
        Assert.Equal([$"{Prefix}Creating new user ({Key})\n{user}"], world.Infos);
        Assert.Empty(world.Errors);
    }

    [Fact]
    public void A_valid_stored_record_is_returned_as_it_was_stored()
    {
        using var world = new ModuleTestWorld();
        var stored = StoredUser(world);
        var text = world.World.Preferences.GetString(Key);
        // Three days pass between storing and loading, so equal JSON also shows that loading
        // refreshes no field that depends on the date.
        world.Clock.Advance(TimeSpan.FromDays(3));

        var user = UserDataLoader.Load<AnalyticsUserData>(Key);

        Assert.Equal(stored.ToJson(), user.ToJson());
        Assert.False(user.isNewUser);
        Assert.Equal(7, user.sessionCount);
        Assert.Equal(text, world.World.Preferences.GetString(Key));
        // The sink holds entries of all levels, so a normal load must not leave even an info line.
        Assert.Empty(world.Host.LogSink.Entries);
    }

    [Fact]
    public void A_negative_session_count_replaces_the_record_with_a_new_user()
    {
        using var world = new ModuleTestWorld();
        var stored = StoredUser(world, u => u.sessionCount = -1);

        var user = UserDataLoader.Load<AnalyticsUserData>(Key);

        // Two errors are expected in this order: the failed check with its value, then the whole
        // rejected record as text.
        Assert.Equal(
            [$"{Prefix}session is invalid :: -1", $"{Prefix}Old user, but data is not valid!\nuserData: {stored}"],
            world.Errors);
        Assert.True(user.isNewUser);
        Assert.Equal(0, user.sessionCount);
        // The replacement overwrites the bad text, so the rejected record is gone from the
        // preferences after one load.
        Assert.Equal(user.ToJson(), world.World.Preferences.GetString(Key));
    }

    /// <summary>
    /// The rows cover broken syntax, a root that is not an object, fields of the wrong type,
    /// numbers out of range and escaped lone surrogates. They share one path: a single error
    /// without the record's text, since no record could be read, and then a new user.
    /// </summary>
    [Theory]
    [InlineData("{")]
    [InlineData("null")]
    [InlineData("[]")]
    [InlineData("42")]
    [InlineData("\"text\"")]
    [InlineData("not json at all")]
    [InlineData("""{"sessionCount":"seven"}""")]
    [InlineData("""{"sessionCount":1.5}""")]
    [InlineData("""{"appName":null}""")]
    [InlineData("""{"isNewUser":1}""")]
    [InlineData("""{"cohortDateTime":-5}""")]
    [InlineData("""{"lastSeen":1e300}""")]
    [InlineData("""{"appName":"\ud800"}""")]
    [InlineData("""{"deviceId":"x\udfff\ud800"}""")]
    public void Unreadable_text_is_reported_and_replaced(string stored)
    {
        using var world = new ModuleTestWorld();
        world.World.Preferences.SetString(Key, stored);

        var user = UserDataLoader.Load<AnalyticsUserData>(Key);

        Assert.Equal([$"{Prefix}Old user, but serialization failed!"], world.Errors);
        Assert.True(user.isNewUser);
        Assert.Equal(user.ToJson(), world.World.Preferences.GetString(Key));
        Assert.Single(world.Infos, line => line.StartsWith($"{Prefix}Creating new user ({Key})\n", StringComparison.Ordinal));
    }

    [Fact]
    public void Text_holding_a_lone_surrogate_is_reported_and_replaced()
    {
        using var world = new ModuleTestWorld();
        world.World.Preferences.SetString(Key, "{\"appName\":\"A\uDFFF\"}");

        var user = UserDataLoader.Load<AnalyticsUserData>(Key);

        Assert.Equal([$"{Prefix}Old user, but serialization failed!"], world.Errors);
        Assert.True(user.isNewUser);
    }

    /// <summary>
    /// Each row must match a Message in the table below exactly, and the table must keep the order
    /// in which validation checks the fields.
    /// </summary>
    [Theory]
    [InlineData("appName is invalid")]
    [InlineData("deviceId is invalid")]
    [InlineData("cohortDay is invalid")]
    [InlineData("startVersion is invalid")]
    [InlineData("cohortDayNumber is invalid")]
    [InlineData("cohortYearNumber is invalid")]
    [InlineData("appVersion is invalid")]
    [InlineData("deviceType is invalid")]
    [InlineData("session is invalid :: -3")]
    [InlineData("timeSpentInGame is invalid :: -9")]
    public void The_first_failing_check_wins(string expected)
    {
        // Break the expected field and every field checked after it; only the first may be reported.
        var breakers = new (string Message, Action<AnalyticsUserData> Break)[]
        {
            ("appName is invalid", u => u.appName = " "),
            ("deviceId is invalid", u => u.deviceId = null),
            ("cohortDay is invalid", u => u.cohortDay = ""),
            ("startVersion is invalid", u => u.startVersion = "\t"),
            ("cohortDayNumber is invalid", u => u.cohortDayNumber = 0),
            ("cohortYearNumber is invalid", u => u.cohortYearNumber = -1),
            ("appVersion is invalid", u => u.appVersion = ""),
            ("deviceType is invalid", u => u.deviceType = ""),
            ("session is invalid :: -3", u => u.sessionCount = -3),
            ("timeSpentInGame is invalid :: -9", u => u.timeSpentInGame = -9),
        };
        using var world = new ModuleTestWorld();
        // For "startVersion is invalid" the index is 3, so the slice breaks startVersion and the
        // six fields after it and leaves the first three valid. A message missing from the table
        // gives -1, and the slice then throws instead of passing unnoticed.
        var from = Array.FindIndex(breakers, b => b.Message == expected);
        StoredUser(world, u =>
        {
            foreach (var (_, breakField) in breakers[from..]) breakField(u);
        });

        UserDataLoader.Load<AnalyticsUserData>(Key);

        Assert.Equal($"{Prefix}{expected}", world.Errors.First());
        // One error comes from the first failing check and one from the message that rejects the
        // record; a third would mean that checking went on after a failure.
        Assert.Equal(2, world.Errors.Count());
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("SomeOtherKey")]
    public void A_record_read_without_its_key_takes_the_key_it_was_loaded_from(string? storedKey)
    {
        using var world = new ModuleTestWorld();
        StoredUser(world, u => u.playerPrefsKey = storedKey);
        if (storedKey == null)
        {
            // a record written before the key was stored: drop the key from the text altogether
            var text = world.World.Preferences.GetString(Key).Replace("\"playerPrefsKey\":\"\",", "");
            // Replace changes nothing when its pattern is absent, so this catches a serialiser
            // that stops writing a null key as an empty string followed by another field.
            Assert.DoesNotContain("playerPrefsKey", text);
            world.World.Preferences.SetString(Key, text);
        }

        var user = UserDataLoader.Load<AnalyticsUserData>(Key);
        user.sessionCount = 8;
        // Save takes no key and relies on the one in the record. Had "SomeOtherKey" been kept, the
        // 8 would be stored there and the reload from Key would still give 7.
        user.Save();

        Assert.Equal(Key, user.playerPrefsKey);
        Assert.Equal(8, UserDataLoader.Load<AnalyticsUserData>(Key).sessionCount);
        Assert.Empty(world.Errors);
    }

    [Fact]
    public void Records_without_user_properties_load_and_save_too()
    {
        using var world = new ModuleTestWorld();

        // The first load finds nothing and saves a new record; the load at the end reads that text
        // back, so both paths run for a type whose only stored field is its key.
        var empty = UserDataLoader.Load<EmptyUserData>("NO_USER_DATA");
        var map = new PropertyMap();
        empty.Populate(ref map);

        Assert.Empty(map);
        Assert.Equal("""{"playerPrefsKey":"NO_USER_DATA"}""", world.World.Preferences.GetString("NO_USER_DATA"));
        Assert.Equal("""{"playerPrefsKey":"NO_USER_DATA"}""", UserDataLoader.Load<EmptyUserData>("NO_USER_DATA").ToJson());
    }
}
