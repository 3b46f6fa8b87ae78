/*
 * Pins down the stored user record: how a new one is stamped, how dates and screens are
 * classified, and how it is written out as JSON, analytics properties and diagnostic text. Tests
 * that call InitializeUserData create a ModuleTestWorld first, since the record takes its time,
 * screen and product details from the current world. The date, device and instant rules are
 * checked directly through static methods. Round trips go through ToJson and JsonRecord.Fill, and
 * the last test follows the record into the preferences file.
 */
using System.Text.Json;
using Corvane.Analytics;

namespace Tests.Modules.Analytics;

public class AnalyticsUserDataTests
{
    /// <summary>
    /// The names and their order are compared as one sequence with the JSON of a record, so adding,
    /// renaming or moving a stored field makes the comparison fail until this list is changed too.
    /// </summary>
    private static readonly string[] StoredKeyOrder =
    [
        "playerPrefsKey", "appName", "deviceId", "deviceType", "idfa_gaid", "cohortDateTime", "cohortDay",
        "cohortDayNumber", "cohortYearNumber", "cohortWeekday", "cohortWeekNumber", "startVersion", "appVersion",
        "sessionCount", "sessionDuringDayCount", "daysAfterInstall", "activeDaysAfterInstall", "timeSpentInGame",
        "installParamChanged", "isNewUser", "lastSessionDateTime", "pauseSessionDateTime", "hasOpenSession",
        "lastSeen", "hasPausedTime",
    ];

    [Fact]
    public void A_new_user_is_stamped_with_the_first_start_and_the_device()
    {
        // 2027-01-01 is a Friday: day 1, weekday 5, week 1.
        using var world = new ModuleTestWorld(new DateTime(2027, 1, 1, 23, 59, 30, DateTimeKind.Utc));
        // The screen is set before the record is initialised, because the device type is worked
        // out at that moment. The diagonal is about 2203 pixels, and 2203 / 420 is about 5.2
        // inches, a phone.
        world.World.Screen.Width = 1080;
        world.World.Screen.Height = 1920;
        world.World.Screen.Dpi = 420;

        var user = new AnalyticsUserData();
        user.InitializeUserData();

        // Reading the clock after the stamping works because the test clock has not been moved in
        // between.
        var now = world.Clock.UtcNow;
        Assert.Equal(EncodedInstant.Encode(now), user.cohortDateTime);
        Assert.Equal(user.cohortDateTime, user.lastSessionDateTime);
        Assert.Equal(("2027-01-01", 1, 2027, 5, 1), (user.cohortDay, user.cohortDayNumber, user.cohortYearNumber, user.cohortWeekday, user.cohortWeekNumber));
        Assert.Equal((ModuleTestWorld.ProductName, ModuleTestWorld.Version, ModuleTestWorld.Version), (user.appName, user.startVersion, user.appVersion));
        Assert.Equal("phone", user.deviceType);
        Assert.False(string.IsNullOrWhiteSpace(user.deviceId));
        Assert.True(user.isNewUser);
        Assert.Equal("", user.installParamChanged);
        // Stamping a user does not open a session: the count stays at 0 until a session is
        // started.
        Assert.Equal((0, 0, false), (user.sessionCount, user.timeSpentInGame, user.hasOpenSession));
        Assert.True(user.IsValid());
    }

    /// <summary>
    /// The week follows from the day of the year and the weekday of 1 January: (day - 1 + weekday
    /// of 1 January - 1) / 7 + 1, rounded down. For 2024-12-31 that is (365 + 0) / 7 + 1 = 53, and
    /// for 2027-01-04 it is (3 + 4) / 7 + 1 = 2. ISO weeks differ, since they put 2024-12-31 in
    /// week 1 of the next year, so ISOWeek cannot stand in here.
    /// </summary>
    [Theory]
    [InlineData("2023-01-01", 7, 1)] // Sunday 1 January: week 1
    [InlineData("2023-01-02", 1, 2)] // the Monday after it starts week 2
    [InlineData("2024-01-01", 1, 1)] // Monday 1 January
    [InlineData("2024-01-07", 7, 1)]
    [InlineData("2024-01-08", 1, 2)]
    [InlineData("2024-12-31", 2, 53)] // leap year, Tuesday
    [InlineData("2022-12-31", 6, 53)] // Saturday; 1 January 2022 was a Saturday
    [InlineData("2027-01-03", 7, 1)] // Friday 1 January 2027: its first Sunday is still week 1
    [InlineData("2027-01-04", 1, 2)]
    public void Weeks_start_on_monday_and_week_one_holds_the_first_of_january(string date, int weekday, int week)
    {
        var day = DateTime.Parse(date, System.Globalization.CultureInfo.InvariantCulture);

        Assert.Equal(weekday, AnalyticsUserData.GetWeekdayNumber(day));
        Assert.Equal(week, AnalyticsUserData.GetWeekNumber(day));
    }

    /// <summary>
    /// The diagonal in pixels divided by the density gives inches, and a tablet has to be larger
    /// than 7, with 7 itself still a phone. Zero, negative, NaN and overflowing cases must fall
    /// back to "phone"; a bare "greater than 7" test would call an infinite diagonal a tablet.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 420f, "phone")] // about 5.2 inches
    [InlineData(1600, 2560, 320f, "tab")] // about 9.4 inches
    [InlineData(1600, 2560, 0f, "phone")] // unknown density
    [InlineData(1600, 2560, -1f, "phone")]
    [InlineData(1600, 2560, float.NaN, "phone")]
    [InlineData(1600, 2560, float.Epsilon, "phone")] // a density so small the diagonal overflows to infinity
    [InlineData(700, 0, 100f, "phone")] // exactly 7 inches
    [InlineData(701, 0, 100f, "tab")]
    [InlineData(1280, 720, 96f, "tab")] // the desktop window at its default density
    public void Device_type_follows_the_screen_diagonal(int width, int height, float dpi, string expected)
    {
        Assert.Equal(expected, AnalyticsUserData.GetDeviceType(width, height, dpi));
    }

    /// <summary>
    /// Takes the unknown density through InitializeUserData, so the fallback is checked for a whole
    /// record as well as for the static method.
    /// </summary>
    [Fact]
    public void A_screen_of_unknown_density_makes_a_phone_record()
    {
        using var world = new ModuleTestWorld();
        world.World.Screen.Dpi = 0;

        var user = new AnalyticsUserData();
        user.InitializeUserData();

        Assert.Equal("phone", user.deviceType);
    }

    [Fact]
    public void Stored_json_keeps_the_field_order_and_instants_survive_exactly()
    {
        using var world = new ModuleTestWorld();
        // Ticks with 100 ns precision beyond what a double can hold (2^53).
        var instant = new DateTime(2026, 3, 10, 9, 30, 0, DateTimeKind.Utc).AddTicks(1234567);
        // The two neighbouring instants differ by one tick. At this size doubles lie 1024 apart,
        // so a JSON reader or writer that passed through double would merge or shift them.
        var user = new AnalyticsUserData
        {
            playerPrefsKey = "AnalyticsModule_User_Data",
            cohortDateTime = EncodedInstant.Encode(instant),
            lastSeen = EncodedInstant.Encode(instant.AddTicks(1)),
            pauseSessionDateTime = EncodedInstant.Encode(DateTime.MaxValue),
        };

        var json = user.ToJson();
        var copy = new AnalyticsUserData();
        JsonRecord.Fill(copy, json);

        using var document = JsonDocument.Parse(json);
        // Assert.Equal on sequences compares position by position, so the order counts as well as
        // the names.
        Assert.Equal(StoredKeyOrder, document.RootElement.EnumerateObject().Select(p => p.Name));
        Assert.True(user.cohortDateTime > 1L << 53);
        Assert.Equal(user.cohortDateTime, copy.cohortDateTime);
        Assert.Equal(user.lastSeen, copy.lastSeen);
        Assert.Equal(user.pauseSessionDateTime, copy.pauseSessionDateTime);
        Assert.Equal(instant, EncodedInstant.Decode(copy.cohortDateTime));
        Assert.Equal(DateTimeKind.Utc, EncodedInstant.Decode(copy.cohortDateTime).Kind);
        // The instant must stand in the JSON as a plain number with all its digits, not in quotes
        // or in exponent form.
        Assert.Contains($"\"cohortDateTime\":{user.cohortDateTime},", json);
        // Writing the copy again must give the same text, which also covers the fields not
        // compared one by one above.
        Assert.Equal(json, copy.ToJson());
    }

    [Fact]
    public void Every_stored_field_reads_back_under_its_own_name()
    {
        // Each field differs from its construction value, so a field read under the wrong name would show.
        var time = new DateTime(2026, 5, 4, 3, 2, 1, DateTimeKind.Utc);
        // The calendar values agree with the date: 4 May 2026 is day 31 + 28 + 31 + 30 + 4 = 124,
        // a Monday, and falls in week (123 + 3) / 7 + 1 = 19.
        var user = new AnalyticsUserData
        {
            playerPrefsKey = "key", appName = "app", deviceId = "device", deviceType = "tab", idfa_gaid = "ad",
            cohortDateTime = EncodedInstant.Encode(time), cohortDay = "2026-05-04", cohortDayNumber = 124,
            cohortYearNumber = 2026, cohortWeekday = 1, cohortWeekNumber = 19, startVersion = "1.0", appVersion = "1.1",
            sessionCount = 2, sessionDuringDayCount = 3, daysAfterInstall = 4, activeDaysAfterInstall = 5,
            timeSpentInGame = 6, installParamChanged = "2026-05-05", isNewUser = true,
            lastSessionDateTime = EncodedInstant.Encode(time.AddDays(1)), pauseSessionDateTime = EncodedInstant.Encode(time.AddDays(2)),
            hasOpenSession = true, lastSeen = EncodedInstant.Encode(time.AddDays(3)), hasPausedTime = true,
        };
        // Reflection picks up the public instance fields, so a newly added field is covered
        // without touching the assertions.
        var fields = typeof(AnalyticsUserData).GetFields(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Instance);
        var blank = new AnalyticsUserData();
        // Guards the test itself: a field left at its construction value would pass the round trip
        // even if it were not stored, so a new field needs a differing value in the initialiser
        // above.
        Assert.All(fields, f => Assert.NotEqual(f.GetValue(blank), f.GetValue(user)));

        var copy = new AnalyticsUserData();
        JsonRecord.Fill(copy, user.ToJson());

        Assert.All(fields, f => Assert.Equal(f.GetValue(user), f.GetValue(copy)));
    }

    [Fact]
    public void Encoded_instants_mark_utc_in_bit_62_and_zero_reads_as_the_first_day()
    {
        var instant = new DateTime(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc);

        // The encoding is the one DateTime.ToBinary uses: ticks in the low 62 bits and the kind
        // above them, where UTC sets bit 62.
        Assert.Equal(instant.Ticks | (1L << 62), EncodedInstant.Encode(instant));
        Assert.Equal(instant.ToBinary(), EncodedInstant.Encode(instant));
        // A field that was not set holds 0, which must decode to the earliest date and not throw.
        // Not all long values are instants, though, and IsReadable has to turn down -1, which has
        // all its bits set.
        Assert.Equal(DateTime.MinValue, EncodedInstant.Decode(0));
        Assert.False(EncodedInstant.IsReadable(-1));
    }

    [Fact]
    public void Populate_adds_the_user_properties_in_order_with_numbers_as_integers()
    {
        using var world = new ModuleTestWorld();
        var user = new AnalyticsUserData();
        user.InitializeUserData();
        user.idfa_gaid = "ad-id";
        user.sessionCount = 3;
        var map = new PropertyMap();

        user.Populate(ref map);

        // The sequence is compared in order, so the map has to keep insertion order. The module
        // version comes last and is not a field of the stored record.
        Assert.Equal(
        [
            "app", "uuid", "idfa_gaid", "cohort_day", "cohort_day_number", "cohort_year_number", "cohort_weekday",
            "cohort_week_number", "start_version", "device_type", "app_version", "session", "days_after_install",
            "active_days_after_install", "time_spent_in_game", "install_parameters_updated", "analytics_module_version",
        ], map.Keys);
        // The kind is checked besides the value, because a number added as text would look the
        // same in printed output.
        Assert.Equal(EPropertyKind.INT, map["session"].Kind);
        Assert.Equal(3, map["session"].AsInt);
        Assert.Equal(EPropertyKind.INT, map["cohort_week_number"].Kind);
        Assert.Equal("ad-id", map["idfa_gaid"].AsText);
        Assert.Equal("2.7.7", map["analytics_module_version"].AsText);
        // Populate adds keys and does not overwrite them, so a map that already holds the user
        // properties is refused. Callers need a map without these keys.
        Assert.Throws<ArgumentException>(() => user.Populate(ref map));
    }

    [Fact]
    public void The_diagnostic_text_shows_the_last_login_the_fields_and_the_record()
    {
        using var world = new ModuleTestWorld(new DateTime(2026, 3, 10, 9, 30, 0, DateTimeKind.Utc));
        var user = new AnalyticsUserData();
        user.InitializeUserData();

        var text = user.ToString();

        // The expected text stops at "deviceId:" because the id's value is not fixed by the test.
        // The next fragment picks up after it; day 69 is 31 + 28 + 10.
        Assert.StartsWith("[UserData] lastLoginDateTime:2026-03-10 09:30:00\nappName:Corridor Blades | deviceId:", text);
        Assert.Contains("| cohortDay:2026-03-10 | cohortDayNumber:69 | cohortYearNumber:2026 | startVersion:1.4.2\n", text);
        Assert.Contains("appVersion:1.4.2 | deviceType:tab | session:0 | daysAfterInstall:0 | timeSpentInGame:0\n\n{", text);
        // The full JSON closes the text after a blank line, so the whole record can be read from
        // one log message.
        Assert.EndsWith(user.ToJson(), text);
    }

    [Fact]
    public void The_preferences_file_shows_the_record_readably()
    {
        using var data = new TempDirectory();
        using var world = new ModuleTestWorld(dataDirectory: data.Path);

        // Called for its effect: with nothing stored under the key, loading creates a record,
        // stamps it and puts it in the preferences, and Save then writes the file.
        UserDataLoader.Load<AnalyticsUserData>("AnalyticsModule_User_Data");
        world.World.Preferences.Save();

        var file = File.ReadAllText(Path.Combine(data.Path, global::Engine.Storage.Preferences.FileName));
        Assert.Contains("\"AnalyticsModule_User_Data\": \"{\\\"playerPrefsKey\\\":\\\"AnalyticsModule_User_Data\\\",\\\"appName\\\":\\\"Corridor Blades\\\"", file);
        Assert.DoesNotContain("\\u0022", file);
    }
}
