/*
 * Follows analytics events from the moment they are raised, through the stored queue, to the calls
 * logged for amplitude and adjust. While a launch waits for its attribution, events are written to
 * the queue; once it runs, one entry leaves per frame, and with an empty queue an event is sent
 * inside the raising call. Tests drive this by delivering an attribution or withholding it,
 * stepping frames and comparing the stored queue with the logged calls. Others seed the
 * preferences with damaged or older queue text and check what Load keeps and which errors it
 * reports.
 */
using System.Text.Json;
using Corvane.Analytics;
using Corvane.UserConsent;
using Tests.Modules.UserConsent;
using static Corvane.Analytics.AnalyticsModuleTracker;

namespace Tests.Modules.Analytics;

public class EventPipelineTests
{
    private static readonly TimeSpan AttributionDelay = TimeSpan.FromSeconds(2);

    [Fact]
    public void A_first_launch_queues_until_the_attribution_arrives_from_another_thread_then_sends_one_event_a_frame_in_order()
    {
        using var data = new TempDirectory();
        var settings = AnalyticsLaunch.Settings(data.Path, adjustStandIn: AnalyticsLaunch.Attribution("Instagram Installs", 2f));
        using var launch = new AnalyticsLaunch(data.Path, settings).Start();

        Assert.False(launch.Running);
        // Both events are on disk before anything is sent, so a launch that ended here would not
        // lose them.
        Assert.Equal([LAUNCH_FIRST_TIME, LAUNCH_SESSION_STARTED], AnalyticsLaunch.StoredQueue(data.Path));
        Assert.Empty(AnalyticsLaunch.AmplitudeEvents(data.Path));

        launch.DeliverAttribution(AttributionDelay);

        Assert.True(launch.Running);
        // The install event is queued twice because an entry goes to one service: the calls below
        // show one copy at amplitude and one at adjust.
        Assert.Equal([LAUNCH_FIRST_TIME, LAUNCH_SESSION_STARTED, INSTALL_PARAMETERS_RECEIVED, INSTALL_PARAMETERS_RECEIVED],
            AnalyticsLaunch.StoredQueue(data.Path));
        var sentPerFrame = new List<int>();
        // Four entries and five frames: the last frame must send nothing. Calls to both services
        // are added up, since an entry counts as sent whichever one receives it.
        for (var frame = 0; frame < 5; frame++)
        {
            var before = AnalyticsLaunch.Calls(data.Path, "amplitude", "logEvent").Count + AnalyticsLaunch.Calls(data.Path, "adjust", "trackEvent").Count;
            launch.World.Host.Step();
            sentPerFrame.Add(AnalyticsLaunch.Calls(data.Path, "amplitude", "logEvent").Count + AnalyticsLaunch.Calls(data.Path, "adjust", "trackEvent").Count - before);
        }
        Assert.Equal([1, 1, 1, 1, 0], sentPerFrame);
        Assert.Empty(AnalyticsLaunch.StoredQueue(data.Path));
        Assert.Equal([LAUNCH_FIRST_TIME, LAUNCH_SESSION_STARTED, INSTALL_PARAMETERS_RECEIVED], AnalyticsLaunch.AmplitudeEvents(data.Path));
        var adjust = Assert.Single(AnalyticsLaunch.Calls(data.Path, "adjust", "trackEvent"));
        Assert.Equal(INSTALL_PARAMETERS_RECEIVED, adjust.GetProperty("eventToken").GetString());
        Assert.Empty(adjust.GetProperty("callbackParameters").EnumerateObject());

        // LAUNCH_FIRST_TIME was queued before the attribution arrived and still carries its
        // network and media source, so these are added when the entry is sent, not when it is
        // queued.
        var first = AnalyticsLaunch.Calls(data.Path, "amplitude", "logEvent")[0].GetProperty("userProperties");
        Assert.Equal("Instagram Installs", first.GetProperty("adjust_network_init").GetString());
        Assert.Equal("Facebook Ads", first.GetProperty("media_source").GetString());
        // queued values reach the services as text
        Assert.Equal("1", first.GetProperty("session").GetString());
        Assert.Equal("True", first.GetProperty("ads_personalized").GetString());
    }

    [Fact]
    public void Once_running_with_an_empty_queue_an_event_is_sent_within_the_raising_call_with_its_value_types()
    {
        using var data = new TempDirectory();
        var settings = AnalyticsLaunch.Settings(data.Path, analytics: """{ "enableAdjustAndroid": false }""");
        using var launch = new AnalyticsLaunch(data.Path, settings).Start().UntilRunning();
        // These frames empty the queue of the launch's own events. With entries still waiting, the
        // event below would not be sent at once.
        launch.World.Host.Step(3);
        var tracker = new TestTracker();

        tracker.Raise("LEVEL_DONE", new PropertyMap { { "level", 3 }, { "perfect", true }, { "note", PropertyValue.None } });

        // No frame is stepped after the raise, so the call can only have been made within it.
        var sent = AnalyticsLaunch.Calls(data.Path, "amplitude", "logEvent").Last();
        Assert.Equal("LEVEL_DONE", sent.GetProperty("eventType").GetString());
        var properties = sent.GetProperty("eventProperties");
        Assert.Equal(3, properties.GetProperty("level").GetInt32());
        Assert.True(properties.GetProperty("perfect").GetBoolean());
        Assert.Equal(JsonValueKind.Null, properties.GetProperty("note").ValueKind);
        // The session is a number here because the event skipped the queue; a queued event would
        // carry it as text.
        Assert.Equal(1, sent.GetProperty("userProperties").GetProperty("session").GetInt32());
    }

    [Fact]
    public void Queued_values_keep_an_absent_value_as_a_key_without_value_and_an_event_without_data_as_an_empty_map()
    {
        using var data = new TempDirectory();
        var settings = AnalyticsLaunch.Settings(data.Path, adjustStandIn: AnalyticsLaunch.Attribution("Organic", 1f));
        using var launch = new AnalyticsLaunch(data.Path, settings).Start();
        var tracker = new TestTracker();
        tracker.Raise("WITH_DATA", new PropertyMap { { "note", PropertyValue.None }, { "flag", true } });
        tracker.Raise("WITHOUT_DATA", null);

        launch.DeliverAttribution(TimeSpan.FromSeconds(1));
        // Six entries are waiting: two from the launch start, two raised here and two for the
        // attribution. At one a frame, eight frames are enough.
        launch.World.Host.Step(8);

        var calls = AnalyticsLaunch.Calls(data.Path, "amplitude", "logEvent");
        var withData = calls.Single(c => c.GetProperty("eventType").GetString() == "WITH_DATA").GetProperty("eventProperties");
        Assert.Equal(JsonValueKind.Null, withData.GetProperty("note").ValueKind);
        // A queued true comes back as the text "True", while an absent value stays null and does
        // not become an empty text.
        Assert.Equal("True", withData.GetProperty("flag").GetString());
        var withoutData = calls.Single(c => c.GetProperty("eventType").GetString() == "WITHOUT_DATA").GetProperty("eventProperties");
        Assert.Empty(withoutData.EnumerateObject());
    }

    [Fact]
    public void Events_pending_at_quit_are_sent_first_on_the_next_launch_with_the_user_properties_they_were_queued_with()
    {
        using var data = new TempDirectory();
        var waiting = AnalyticsLaunch.Settings(data.Path, adjustStandIn: AnalyticsLaunch.NoAttribution);
        using (var first = new AnalyticsLaunch(data.Path, waiting).Start())
        {
            // Thirty frames pass without an attribution and nothing is sent. Shutdown then adds
            // the completion of session 1 to the same queue.
            first.World.Host.Step(30);
            first.World.Host.Shutdown();
        }
        Assert.Equal([LAUNCH_FIRST_TIME, LAUNCH_SESSION_STARTED, LAUNCH_SESSION_COMPLETED], AnalyticsLaunch.StoredQueue(data.Path));

        // Only the settings move to a new folder; the data directory stays the same, so the second
        // launch takes over the three stored events.
        var next = Path.Combine(data.Path, "next");
        var received = AnalyticsLaunch.Settings(next, adjustStandIn: AnalyticsLaunch.Attribution("Organic", 0.5f));
        using var second = new AnalyticsLaunch(data.Path, received, new DateTime(2026, 3, 10, 10, 0, 0, DateTimeKind.Utc)).Start();
        second.DeliverAttribution(TimeSpan.FromSeconds(0.5));
        // Three old entries, one session start and two install entries make six, so ten frames
        // empty the queue.
        second.World.Host.Step(10);

        Assert.Equal([LAUNCH_FIRST_TIME, LAUNCH_SESSION_STARTED, LAUNCH_SESSION_COMPLETED, LAUNCH_SESSION_STARTED, INSTALL_PARAMETERS_RECEIVED],
            AnalyticsLaunch.AmplitudeEvents(data.Path));
        var sessions = AnalyticsLaunch.Calls(data.Path, "amplitude", "logEvent")
            .Select(c => c.GetProperty("userProperties").GetProperty("session").GetString()).ToList();
        // The three events of the first launch keep session 1 although they are sent during
        // session 2, because the session is stored with the entry when it is queued.
        Assert.Equal(["1", "1", "1", "2", "2"], sessions);
    }

    [Fact]
    public void An_event_raised_before_the_first_session_follows_the_first_event_of_the_session()
    {
        using var data = new TempDirectory();
        var settings = AnalyticsLaunch.Settings(data.Path, analytics: """{ "enableAdjustAndroid": false }""");
        var tracker = new TestTracker();
        using var launch = new AnalyticsLaunch(data.Path, settings);
        // Later holds the identifier answer back until the test calls Pending, which leaves
        // initialization unfinished and opens a gap in which to raise "EARLY".
        var identifiers = new ScriptedAdvertisingIdentifierService().Later();
        // The service has to be in place before Initialize runs, since the posted call is what
        // asks for the identifier.
        launch.World.World.SetService<AAdvertisingIdentifier>(new GAID(identifiers));
        launch.World.World.MainThread.Post(_ => _ = AnalyticsModule.Initialize(null), null);
        launch.World.Host.Step(2);

        tracker.Raise("EARLY", null);
        // Answering the pending request lets initialization go on to the first session, now with
        // "EARLY" already raised.
        identifiers.Pending!("38400000-8cf0-11bd-b23e-10b96e40000d", true, "");
        launch.World.Host.RunUntil(() => launch.Running, 20);
        launch.World.Host.Step(5);

        // "EARLY" was raised before either launch event, yet LAUNCH_FIRST_TIME still comes first
        // and the early event is placed directly behind it.
        Assert.Equal([LAUNCH_FIRST_TIME, "EARLY", LAUNCH_SESSION_STARTED], AnalyticsLaunch.AmplitudeEvents(data.Path));
    }

    /// <summary>
    /// These cases spoil the queue as a whole: text that is not JSON, a root that is not an object,
    /// or an m_data that is not an array. There are no single entries to save, so Load starts again
    /// with none.
    /// </summary>
    [Theory]
    [InlineData("null")]
    [InlineData("not json")]
    [InlineData("""{"m_data":null}""")]
    [InlineData("""{"m_data":{}}""")]
    [InlineData("""[]""")]
    public void A_stored_queue_that_cannot_be_read_is_replaced_by_an_empty_one_with_an_error(string stored)
    {
        using var world = new ModuleTestWorld();
        world.World.Preferences.SetString(TrackEventCacheDataQueue.EVENTS_TO_TRACK_KEY, stored);

        var queue = TrackEventCacheDataQueue.Load();

        Assert.Equal(0, queue.Count);
        Assert.Contains(AnalyticsDebug.PREFIX + "Saved data is corrupted, creating new Queue", world.Errors);
    }

    [Theory]
    [InlineData("null", "it is not an object")]
    [InlineData("5", "it is not an object")]
    [InlineData("""{"m_eventDataKeys":[]}""", "a pending event has no \"eventName\"")]
    [InlineData("""{"eventName":""}""", "a pending event has no \"eventName\"")]
    [InlineData("""{"eventName":"A","m_eventDataKeys":null}""", "\"m_eventDataKeys\" holds null, expected array")]
    [InlineData("""{"eventName":"A","m_userDataValues":[1]}""", "\"m_userDataValues[]\" holds number, expected a string")]
    [InlineData("""{"eventName":"A","endPoint":"AMPLITUDE"}""", "\"endPoint\" holds string, expected number")]
    public void An_unreadable_stored_entry_costs_only_itself_and_the_queue_is_saved_without_it(string bad, string reason)
    {
        using var data = new TempDirectory();
        // A plain template, not a format string: Replace puts the number into both the name and
        // the value, so "1" gives KEEP_1 with k = "1".
        const string keep = """{"eventName":"KEEP_{0}","m_eventDataKeys":["k"],"m_eventDataValues":["{0}"],"m_userDataKeys":[],"m_userDataValues":[],"endPoint":0}""";
        // The seeding world saves and is disposed before the next one opens the directory, so Load
        // reads the queue from disk.
        using (var seed = new ModuleTestWorld(dataDirectory: data.Path))
        {
            seed.World.Preferences.SetString(TrackEventCacheDataQueue.EVENTS_TO_TRACK_KEY,
                $$"""{"m_data":[{{keep.Replace("{0}", "1")}},{{bad}},{{keep.Replace("{0}", "2")}},{{bad}}]}""");
            seed.World.Preferences.Save();
        }
        using var world = new ModuleTestWorld(dataDirectory: data.Path);

        var queue = TrackEventCacheDataQueue.Load();

        var kept = new List<(string?, string?)>();
        // Emptying the queue in memory does not touch the file: the stored queue checked at the
        // end still holds both kept events.
        while (queue.Count > 0)
        {
            var entry = queue.Dequeue();
            kept.Add((entry.eventName, entry.GetEventData()["k"].AsText));
        }
        Assert.Equal([("KEEP_1", "1"), ("KEEP_2", "2")], kept);
        // Positions are counted from 1 over the entries as stored, so the bad ones are 2 and 4 of
        // 4 even though the first was already dropped.
        Assert.Equal([AnalyticsDebug.PREFIX + "Saved pending event 2 of 4 is corrupted and dropped: " + reason,
                      AnalyticsDebug.PREFIX + "Saved pending event 4 of 4 is corrupted and dropped: " + reason], world.Errors);
        // saved to disk without them: the next launch reads the two events and says nothing
        Assert.Equal(["KEEP_1", "KEEP_2"], AnalyticsLaunch.StoredQueue(data.Path));
    }

    [Fact]
    public void A_stored_queue_reads_the_older_keys_too()
    {
        using var world = new ModuleTestWorld();
        // The older keys lack the m_ prefix. The endPoint 3 must read as ADJUST, so the number of
        // that enum member is part of the stored format.
        world.World.Preferences.SetString(TrackEventCacheDataQueue.EVENTS_TO_TRACK_KEY,
            """{"m_data":[{"eventName":"A","eventDataKeys":["k"],"eventDataValues":["v"],"userDataKeys":[],"userDataValues":[],"endPoint":3}]}""");

        var entry = TrackEventCacheDataQueue.Load().Dequeue();

        Assert.Equal(("A", ETrackingEndpoint.ADJUST, "v"), (entry.eventName, entry.endPoint, entry.GetEventData()["k"].AsText));
        Assert.Empty(world.Errors);
    }

    [Fact]
    public void A_pending_event_that_cannot_be_rebuilt_is_dropped_with_an_error_and_the_queue_is_saved_without_it()
    {
        using var data = new TempDirectory();
        var settings = AnalyticsLaunch.Settings(data.Path, adjustStandIn: AnalyticsLaunch.Attribution("Organic", 0f));
        using (var seed = new ModuleTestWorld(dataDirectory: data.Path))
        {
            // "SHORT" has two keys for one value and "TWICE" repeats a user key, so neither can be
            // rebuilt. "CLASH" is well formed, but its media_source meets the one the attribution
            // supplies at sending. "GOOD" has a value too many, which is tolerated.
            seed.World.Preferences.SetString(TrackEventCacheDataQueue.EVENTS_TO_TRACK_KEY, """
                {"m_data":[
                  {"eventName":"SHORT","m_eventDataKeys":["a","b"],"m_eventDataValues":["1"],"m_userDataKeys":[],"m_userDataValues":[],"endPoint":0},
                  {"eventName":"TWICE","m_eventDataKeys":[],"m_eventDataValues":[],"m_userDataKeys":["k","k"],"m_userDataValues":["1","2"],"endPoint":0},
                  {"eventName":"CLASH","m_eventDataKeys":[],"m_eventDataValues":[],"m_userDataKeys":["media_source"],"m_userDataValues":["x"],"endPoint":0},
                  {"eventName":"GOOD","m_eventDataKeys":["a"],"m_eventDataValues":["1","extra"],"m_userDataKeys":[],"m_userDataValues":[],"endPoint":0}]}
                """);
            seed.World.Preferences.Save();
        }
        using var launch = new AnalyticsLaunch(data.Path, settings).Start();
        launch.DeliverAttribution(TimeSpan.Zero);
        launch.World.Host.Step();

        Assert.Contains(launch.World.Errors, e => e.Contains("The pending event 'SHORT' cannot be rebuilt and is dropped"));
        // Only "SHORT" is gone so far. "TWICE" is just as broken but is still stored, since an
        // entry is rebuilt when its turn comes and not all at once on loading.
        Assert.Equal(["TWICE", "CLASH", "GOOD", LAUNCH_FIRST_TIME, LAUNCH_SESSION_STARTED, INSTALL_PARAMETERS_RECEIVED, INSTALL_PARAMETERS_RECEIVED],
            AnalyticsLaunch.StoredQueue(data.Path));
        // Seven entries are left, so eight frames reach the end of the queue even though two of
        // them fail.
        launch.World.Host.Step(8);
        Assert.Contains(launch.World.Errors, e => e.Contains("The pending event 'TWICE' cannot be rebuilt and is dropped"));
        Assert.Contains(launch.World.Errors, e => e.Contains("The pending event 'CLASH' could not be sent and is dropped"));
        // One of the two install entries went to adjust, so amplitude sees the event once.
        Assert.Equal(["GOOD", LAUNCH_FIRST_TIME, LAUNCH_SESSION_STARTED, INSTALL_PARAMETERS_RECEIVED], AnalyticsLaunch.AmplitudeEvents(data.Path));
        Assert.Empty(AnalyticsLaunch.StoredQueue(data.Path));
    }

    [Fact]
    public void Revenue_goes_to_amplitude_at_once_even_while_events_wait()
    {
        using var data = new TempDirectory();
        var settings = AnalyticsLaunch.Settings(data.Path, adjustStandIn: AnalyticsLaunch.NoAttribution);
        using var launch = new AnalyticsLaunch(data.Path, settings).Start();
        var tracker = new TestTracker();

        // The launch is still waiting for its attribution and no frame is stepped, so revenue
        // neither joins the queue nor waits behind it.
        tracker.Revenue("gems_100", 2, 0.99f);

        var revenue = Assert.Single(AnalyticsLaunch.Calls(data.Path, "amplitude", "logRevenue"));
        Assert.Equal(("gems_100", 2), (revenue.GetProperty("productId").GetString(), revenue.GetProperty("quantity").GetInt32()));
        Assert.Empty(AnalyticsLaunch.AmplitudeEvents(data.Path));
    }

    [Fact]
    public void A_queue_that_cannot_be_forced_to_disk_says_so_and_keeps_the_events_in_memory()
    {
        using var data = new TempDirectory();
        var settings = AnalyticsLaunch.Settings(data.Path, adjustStandIn: AnalyticsLaunch.NoAttribution);
        using var launch = new AnalyticsLaunch(data.Path, settings).Start();
        // the store writes through this temporary name, which is now taken by a folder
        Directory.CreateDirectory(Path.Combine(data.Path, global::Engine.Storage.Preferences.FileName + ".tmp"));

        new TestTracker().Raise("UNSAVED", null);

        Assert.Contains(AnalyticsDebug.PREFIX + "The pending events could not be written to disk; kept in memory until the next save", launch.World.Errors);
        // The three are LAUNCH_FIRST_TIME, LAUNCH_SESSION_STARTED and "UNSAVED": the failed save
        // must not take the new event out of memory.
        Assert.Equal(3, launch.Module!.eventsToTrack.Count);
    }
}
