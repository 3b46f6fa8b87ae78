/*
 * Pins the JSON the game stores and ships by comparing it with golden files and literals. One
 * group of tests writes: two whole launches, a preferences file, lists and run records, compared
 * as complete text so that key order, escaping and number format count as much as the values. The
 * other group reads shipped settings, physics settings and malformed files, and checks the
 * resulting values or the exact error. Golden, Run and WithoutPlayTime serve the launch test
 * alone; the others call the stores and loaders directly.
 */
using System.Text;
using System.Text.RegularExpressions;
using Corvane.Analytics;
using Corvane.Analytics.Services;
using Corvane.UserConsent;
using Corvane;
using CorridorBlades;
using Engine.Hosting;
using Engine.Logging;
using Engine.Physics;
using Engine.Storage;
using Game.Code.Settings;
using Game.Desktop.Records;
using Game.Setup;
using Tests.Game;
using Tests.Modules;

namespace Tests.Reliability;

/// <summary>What the game writes to disk and reads from its shipped files, byte for byte and value for value: a change
/// of how JSON is read or written must leave every stored file of a player and every shipped setting as it was.</summary>
public class StoredFormatTests
{
    private const string AdvertisingId = "00000000-0000-4000-8000-00000000000a";

    /// <summary>
    /// Reads from beside the test assembly, so a new golden file must also be copied to the build
    /// output.
    /// </summary>
    private static string Golden(string name) =>
        File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "reliability", "stored-formats", name));

    /// <summary>
    /// Launches the game inside the test process, headless and with its data under the given
    /// directory. Arguments that do not parse throw with the parser's message, and a nonzero result
    /// fails the test with whatever the run wrote to its error writer.
    /// </summary>
    private static void Run(string dataDirectory, params string[] arguments)
    {
        var options = CommandLine.Parse([.. arguments, "--headless", "--data-dir", dataDirectory], out var error)
                      ?? throw new ArgumentException(error);
        var errors = new StringWriter();
        Assert.True(GameRunner.Run(options, new StringWriter(), errors) == 0, errors.ToString());
    }

    /// <summary>The text with the play time and the time of events blanked: they count the frames since the analytics
    /// start finished, which waits on files read off the main thread and so may end a frame earlier or later from
    /// launch to launch; and with insert ids blanked, which are random or a hash of the device's identifier.</summary>
    private static string WithoutPlayTime(string text) =>
        Regex.Replace(Regex.Replace(text, @"(timeSpentInGame\\"":|""time_spent_in_game"":""?|""insertId"":""\w+"",""time"":)\d+", "${1}N"),
            @"(""insertId"":"")[0-9a-f]{32}""", "${1}ID\"");

    [Fact]
    public void Two_launches_leave_the_preferences_and_every_outbox_byte_for_byte_as_they_were()
    {
        using var data = new TempDirectory();
        // the advertising identifier is random once per installation, so this one is given
        File.WriteAllText(Path.Combine(data.Path, "advertising-id"), AdvertisingId + "\n");
        // ten seconds on the menu: long enough for the install attribution to arrive, and nothing of the play in it
        Run(data.Path, "--frames", "600", "--clock-start", "2026-03-10T09:30:00Z");
        // Reuses the directory, so this launch starts from the files the first one left. The clock
        // stands on the next day, and the files are compared only after both launches, which makes
        // the golden text the result of the pair.
        Run(data.Path, "--frames", "30", "--clock-start", "2026-03-11T10:00:00Z");
        // the device identifier is a hash of this machine's id
        var device = DeviceIdentifier.ForThisMachine(data.Path);

        // Each pair is a path under the data directory and the name of its golden file.
        foreach (var (stored, golden) in new[]
                 {
                     (Preferences.FileName, "preferences.json"), ("outbox/amplitude.jsonl", "amplitude.jsonl"),
                     ("outbox/adjust.jsonl", "adjust.jsonl"), ("outbox/facebook.jsonl", "facebook.jsonl"),
                 })
        {
            // The golden files hold DEVICE-ID where the identifier stood, which lets them match on
            // any machine.
            var text = File.ReadAllText(Path.Combine(data.Path, stored), Encoding.UTF8).Replace(device, "DEVICE-ID");
            // Both sides are blanked, so a golden file may keep the numbers of the launch it came
            // from: "time_spent_in_game":"42" becomes "time_spent_in_game":"N" on either side.
            // Everything outside those patterns must match exactly.
            Assert.Equal(WithoutPlayTime(Golden(golden)), WithoutPlayTime(text));
        }
    }

    [Fact]
    public void The_preferences_file_holds_every_kind_of_value_as_it_always_has()
    {
        using var data = new TempDirectory();
        var path = Path.Combine(data.Path, Preferences.FileName);
        // Memory log and virtual clock keep the real log and the real time out of the test.
        var prefs = Preferences.Open(path, new Log(new MemoryLogSink()), new VirtualClock());
        prefs.SetString("plain", "text");
        prefs.SetString("quoted \"key\"", "a \"quote\", a back\\slash, a tab\t, a line\nend, <html> & 'apostrophes'");
        // Covers three treatments: accented and Chinese letters are stored as they are, the emoji
        // as two escaped surrogates, and the control character and line separator as escapes.
        prefs.SetString("unicode", "é ü 中文 😀 \u0001 \u2028");
        // A JSON document kept as a string value stays a string: its quotes are escaped and it is
        // not nested as an object.
        prefs.SetString("record", """{"list":["a","b"]}""");
        prefs.SetInt("zero", 0);
        prefs.SetInt("negative", int.MinValue);
        prefs.SetInt("large", int.MaxValue);
        // Floats are stored with the shortest digits that read back to the same float: 0.1f gives
        // 0.1 and not the longer digits of its double value. The sign of negative zero is kept.
        prefs.SetFloat("tenth", 0.1f);
        prefs.SetFloat("tiny", 1e-7f);
        prefs.SetFloat("huge", float.MaxValue);
        prefs.SetFloat("negative zero", -0f);
        prefs.SetFloat("third", 1f / 3f);
        Assert.True(prefs.Save());

        const string expected = """
            {
              "strings": {
                "plain": "text",
                "quoted \"key\"": "a \"quote\", a back\\slash, a tab\t, a line\nend, <html> & 'apostrophes'",
                "unicode": "é ü 中文 \uD83D\uDE00 \u0001 \u2028",
                "record": "{\"list\":[\"a\",\"b\"]}"
              },
              "ints": {
                "zero": 0,
                "negative": -2147483648,
                "large": 2147483647
              },
              "floats": {
                "tenth": 0.1,
                "tiny": 1E-07,
                "huge": 3.4028235E+38,
                "negative zero": -0,
                "third": 0.33333334
              }
            }
            """;
        Assert.Equal(expected, File.ReadAllText(path, Encoding.UTF8));

        // A second instance has to take its values from the file, which proves that the escaped
        // emoji, the smallest int and the rounded digits of a third come back exactly.
        var reopened = Preferences.Open(path, new Log(new MemoryLogSink()), new VirtualClock());
        Assert.Equal("é ü 中文 😀 \u0001 \u2028", reopened.GetString("unicode"));
        Assert.Equal(int.MinValue, reopened.GetInt("negative"));
        Assert.Equal(1f / 3f, reopened.GetFloat("third"));
    }

    [Fact]
    public void Stored_lists_are_written_as_they_always_have_been()
    {
        // The empty last element checks that an empty text is kept as an entry and not dropped.
        List<string> texts = ["plain", "a \"quote\" & <tag>", "é 中文 😀", "line\nend", ""];

        Assert.Equal("""{"list":["plain","a \"quote\" & <tag>","é 中文 \uD83D\uDE00","line\nend",""]}""", JsonListUtility.ToJson(texts, prettyPrint: false));
        Assert.Equal("{\n  \"list\": [\n    \"plain\",\n    \"a \\\"quote\\\" & <tag>\",\n    \"é 中文 \\uD83D\\uDE00\",\n    \"line\\nend\",\n    \"\"\n  ]\n}",
            JsonListUtility.ToJson(texts, prettyPrint: true));
        // Doubles take the same short form: 1e300 is written 1E+300, and a whole number such as 0
        // gets no decimal point.
        Assert.Equal("""{"list":[0.1,-2.5,1E+300,0]}""", JsonListUtility.ToJson(new List<double> { 0.1, -2.5, 1e300, 0 }, prettyPrint: false));
        Assert.Equal(texts, JsonListUtility.FromJson<string>(JsonListUtility.ToJson(texts, prettyPrint: true)));
        Assert.Equal([0.1, -2.5], JsonListUtility.FromJson<double>("""{"list":[0.1,-2.5]}"""));
    }

    [Fact]
    public void The_records_of_every_mode_are_stored_as_they_always_have_been()
    {
        var host = GameHost.Create();
        var records = RunRecords.Of(host.World);
        // The two Classic runs show how records merge: played becomes 2, won 1 and mostKills 7,
        // the larger of 7 and 2. The fastest win stays 83.25 although the other run took only 12,
        // because that one was lost.
        records.Add(new FinishedRun(GameSetup.CLASSIC_SCENE, Won: true, 83.25, Kills: 7, Score: 0));
        records.Add(new FinishedRun(GameSetup.CLASSIC_SCENE, Won: false, 12, Kills: 2, Score: 0));
        // Practice keeps its 9 kills as longestStreak and leaves mostKills at 0.
        records.Add(new FinishedRun(GameSetup.PRACTICE_SCENE, Won: false, 60, Kills: 9, Score: 0));
        records.Add(new FinishedRun(GameSetup.ARCADE_SCENE, Won: false, 61.5, Kills: 4, Score: 1250));

        // The text is read straight from the preferences without any save call here, so adding a
        // run must already have stored it. Figures a mode lacks are left out, not written as zero:
        // Arcade has no fastestWin and Classic no bestScore.
        Assert.Equal(
            """{"Classic":{"played":2,"won":1,"mostKills":7,"fastestWin":83.25},"Practice":{"played":1,"won":0,"mostKills":0,"longestStreak":9},"Arcade":{"played":1,"won":0,"mostKills":4,"bestScore":1250}}""",
            host.World.Preferences.GetString(RunRecords.PREFS_KEY));
    }

    [Fact]
    public void The_shipped_game_settings_read_as_authored()
    {
        var host = GameHost.Create();

        Assert.Equal(60, ApplicationSettings.Load(host.World.Settings).TargetFPS);
        var gameplay = GameplaySettings.Load(host.World.Settings);
        // The floats are compared exactly, without a tolerance.
        Assert.Equal((8f, 18f), (gameplay.FogStart, gameplay.FogEnd));
        Assert.Equal(new global::Engine.Rendering.Color(0.03f, 0.025f, 0.025f, 1f), gameplay.FogColor);
    }

    [Fact]
    public void The_shipped_module_settings_read_as_authored()
    {
        using var world = new ModuleTestWorld();

        var analytics = AnalyticsModuleSettings.Load()!;
        Assert.Equal((300f, 10f, 0f, 2f), (analytics.maxSessionPauseTime, analytics.maxWaitForInstallParameters,
            analytics.simulateDelayForInstallParameters, analytics.maxWaitForQuitUpload));
        // Flags and expected values are matched by position, so a new flag must be inserted at the
        // same place in both lists. The four false ones are the Amplitude logs, the carrier and
        // the two Firebase switches.
        Assert.Equal([true, true, false, true, false, true, true, true, true, true, true, true, true, false, false, true, true],
            [analytics.enableAmplitudeAndroid, analytics.enableAmplitudeIos, analytics.enableAmplitudeLogs, analytics.trackAdvertisingId,
             analytics.trackCarrier, analytics.trackCity, analytics.trackIPAddress, analytics.trackIDFV, analytics.trackIDFA,
             analytics.trackCountry, analytics.enableFacebookAndroid, analytics.enableFacebookIos, analytics.enableAdjustAndroid,
             analytics.enableFirebaseAndroid, analytics.enableFirebaseIOS, analytics.enableAdjustIos, analytics.isAdjustEnabled]);
        // Null and empty text count as different: adjustSigSdkFile must read as null, the unset
        // keys and tokens as empty.
        Assert.Equal(new[] { "", "https://api2.amplitude.com/2/httpapi", "", "", "", null },
            new[] { analytics.amplitudeApiKey, analytics.amplitudeServerUrl, analytics.facebookAppId, analytics.adjustIosAppToken,
             analytics.adjustAndroidAppToken, analytics.adjustSigSdkFile });
        Assert.Equal((EAdjustEnvironment.SANDBOX, EAdjustLogLevel.VERBOSE), (analytics.adjustEnvironment, analytics.adjustLogLevel));
        // The order matters too, since the consent check below takes the second tracker by index.
        Assert.Equal([ModuleAssets.ANALYTICS_MODULE_TRACKER, ModuleAssets.USER_CONSENT_TRACKER], analytics.trackers.Select(t => t.name));

        var consent = UserConsentSettings.Load()!;
        // Same asks for the very object, not an equal one: the names in the settings must resolve
        // to the shared templates.
        Assert.Same(UserConsentPopupTemplates.Canvas, consent.canvas);
        Assert.Same(UserConsentPopupTemplates.LegalTermsPopup, consent.legalTermsPopup);
        Assert.Same(UserConsentPopupTemplates.PersonalizedAdsPopup, consent.personalizedAdsPopup);
        // Both settings must refer to one tracker instance; a separate copy made for the consent
        // settings would fail here.
        Assert.Same(analytics.trackers[1], consent.tracker);
        Assert.Equal("This allows the developer and its partners to provide you with a more personalized ad and user experience",
            consent.nsUserTrackingUsageDescription);

        var settings = world.World.Settings;
        var adjust = settings.Load(AdjustStandInSettings.SETTINGS_RESOURCE_PATH, ModulesJsonContext.Default.AdjustStandInSettings)!;
        Assert.Equal(1.5f, adjust.delaySeconds);
        var a = adjust.attribution!;
        // The two cost texts must be null where the other blank fields are empty, so a reader that
        // turns one into the other is caught.
        Assert.Equal(new[] { "desktop-stand-in", "Organic", "", "", "", "", "Organic", "organic", null, null },
            new[] { a.adid, a.network, a.adgroup, a.campaign, a.creative, a.clickLabel, a.trackerName, a.trackerToken, a.costType, a.costCurrency });
        Assert.Null(a.costAmount);

        var identifier = settings.Load(AdvertisingIdentifierSettings.SETTINGS_RESOURCE_PATH, ModulesJsonContext.Default.AdvertisingIdentifierSettings)!;
        Assert.Equal(("", true, "", false), (identifier.identifier, identifier.trackingEnabled, identifier.error, identifier.refuseRequest));
    }

    [Fact]
    public void Physics_settings_read_every_field()
    {
        // Parse takes the text itself, with a file name beside it, so this test depends on no
        // shipped file.
        var data = SettingsLoader.Parse("""
            { // comments and a trailing comma are allowed
              "Gravity": [0, -20.5, 0.25], "DefaultMaxAngularVelocity": 12.5, "Substeps": 3, "AllowSleeping": false,
              "IgnoredLayerPairs": [["Weapon", "Pointer"], ["Monster", "Monster"]],
            }
            """, "Physics/Settings.json", PhysicsJsonContext.Default.PhysicsSettingsData);

        Assert.Equal([0f, -20.5f, 0.25f], data.Gravity!);
        Assert.Equal((12.5f, 3, false), (data.DefaultMaxAngularVelocity, data.Substeps, data.AllowSleeping));
        // Pairs keep their order, and a layer may be paired with itself, as Monster is.
        Assert.Equal([["Weapon", "Pointer"], ["Monster", "Monster"]], data.IgnoredLayerPairs);
    }

    /// <summary>How a bad settings file is reported: the field and the reason, as players and developers have seen them.</summary>
    [Theory]
    [InlineData("""{ "_targetFPS": 60, "_targetFps": 30 }""", "$._targetFps", "The JSON property '_targetFps' could not be mapped to any .NET member contained in type 'Game.Code.Settings.ApplicationSettings'.")]
    [InlineData("""{ "_targetFPS": 60, "_targetFPS": 30 }""", "$._targetFPS", "Duplicate property '_targetFPS' encountered during deserialization of type 'Game.Code.Settings.ApplicationSettings'.")]
    [InlineData("""{ "_targetFPS": "60" }""", "$._targetFPS", "The JSON value could not be converted to System.Int32.")]
    [InlineData("""{ "_targetFPS": 60.5 }""", "$._targetFPS", "The JSON value could not be converted to System.Int32.")]
    [InlineData("""[60]""", "$", "The JSON value could not be converted to Game.Code.Settings.ApplicationSettings.")]
    [InlineData("""{ "_targetFPS": 60 """, "$", "Expected depth to be zero at the end of the JSON payload. There is an open JSON object or array that should be closed.")]
    public void A_bad_settings_file_is_reported_with_the_field_and_the_reason_as_before(string json, string field, string reason)
    {
        using var directory = new TempDirectory();
        // The loader looks for Game/ApplicationSettings.json below its root, and writing a file
        // does not create the missing folder.
        Directory.CreateDirectory(Path.Combine(directory.Path, "Game"));
        var file = Path.Combine(directory.Path, "Game", "ApplicationSettings.json");
        File.WriteAllText(file, json);

        // Throws accepts this exact type only, so a JSON exception that escapes unwrapped fails
        // the test.
        var error = Assert.Throws<SettingsException>(() => ApplicationSettings.Load(new SettingsLoader(directory.Path)));

        // The field is a JSON path: "$._targetFps" names a member, while a bare "$" is the whole
        // document, as for an array in place of an object or a text cut off before its closing
        // brace.
        Assert.Equal((file, field), (error.File, error.Field));
        // The reasons are the JSON library's own wording, so a library version that words them
        // differently fails here as well.
        Assert.Equal($"settings file {file}, field {field}: {reason}", error.Message);
    }
}
