/*
 * Plays out launches that are dropped without their quit and checks what the next launch finds on
 * disk and sends to amplitude. A test runs one AnalyticsLaunch after another over the same data
 * directory, reading the preferences file directly between them or seeding it with WriteQueue
 * before the first. The logged calls or the unsent store are then compared with session numbers,
 * insert ids and times. A separate class covers an event whose text is not valid Unicode.
 */
using System.Globalization;
using System.Text.Json;
using Corvane.Analytics;
using Corvane.Analytics.Services;
using Engine.Storage;
using static Corvane.Analytics.AnalyticsModuleTracker;

namespace Tests.Modules.Analytics;

/// <summary>What the services hear of launches that end without their quit (killed, crashed): a launch is "killed" here
/// by dropping its world without the quit hooks, so nothing that was only in memory reaches the disk.</summary>
public class CrashRecoveryTests
{
    private static readonly DateTime Start = new(2026, 3, 10, 9, 30, 0, DateTimeKind.Utc);

    /// <summary>
    /// The record is JSON text inside a string value, so it is parsed in two steps. A missing key
    /// throws in GetProperty and fails the test. Clone detaches the returned element from the
    /// document it was parsed from.
    /// </summary>
    private static JsonElement StoredRecord(string dataDirectory)
    {
        using var prefs = JsonDocument.Parse(File.ReadAllText(Path.Combine(dataDirectory, Preferences.FileName)));
        var text = prefs.RootElement.GetProperty("strings").GetProperty("AnalyticsModule_User_Data").GetString()!;
        return JsonDocument.Parse(text).RootElement.Clone();
    }

    /// <summary>
    /// Gives the pending entries in stored order. It reads the raw file instead of calling
    /// TrackEventCacheDataQueue.Load, because Load may repair and save the queue and so change what
    /// is being checked.
    /// </summary>
    private static List<JsonElement> StoredEntries(string dataDirectory)
    {
        using var prefs = JsonDocument.Parse(File.ReadAllText(Path.Combine(dataDirectory, Preferences.FileName)));
        var text = prefs.RootElement.GetProperty("strings").GetProperty(TrackEventCacheDataQueue.EVENTS_TO_TRACK_KEY).GetString()!;
        return JsonDocument.Parse(text).RootElement.GetProperty("m_data").EnumerateArray().Select(e => e.Clone()).ToList();
    }

    /// <summary>
    /// Replaces the whole preferences file with one that holds only the queue, so it has to run
    /// before a launch opens the directory. Serializing escapes the queue text into a JSON string,
    /// the form StoredEntries reads back.
    /// </summary>
    private static void WriteQueue(string dataDirectory, string queue) =>
        File.WriteAllText(Path.Combine(dataDirectory, Preferences.FileName), JsonSerializer.Serialize(
            new Dictionary<string, Dictionary<string, string>> { ["strings"] = new() { [TrackEventCacheDataQueue.EVENTS_TO_TRACK_KEY] = queue } }));

    /// <summary>
    /// The session is a number when the event was sent directly and text when it went through the
    /// queue, as in 3 against "3". Both become the same text here so they can be compared.
    /// </summary>
    private static string Session(JsonElement logEvent) =>
        logEvent.GetProperty("userProperties").GetProperty("session") is var s && s.ValueKind == JsonValueKind.Number
            ? s.GetInt32().ToString(CultureInfo.InvariantCulture)
            : s.GetString()!;

    [Fact]
    public void Killed_launches_number_each_session_once_and_each_killed_session_is_completed_once_at_the_next_launch_marked_as_recovered()
    {
        using var data = new TempDirectory();
        var settings = AnalyticsLaunch.Settings(data.Path, adjustStandIn: AnalyticsLaunch.Attribution("Organic", 0f));
        for (var launch = 0; launch < 4; launch++)
        {
            // The world is disposed at the end of each pass without Shutdown, and that is what
            // makes this launch a killed one.
            using var run = new AnalyticsLaunch(data.Path, settings, Start.AddHours(launch)).Start();
            // Only the first launch waits for an attribution; the later ones find it stored and
            // get to running without a delivery.
            if (launch == 0) run.DeliverAttribution(TimeSpan.Zero);
            run.UntilRunning();
            run.World.Host.Step(10);
            // what the next launch will find: this session numbered and open, on disk, with nothing saved by a quit
            var record = StoredRecord(data.Path);
            Assert.Equal((launch + 1, true), (record.GetProperty("sessionCount").GetInt32(), record.GetProperty("hasOpenSession").GetBoolean()));
        }

        var events = AnalyticsLaunch.Calls(data.Path, "amplitude", "logEvent");
        var started = events.Where(e => e.GetProperty("eventType").GetString() == LAUNCH_SESSION_STARTED).Select(Session).ToList();
        var completed = events.Where(e => e.GetProperty("eventType").GetString() == LAUNCH_SESSION_COMPLETED).ToList();
        Assert.Equal(["1", "2", "3", "4"], started);
        // Session 1 is completed by the second launch, 2 by the third and 3 by the fourth. Session
        // 4 has no later launch to complete it, so four starts give three completions.
        Assert.Equal(["1", "2", "3"], completed.Select(Session));
        Assert.All(completed, c => Assert.Equal("True", c.GetProperty("eventProperties").GetProperty(RECOVERED).ToString()));
        // An insert id must not repeat across launches either, so the ids of the four runs are
        // compared together.
        Assert.Equal(events.Count, events.Select(e => e.GetProperty("insertId").GetString()).Distinct().Count());
    }

    [Fact]
    public void A_session_ended_by_its_quit_is_not_marked_as_recovered_and_not_completed_again()
    {
        using var data = new TempDirectory();
        // With adjust switched off there is no attribution to wait for, so the launch gets to
        // running without a delivery.
        var settings = AnalyticsLaunch.Settings(data.Path, analytics: """{ "enableAdjustAndroid": false }""");
        using (var first = new AnalyticsLaunch(data.Path, settings, Start).Start().UntilRunning())
            first.World.Host.Shutdown();
        // The empty body is enough: a wrongly repeated completion would be raised while this
        // launch starts, and Single below would then find two.
        using (new AnalyticsLaunch(data.Path, settings, Start.AddHours(1)).Start().UntilRunning()) { }

        var completed = Assert.Single(AnalyticsLaunch.Calls(data.Path, "amplitude", "logEvent"),
            e => e.GetProperty("eventType").GetString() == LAUNCH_SESSION_COMPLETED);
        // The exact list of names also shows that RECOVERED is absent, not merely false.
        Assert.Equal(["session_time", "session_during_day"], completed.GetProperty("eventProperties").EnumerateObject().Select(p => p.Name));
    }

    [Fact]
    public void A_queued_event_keeps_the_insert_id_and_the_time_it_was_given_when_raised_through_a_killed_launch()
    {
        using var data = new TempDirectory();
        // Without an attribution the launch never starts sending, so the three probes stay in the
        // stored queue until the second launch.
        var waiting = AnalyticsLaunch.Settings(Path.Combine(data.Path, "waiting"), adjustStandIn: AnalyticsLaunch.NoAttribution);
        var raisedAt = new List<DateTime>();
        using (var first = new AnalyticsLaunch(data.Path, waiting, Start).Start())
        {
            var tracker = new TestTracker();
            for (var i = 0; i < 3; i++)
            {
                first.World.Host.StepSeconds(1);
                // The clock is read after the step and just before the raise, so it is the time
                // the event should carry. The three values lie a second or more apart, which would
                // expose a shared or later time.
                raisedAt.Add(first.World.Clock.UtcNow);
                tracker.Raise("PROBE", new PropertyMap { { "n", i } });
            }
        }
        var stored = StoredEntries(data.Path).Where(e => e.GetProperty("eventName").GetString() == "PROBE").ToList();
        var ids = stored.Select(e => e.GetProperty("insertId").GetString()!).ToList();
        Assert.Equal(3, ids.Distinct().Count());
        // the older keys first, as the last release wrote them, then what it does not know and skips
        Assert.Equal(["eventName", "m_eventDataKeys", "m_eventDataValues", "m_userDataKeys", "m_userDataValues", "endPoint", "insertId", "time"],
            stored[0].EnumerateObject().Select(p => p.Name));

        var sending = AnalyticsLaunch.Settings(Path.Combine(data.Path, "sending"), adjustStandIn: AnalyticsLaunch.Attribution("Organic", 0f));
        using (var second = new AnalyticsLaunch(data.Path, sending, Start.AddHours(1)).Start())
        {
            second.DeliverAttribution(TimeSpan.Zero);
            second.UntilRunning();
            // One queued event goes out per frame, and the session and install events share the
            // queue with the probes, so 12 frames are given for three probes.
            second.World.Host.Step(12);
        }

        var sent = AnalyticsLaunch.Calls(data.Path, "amplitude", "logEvent").Where(e => e.GetProperty("eventType").GetString() == "PROBE").ToList();
        Assert.Equal(ids, sent.Select(e => e.GetProperty("insertId").GetString()));
        // The times are Unix milliseconds from the first launch. Had they been taken at sending,
        // they would be about an hour later.
        Assert.Equal(raisedAt.Select(t => new DateTimeOffset(t).ToUnixTimeMilliseconds()), sent.Select(e => e.GetProperty("time").GetInt64()));
    }

    [Fact]
    public void An_event_handed_on_before_a_crash_kept_it_queued_is_handed_on_again_under_its_insert_id_and_kept_once()
    {
        using var data = new TempDirectory();
        // No server is started on this port, so uploads cannot succeed and the events stay in the
        // unsent store, where they can be counted.
        var settings = AnalyticsLaunch.Settings(data.Path,
            analytics: $$"""{ "enableAdjustAndroid": false, "amplitudeApiKey": "k", "amplitudeServerUrl": "http://127.0.0.1:{{LocalHttpServer.FreePort()}}/2/httpapi" }""");
        // the last launch handed "A" on (it is in the unsent store) and was killed before it saved the shortened queue
        WriteQueue(data.Path, """
            {"m_data":[
              {"eventName":"A","m_eventDataKeys":[],"m_eventDataValues":[],"m_userDataKeys":[],"m_userDataValues":[],"endPoint":0,"insertId":"id-a","time":1773135000000},
              {"eventName":"B","m_eventDataKeys":[],"m_eventDataValues":[],"m_userDataKeys":[],"m_userDataValues":[],"endPoint":0,"insertId":"id-b","time":1773135001000}]}
            """);
        Directory.CreateDirectory(Path.Combine(data.Path, "amplitude"));
        // The unsent store holds one JSON object per line and names its keys differently from the
        // queue, insert_id against insertId. The shared value "id-a" is all that ties the two
        // copies of "A" together.
        File.WriteAllText(AmplitudeClient.StorePath(data.Path)!, """{"insert_id":"id-a","event_type":"A","time":1773135000000}""" + "\n");

        using var launch = new AnalyticsLaunch(data.Path, settings, Start).Start().UntilRunning();
        launch.World.Host.Step(6);

        var unsent = ServiceClients.Current.amplitude.uploader!.unsent.Select(e => e.insertId).ToList();
        // "A" was in both places and must appear once. "B" was only in the queue, so its presence
        // proves that the queue was really worked through.
        Assert.Equal(1, unsent.Count(id => id == "id-a"));
        Assert.Equal(1, unsent.Count(id => id == "id-b"));
    }

    [Fact]
    public void A_queue_stored_by_the_last_release_loads_and_its_entries_are_given_insert_ids_that_are_stored_at_once()
    {
        using var data = new TempDirectory();
        var settings = AnalyticsLaunch.Settings(data.Path, adjustStandIn: AnalyticsLaunch.NoAttribution);
        // This entry has neither insertId nor time, so the id read below can only have been given
        // while loading.
        WriteQueue(data.Path, """
            {"m_data":[{"eventName":"OLD","m_eventDataKeys":["k"],"m_eventDataValues":["v"],"m_userDataKeys":[],"m_userDataValues":[],"endPoint":0}]}
            """);

        string? given;
        using (new AnalyticsLaunch(data.Path, settings, Start).Start())
        {
            // The launch is still open and has had no quit, so an id found in the file now was
            // saved as part of starting.
            var old = StoredEntries(data.Path)[0];
            Assert.Equal("OLD", old.GetProperty("eventName").GetString());
            given = old.GetProperty("insertId").GetString();
            Assert.False(string.IsNullOrEmpty(given));
        }
        // Neither launch receives an attribution, so "OLD" is still first in the queue. Finding
        // the same id shows that the stored one is reused, not replaced at each load.
        using (new AnalyticsLaunch(data.Path, settings, Start.AddHours(1)).Start())
            Assert.Equal(given, StoredEntries(data.Path)[0].GetProperty("insertId").GetString());
    }
}

/// <summary>
/// Checks that text which cannot be encoded as UTF-8 neither blocks the queue nor loses its event.
/// </summary>
public class LoneSurrogateEventTests
{
    [Fact]
    public void An_event_holding_half_a_surrogate_pair_is_sent_mended_and_the_events_after_it_still_go()
    {
        using var data = new TempDirectory();
        var settings = AnalyticsLaunch.Settings(data.Path, analytics: """{ "enableAdjustAndroid": false }""");
        using var launch = new AnalyticsLaunch(data.Path, settings).Start().UntilRunning();
        var tracker = new TestTracker();

        tracker.Raise("HALF", new PropertyMap { { "note", "a\ud800b" } });
        tracker.Raise("AFTER", null);
        launch.World.Host.Step(3);

        // TakeLast skips the events the launch raised itself and leaves the two from this test in
        // their order.
        Assert.Equal(["HALF", "AFTER"], AnalyticsLaunch.AmplitudeEvents(data.Path).TakeLast(2));
        var line = File.ReadAllLines(Path.Combine(data.Path, "outbox", "amplitude.jsonl")).Single(l => l.Contains("\"HALF\"", StringComparison.Ordinal));
        // The raw line is checked, not a parsed value, to show that the lone half was written as
        // the escaped replacement character U+FFFD.
        Assert.Contains("\"note\":\"a\\uFFFDb\"", line);
        Assert.Empty(AnalyticsLaunch.StoredQueue(data.Path));
    }
}
