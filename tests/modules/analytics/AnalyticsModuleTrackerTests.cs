/*
 * Tests the session tracker on its own, without the module component: tests call its start, pause,
 * resume and quit methods directly and move the world's clock by hand. A Launch bundles a world, a
 * tracker and a recorder of the events raised. Giving it the previous Launch carries the stored
 * record over, which is how restarts and killed processes are played through. Results are read
 * from the recorded events and from the tracker's user record.
 */
using Corvane.Analytics;
using static Corvane.Analytics.AnalyticsModuleTracker;

namespace Tests.Modules.Analytics;

public class AnalyticsModuleTrackerTests
{
    private const string Key = "AnalyticsModule_User_Data";
    /// <summary>
    /// A fixed 09:30 UTC, so that the hours added in the tests fall on a known side of midnight.
    /// </summary>
    private static readonly DateTime Start = new(2026, 3, 10, 9, 30, 0, DateTimeKind.Utc);

    /// <summary>One launch: a fresh world that carries the stored session record of the launch before it.</summary>
    private sealed class Launch : IDisposable
    {
        public Launch(DateTime at, Launch? previous = null)
        {
            // The record is read before the previous world is disposed, so disposal cannot alter
            // what is carried over. A launch whose test never called OnApplicationQuit thus looks
            // like a killed process.
            var stored = previous?.World.World.Preferences.GetString(Key, "") ?? "";
            previous?.Dispose();
            World = new ModuleTestWorld(at);
            // Must precede the creation of the tracker, which is to find the earlier record in
            // place; with no record stored, the key stays unset as on a fresh install.
            if (stored.Length > 0) World.World.Preferences.SetString(Key, stored);
            Tracker = new AnalyticsModuleTracker();
            Events = new RecordingSubscriber(Tracker);
        }

        public ModuleTestWorld World { get; }
        public AnalyticsModuleTracker Tracker { get; }
        public RecordingSubscriber Events { get; }

        /// <summary>
        /// The tracker's live record, not a copy: a test sets its play time through this property
        /// and the tracker goes on counting from there.
        /// </summary>
        public AnalyticsUserData Record => (AnalyticsUserData)Tracker.GetUserData();

        public void Advance(double seconds) => World.Clock.Advance(TimeSpan.FromSeconds(seconds));

        public void Dispose()
        {
            Events.Dispose();
            World.Dispose();
        }
    }

    [Fact]
    public void A_first_launch_raises_first_time_then_session_started_once_each()
    {
        using var launch = new Launch(Start);

        launch.Tracker.StartSession();

        Assert.Equal([LAUNCH_FIRST_TIME, LAUNCH_SESSION_STARTED], launch.Events.Names);
        Assert.Null(launch.Events.Events[0].Data);
        Assert.All(launch.Events.Events, e => Assert.Equal(ETrackingEndpoint.AMPLITUDE, e.EndPoint));
        Assert.Equal(1, launch.Events.Data(LAUNCH_SESSION_STARTED)["session_during_day"].AsInt);
        var record = launch.Record;
        Assert.Equal((1, 0, 0), (record.sessionCount, record.activeDaysAfterInstall, record.daysAfterInstall));
        // The flag is already down after the first start, and the saved JSON below matches the
        // live record, so the next launch will not raise the first-time event again.
        Assert.False(record.isNewUser);
        Assert.True(launch.Tracker.hasOpenSession);
        Assert.Equal(record.ToJson(), launch.World.World.Preferences.GetString(Key));
    }

    /// <summary>
    /// The limit itself is still allowed: 300 s resumes the same session and 301 s ends it.
    /// </summary>
    [Theory]
    [InlineData(300, false)]
    [InlineData(301, true)]
    public void A_pause_longer_than_the_limit_ends_the_session_at_the_pause_and_starts_another(int pausedSeconds, bool ends)
    {
        using var launch = new Launch(Start);
        launch.Tracker.StartSession();
        launch.Advance(42);
        launch.Tracker.PauseSession();
        launch.Events.Clear();

        launch.Advance(pausedSeconds);
        launch.Tracker.ResumeSession();

        if (!ends)
        {
            Assert.Empty(launch.Events.Events);
            Assert.Equal(1, launch.Record.sessionCount);
            return;
        }
        Assert.Equal([LAUNCH_SESSION_COMPLETED, LAUNCH_SESSION_STARTED], launch.Events.Names);
        var completed = launch.Events.Data(LAUNCH_SESSION_COMPLETED);
        // Measured up to the pause at 42 s; counting the pause as well would give 42 + 301 = 343.
        Assert.Equal(42.0, completed["session_time"].AsDouble);
        Assert.Equal(1, completed["session_during_day"].AsInt);
        Assert.Equal(2, launch.Events.Data(LAUNCH_SESSION_STARTED)["session_during_day"].AsInt);
        Assert.Equal(2, launch.Record.sessionCount);
    }

    [Fact]
    public void A_launch_after_a_kill_ends_the_open_session_at_its_last_event_before_starting()
    {
        var first = new Launch(Start);
        first.Tracker.StartSession();
        first.Advance(17.5);
        // Any event moves the session's last-event time, here to 17.5 s. With no pause or quit
        // recorded, the next launch ends the session there rather than at its own start two hours
        // later.
        first.Tracker.OnInstallParametersReceived();

        using var second = new Launch(Start.AddHours(2), first);
        second.Tracker.StartSession();

        Assert.Equal([LAUNCH_SESSION_COMPLETED, LAUNCH_SESSION_STARTED], second.Events.Names);
        Assert.Equal(17.5, second.Events.Data(LAUNCH_SESSION_COMPLETED)["session_time"].AsDouble);
        Assert.Equal(2, second.Record.sessionCount);
    }

    [Fact]
    public void A_pause_left_from_an_earlier_session_never_ends_a_later_one_in_the_past()
    {
        var first = new Launch(Start);
        first.Tracker.StartSession();
        first.Advance(60);
        // Leaves a pause time of 09:31 behind. The second session starts at 10:30, so ending it at
        // that stale pause would give -3540 s instead of the 25 s up to its last event.
        first.Tracker.PauseSession();
        first.Tracker.OnApplicationQuit();
        // the next launch is killed 25 s after an event, without pausing
        var second = new Launch(Start.AddHours(1), first);
        second.Tracker.StartSession();
        second.Advance(25);
        second.Tracker.OnInstallParametersReceived();

        using var third = new Launch(Start.AddHours(3), second);
        third.Tracker.StartSession();

        var sessionTime = third.Events.Data(LAUNCH_SESSION_COMPLETED)["session_time"].AsDouble;
        Assert.Equal(25.0, sessionTime);
    }

    /// <summary>
    /// From 09:30, three hours later is 12:30 on the same day, so the count goes to 2. Fifteen
    /// hours later is 00:30 on the next day: the count restarts at 1 and one more active day is
    /// recorded, although less than 24 hours passed.
    /// </summary>
    [Theory]
    [InlineData(3, 2, 0)]
    [InlineData(15, 1, 1)]
    public void Session_during_day_counts_starts_within_one_UTC_day(int hoursLater, int expectedDuringDay, int expectedActiveDays)
    {
        var first = new Launch(Start);
        first.Tracker.StartSession();
        first.Tracker.OnApplicationQuit();

        using var second = new Launch(Start.AddHours(hoursLater), first);
        second.Tracker.StartSession();

        Assert.Equal(expectedDuringDay, second.Events.Data(LAUNCH_SESSION_STARTED)["session_during_day"].AsInt);
        Assert.Equal(expectedActiveDays, second.Record.activeDaysAfterInstall);
        Assert.DoesNotContain(LAUNCH_FIRST_TIME, second.Events.Names);
    }

    /// <summary>
    /// Counted in full 24-hour spans, unlike active days: 23 h 59 min crosses midnight and still
    /// gives 0, and one more minute gives 1.
    /// </summary>
    [Theory]
    [InlineData(23 * 60 + 59, 0)]
    [InlineData(24 * 60, 1)]
    public void Days_after_install_are_whole_days_since_the_first_start(int minutesLater, int expectedDays)
    {
        var first = new Launch(Start);
        first.Tracker.StartSession();
        first.Tracker.OnApplicationQuit();

        using var second = new Launch(Start.AddMinutes(minutesLater), first);
        second.Tracker.StartSession();

        Assert.Equal(expectedDays, second.Tracker.daysAfterInstall);
    }

    [Theory]
    [InlineData(0.6f, 10)]
    [InlineData(1.0f, 11)]
    public void Play_time_adds_whole_seconds_to_the_stored_total(float frameTime, int expected)
    {
        using var launch = new Launch(Start);
        // Set before the session starts, so the result also shows that a start keeps the stored
        // total.
        launch.Record.timeSpentInGame = 10;
        launch.Tracker.StartSession();

        // Fractions are carried from frame to frame: five frames of 0.2 s make one whole second
        // and 10 becomes 11, while five of 0.12 s reach 0.6 s and add nothing.
        for (var i = 0; i < 5; i++) launch.Tracker.UpdateTimeSpentInGame(frameTime / 5);

        Assert.Equal(expected, launch.Record.timeSpentInGame);
    }

    [Fact]
    public void Quitting_ends_the_session_even_when_the_record_says_none_is_open()
    {
        using var launch = new Launch(Start);
        launch.Tracker.StartSession();
        launch.Tracker.OnApplicationQuit();
        launch.Events.Clear();
        launch.Advance(5);

        // The first quit closed the session, so this one finds none open, as the second log line
        // shows, and still raises the completed event.
        launch.Tracker.OnApplicationQuit();

        Assert.Equal([LAUNCH_SESSION_COMPLETED], launch.Events.Names);
        Assert.Equal(["<color=#00B6FF>[Analytics Module] </color>OnApplicationQuit :: hasOpenSession = True",
            "<color=#00B6FF>[Analytics Module] </color>OnApplicationQuit :: hasOpenSession = False"],
            launch.World.Infos.Where(m => m.Contains("OnApplicationQuit")));
    }

    [Fact]
    public void Each_attribution_stamps_the_day_and_raises_the_event_for_Amplitude_then_Adjust()
    {
        using var launch = new Launch(Start);
        launch.Tracker.StartSession();
        launch.Events.Clear();

        launch.Tracker.OnInstallParametersReceived();

        // A single call raises the same event name twice, told apart by endpoint alone, with
        // Amplitude first.
        Assert.Equal([(INSTALL_PARAMETERS_RECEIVED, ETrackingEndpoint.AMPLITUDE), (INSTALL_PARAMETERS_RECEIVED, ETrackingEndpoint.ADJUST)],
            launch.Events.Events.Select(e => (e.Name, e.EndPoint)));
        // The day is taken from the world's clock and stored as year-month-day text.
        Assert.Equal("2026-03-10", launch.Record.installParamChanged);
    }

    [Fact]
    public void An_event_before_the_session_starts_is_reported_as_an_error()
    {
        using var launch = new Launch(Start);

        // StartSession is left out on purpose; the tracker answers with one error line carrying
        // the event's name and does not throw.
        launch.Tracker.OnBeforeTrackEvent("EARLY");

        Assert.Equal(["<color=#00B6FF>[Analytics Module] </color>The event 'EARLY' happened BEFORE Session Start! Please report this to the Core Team and try to find reproduction steps."],
            launch.World.Errors);
    }
}
