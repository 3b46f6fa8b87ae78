/*
 * Drives the adapters for Amplitude, Firebase, Facebook and Adjust and checks what each hands to
 * its client. Most tests start a whole launch through Running, raise events from a TestTracker,
 * and then read back the client calls that were recorded under the launch's data directory. The
 * last three build an adapter directly inside a ModuleTestWorld, with no launch. The data
 * directory is the shared state: launches given the same one also share stored preferences and the
 * call record, which the test of progression events relies on.
 */
using System.Text.Json;
using Corvane.Analytics;
using Engine.Logging;
using Engine.Storage;

namespace Tests.Modules.Analytics;

public class ServiceAdapterTests
{
    /// <summary>
    /// The first launch's clock in the progression test; the later launches are placed at whole
    /// days after it. It is in UTC, so the day distances do not depend on the machine's time zone.
    /// </summary>
    private static readonly DateTime Install = new(2026, 3, 10, 9, 30, 0, DateTimeKind.Utc);

    /// <summary>
    /// Brings a launch to the point where events flow: it starts it, supplies the attribution if
    /// the module is waiting for one, waits until it runs, and steps six more frames so that the
    /// start-up events are out before a test raises its own. The caller owns the result and has to
    /// dispose it.
    /// </summary>
    private static AnalyticsLaunch Running(string data, string settings, DateTime? start = null)
    {
        var launch = new AnalyticsLaunch(data, settings, start).Start();
        // With Adjust disabled the module already runs after Start, and there is no attribution to
        // deliver.
        if (!launch.Running) launch.DeliverAttribution(TimeSpan.Zero);
        launch.UntilRunning();
        launch.World.Host.Step(6);
        return launch;
    }

    [Fact]
    public void Disabled_services_only_log_and_firebase_warns_of_each_event()
    {
        using var data = new TempDirectory();
        var settings = AnalyticsLaunch.Settings(data.Path,
            analytics: """{ "enableAmplitudeAndroid": false, "enableFacebookAndroid": false, "enableAdjustAndroid": false }""");
        using var launch = Running(data.Path, settings);

        // The endpoint is Firebase alone, so the warning checked below comes from this event and
        // has to carry its name.
        new TestTracker().Raise("TO_FIREBASE", null, ETrackingEndpoint.FIREBASE);

        foreach (var service in new[] { "Amplitude", "Firebase", "Facebook", "Adjust" })
            Assert.Contains($"{AnalyticsDebug.PREFIX}Skipping {service} Initialization", launch.World.Infos);
        Assert.Contains($"{AnalyticsDebug.PREFIX}Trying to log events to Firebase, but Firebase is disabled! :: Event: TO_FIREBASE",
            launch.World.Host.LogSink.Messages(LogLevel.Warning));
        // Log lines alone would not prove that a service is off; the empty call records show that
        // its client was not reached at all.
        Assert.Empty(AnalyticsLaunch.Calls(data.Path, "amplitude"));
        Assert.Empty(AnalyticsLaunch.Calls(data.Path, "facebook"));
        Assert.Empty(AnalyticsLaunch.Calls(data.Path, "adjust"));
    }

    [Fact]
    public void The_clients_are_started_in_order_with_keys_shown_only_as_set_or_unset()
    {
        using var data = new TempDirectory();
        var settings = AnalyticsLaunch.Settings(data.Path, analytics: """
            { "amplitudeApiKey": "amp-SECRET", "amplitudeServerUrl": "http://127.0.0.1:1/2/httpapi",
              "adjustAndroidAppToken": "adj-SECRET", "facebookAppId": "", "trackCarrier": false }
            """, adjustStandIn: AnalyticsLaunch.Attribution("Organic", 0f));
        using var launch = Running(data.Path, settings);

        var amplitude = AnalyticsLaunch.Calls(data.Path, "amplitude");
        // The first six calls are set-up and the seventh is the first event, so the server
        // address, the key and the user properties are in place before anything is sent. Later
        // calls are cut off because their number is not the point here.
        Assert.Equal(["setLogging", "setServerUrl", "init", "setTrackingOptions", "clearUserProperties", "setUserProperties", "logEvent"],
            amplitude.Take(7).Select(c => c.GetProperty("call").GetString()));
        Assert.Equal("set", amplitude[2].GetProperty("apiKey").GetString());
        var options = amplitude[3].GetProperty("options").EnumerateObject().Select(o => (o.Name, o.Value.GetBoolean()));
        // The options are phrased as "disable", the setting as "track": trackCarrier false becomes
        // disableCarrier true, while the other six stay false because their settings were left
        // alone.
        Assert.Equal([("disableCity", false), ("disableIPAddress", false), ("disableIDFV", false), ("disableIDFA", false),
            ("disableCountry", false), ("disableCarrier", true), ("disableADID", false)], options);

        var facebook = AnalyticsLaunch.Calls(data.Path, "facebook");
        // The two collection switches have to be set before init, which comes last.
        Assert.Equal(["setAdvertiserIDCollectionEnabled", "setAutoLogAppEventsEnabled", "init"], facebook.Select(c => c.GetProperty("call").GetString()));
        Assert.True(facebook[0].GetProperty("enabled").GetBoolean());
        Assert.Equal(("unset", "en_US", true), (facebook[2].GetProperty("appId").GetString(),
            facebook[2].GetProperty("javascriptSDKLocale").GetString(), facebook[2].GetProperty("frictionlessRequests").GetBoolean()));

        var start = AnalyticsLaunch.Calls(data.Path, "adjust", "start").Single();
        Assert.Equal(("set", "india", "Adjust"), (start.GetProperty("appToken").GetString(), start.GetProperty("urlStrategy").GetString(),
            start.GetProperty("attributionCallbackReceiver").GetString()));

        // Gathers what the launch wrote, files and info messages alike, to search it for the key
        // values. The settings necessarily contain the keys, so paths beginning with theirs are
        // left out, as is the preferences file.
        var everything = string.Concat(Directory.GetFiles(data.Path, "*", SearchOption.AllDirectories)
                             .Where(f => !f.StartsWith(settings) && !f.EndsWith(Preferences.FileName)).Select(File.ReadAllText))
                         + string.Join("\n", launch.World.Host.LogSink.Messages(LogLevel.Info));
        Assert.DoesNotContain("SECRET", everything);
    }

    [Fact]
    public void Adjust_gets_callback_parameters_as_text_and_the_price_as_revenue()
    {
        using var data = new TempDirectory();
        var settings = AnalyticsLaunch.Settings(data.Path, adjustStandIn: AnalyticsLaunch.Attribution("Organic", 0f));
        using var launch = Running(data.Path, settings);
        var tracker = new TestTracker();

        tracker.Raise("PLAIN", new PropertyMap { { "one", 1 }, { "none", PropertyValue.None } }, ETrackingEndpoint.ADJUST);
        tracker.Raise("BOUGHT", new PropertyMap { { "price", 1.5 }, { "currency", "EUR" }, { "transactionId", "t-1" }, { "pack", "big" } }, ETrackingEndpoint.ADJUST);

        // Start-up may already have sent events to Adjust, so only the last two calls are taken:
        // PLAIN, then BOUGHT.
        var events = AnalyticsLaunch.Calls(data.Path, "adjust", "trackEvent").TakeLast(2).ToList();
        // Callback parameters are text: the integer 1 arrives as "1", and an absent value is still
        // sent, as the word "null". Without a price there is no revenue field.
        Assert.Equal([("one", "1"), ("none", "null")], Parameters(events[0]));
        Assert.False(events[0].TryGetProperty("revenue", out _));
        Assert.Equal((1.5, "EUR", "t-1"), (events[1].GetProperty("revenue").GetDouble(), events[1].GetProperty("currency").GetString(),
            events[1].GetProperty("transactionId").GetString()));
        // The price, currency and transaction id became fields of the event itself and are not
        // repeated here, so of the four properties only "pack" remains.
        Assert.Equal([("pack", "big")], Parameters(events[1]));
    }

    /// <summary>
    /// Reads the callback parameters in the order they were written, so a comparison checks order
    /// as well as content. GetString throws on a JSON number, so a value that was not turned into
    /// text fails the test.
    /// </summary>
    private static IEnumerable<(string, string?)> Parameters(JsonElement adjustEvent) =>
        adjustEvent.GetProperty("callbackParameters").EnumerateObject().Select(p => (p.Name, p.Value.GetString()));

    [Fact]
    public void A_progression_event_reaches_adjust_once_per_install_within_the_first_days_and_is_remembered_on_disk_at_once()
    {
        using var data = new TempDirectory();
        var settings = AnalyticsLaunch.Settings(data.Path, adjustStandIn: AnalyticsLaunch.Attribution("Organic", 0f));
        // The first launch, at day zero, makes the later ones count as days two, three and four of
        // the same install. It is shut down before the next one opens the same directory.
        using (var install = Running(data.Path, settings, Install)) install.World.Host.Shutdown();
        // One tracker serves the launches in turn, because events travel through the trackers'
        // class-wide event and not through a reference to a module.
        var tracker = new TestTracker();
        // Counts over the launches so far, since they write to the same record. The event token is
        // compared with the progression event's name.
        int Sent(string name) => AnalyticsLaunch.Calls(data.Path, "adjust", "trackEvent").Count(e => e.GetProperty("eventToken").GetString() == name);

        using (var dayTwo = Running(data.Path, settings, Install.AddDays(2)))
        {
            tracker.Progression(EProgressionEvent.D3PROGRESSION_TOP_20);
            tracker.Progression(EProgressionEvent.D3PROGRESSION_TOP_20);
            Assert.Equal(1, Sent("D3PROGRESSION_TOP_20"));
            // on disk before any pause or quit, so a crash now cannot send it again
            var stored = File.ReadAllText(Path.Combine(data.Path, Preferences.FileName));
            Assert.Contains("D3PROGRESSION_TOP_20", stored);
        }
        using (var dayThree = Running(data.Path, settings, Install.AddDays(3)))
        {
            tracker.Progression(EProgressionEvent.D3PROGRESSION_TOP_20);
            tracker.Progression(EProgressionEvent.D3PROGRESSION_TOP_5);
        }
        using (var dayFour = Running(data.Path, settings, Install.AddDays(4)))
            tracker.Progression(EProgressionEvent.D3PROGRESSION_TOP_50);

        // TOP_20 is raised twice on day two and again on day three but counts once. TOP_5, first
        // raised on day three, still goes out, so the window includes that day and the memory is
        // kept per event. TOP_50 on day four is too late and counts zero.
        Assert.Equal((1, 1, 0), (Sent("D3PROGRESSION_TOP_20"), Sent("D3PROGRESSION_TOP_5"), Sent("D3PROGRESSION_TOP_50")));
    }

    [Fact]
    public void Unreadable_stored_progression_events_are_logged_and_read_as_none()
    {
        using var world = new ModuleTestWorld();
        // This is well-formed JSON whose list is null, so a parser accepts it and the adapter has
        // to catch the missing list itself.
        world.World.Preferences.SetString(AdjustAdapterEnabled.PROGRESSION_EVENTS_TRACKED_KEY, "{\"list\":null}");

        var adapter = new AdjustAdapterEnabled(new AnalyticsModuleSettings(), new AnalyticsModuleTracker(), _ => { });

        // The adapter can still be constructed: it goes on with an empty collection and logs
        // exactly one error, instead of throwing.
        Assert.Empty(adapter.progressionEventsTracked);
        Assert.Single(world.Errors, e => e.Contains("The progression events sent cannot be read"));
    }

    [Fact]
    public void Enabled_firebase_sends_nothing_and_holds_the_event_names()
    {
        using var world = new ModuleTestWorld();
        var firebase = new FirebaseAdapterEnabled();

        firebase.Initialize();
        // One event with data and one without, since null data has to be accepted too. The names
        // are held in the order in which the events were raised.
        firebase.TrackEvent("A", new PropertyMap { { "k", 1 } });
        firebase.TrackEvent("B", null);

        Assert.Contains(AnalyticsDebug.PREFIX + "Initialize Firebase", world.Infos);
        Assert.Equal(["A", "B"], firebase.eventsToTrack.Select(e => e.eventName));
    }

    [Fact]
    public void Revenue_raised_before_amplitude_is_initialised_is_dropped_with_a_warning()
    {
        using var world = new ModuleTestWorld();
        var amplitude = new AmplitudeAdapterEnabled(new AnalyticsModuleSettings(), null);

        // Initialize was not called, so the revenue takes the warning path. It is dropped, not
        // queued, and the warning names the item.
        amplitude.TrackRevenue("gems", 1, 0.99f);

        Assert.Contains(world.Host.LogSink.Messages(LogLevel.Warning), m => m.Contains("Amplitude is not initialized yet; the revenue of gems is dropped"));
    }
}
