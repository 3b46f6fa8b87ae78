/*
 * Starts the module on a temporary data directory in which one file has been spoiled beforehand,
 * then checks the warning and what became of the events. The order matters: seed the queue, write
 * the settings, spoil the file, and only then launch, since the files are read during start-up.
 * Worlds and launches that share a directory are disposed before the next one opens it, so what
 * passes between them is what reached the disk. The named pipe cases call mkfifo from libc and
 * therefore need a Unix system.
 */
using System.Runtime.InteropServices;
using Corvane.Analytics;
using Corvane.Analytics.Services;
using Engine.Logging;
using static Corvane.Analytics.AnalyticsModuleTracker;

namespace Tests.Modules.Analytics;

/// <summary>Files of the analytics module that a person (or a crash) has left in a state it cannot use: start-up goes
/// on, or stops, with one warning naming the file and the field, and no stored event is lost.</summary>
public class BadAnalyticsFilesTests
{
    /// <summary>
    /// Returns 0 on success and fails if the path already exists. The mode 0x1B6 used by the
    /// callers is octal 666, read and write for all before the umask is applied; C# has no octal
    /// literals.
    /// </summary>
    [DllImport("libc", SetLastError = true)]
    private static extern int mkfifo(string path, uint mode);

    /// <summary>An event an earlier launch left waiting, seeded into a fresh data directory.</summary>
    private const string Earlier = "EARLIER_EVENT";

    /// <summary>
    /// Writes the queue straight into the preferences without starting the module. The world is
    /// disposed on return, so the launch that follows finds the event on disk only.
    /// </summary>
    private static void SeedPendingEvent(string data)
    {
        using var seed = new ModuleTestWorld(dataDirectory: data);
        seed.World.Preferences.SetString(TrackEventCacheDataQueue.EVENTS_TO_TRACK_KEY,
            $$"""{"m_data":[{"eventName":"{{Earlier}}","m_eventDataKeys":[],"m_eventDataValues":[],"m_userDataKeys":[],"m_userDataValues":[],"endPoint":0}]}""");
        seed.World.Preferences.Save();
    }

    private static List<string> Warnings(AnalyticsLaunch launch) => launch.World.Host.LogSink.Messages(LogLevel.Warning).ToList();

    /// <summary>
    /// With Adjust disabled, the module gets to running without any attribution being delivered.
    /// The outbox path is taken before the launch begins, so its first write already meets the
    /// pipe.
    /// </summary>
    [Fact]
    public void A_named_pipe_as_the_amplitude_outbox_is_named_once_and_the_calls_are_kept_in_memory()
    {
        using var data = new TempDirectory();
        var settings = AnalyticsLaunch.Settings(data.Path, analytics: """{ "enableAdjustAndroid": false }""");
        var pipe = Path.Combine(data.Path, Outbox.FOLDER, "amplitude.jsonl");
        Directory.CreateDirectory(Path.GetDirectoryName(pipe)!);
        Assert.Equal(0, mkfifo(pipe, 0x1B6));
        using var launch = new AnalyticsLaunch(data.Path, settings).Start();
        launch.World.Host.Step(3);

        Assert.True(launch.Running);
        Assert.Empty(launch.World.Errors);
        var warning = Assert.Single(Warnings(launch));
        Assert.Contains(pipe, warning);
        Assert.Contains("it is not a regular file", warning);
        // The calls are read from the outbox object in memory, as the pipe cannot hold them. The
        // two are the first-launch event and the session start.
        var logged = ServiceClients.Current.amplitude.outbox.Lines.Where(l => l.Contains("\"logEvent\"")).ToList();
        Assert.Equal(2, logged.Count);
        Assert.Contains(LAUNCH_SESSION_STARTED, logged[1]);
    }

    /// <summary>
    /// The values are a number far too large, a negative one, and one second more than a day
    /// (86,400 + 1). A refused delay must act like a missing attribution, so no install event
    /// appears in the final list.
    /// </summary>
    [Theory]
    [InlineData("1e30")]
    [InlineData("-1")]
    [InlineData("86401")]
    public void A_stand_in_delay_out_of_range_is_named_and_the_events_wait_for_the_time_out_as_with_no_attribution(string delay)
    {
        using var data = new TempDirectory();
        var settings = AnalyticsLaunch.Settings(data.Path,
            adjustStandIn: $$"""{ "attribution": { "adid": "a1", "network": "Organic" }, "delaySeconds": {{delay}} }""");
        using var launch = new AnalyticsLaunch(data.Path, settings).Start();

        Assert.Empty(launch.World.Errors);
        var warning = Assert.Single(Warnings(launch));
        Assert.Contains("Adjust Stand-in.json, field delaySeconds", warning);
        Assert.EndsWith("the Adjust stand-in reports no attribution", warning);
        Assert.Equal([LAUNCH_FIRST_TIME, LAUNCH_SESSION_STARTED], AnalyticsLaunch.StoredQueue(data.Path));
        // The queue still held both events before this; stepping just past ten seconds takes the
        // launch beyond its wait, and the further frames send them one by one.
        launch.World.Host.StepSeconds(10.1f);
        launch.World.Host.Step(3);
        Assert.Equal([LAUNCH_FIRST_TIME, LAUNCH_SESSION_STARTED], AnalyticsLaunch.AmplitudeEvents(data.Path));
    }

    /// <summary>
    /// Each row gives a label, an action that spoils the settings file at the given path, and a
    /// text the warning must contain. The directory and pipe rows delete the file first, because
    /// neither can be created over an existing one. The last row keeps valid JSON and only raises
    /// one number to 61.
    /// </summary>
    public static TheoryData<string, Action<string>, string> UnusableSettings => new()
    {
        { "garbage", file => File.WriteAllText(file, "{ this is not json"), "field $" },
        { "missing", File.Delete, "there is no such file" },
        { "directory", file =>
            {
                File.Delete(file);
                Directory.CreateDirectory(file);
            }, "it is a directory" },
        { "named pipe", file =>
            {
                File.Delete(file);
                Assert.Equal(0, mkfifo(file, 0x1B6));
            }, "it is not a regular file" },
        { "a wait beyond a minute at quit", file => File.WriteAllText(file, File.ReadAllText(file).Replace("\"maxWaitForQuitUpload\":2", "\"maxWaitForQuitUpload\":61")), "field maxWaitForQuitUpload" },
    };

    [Theory]
    [MemberData(nameof(UnusableSettings))]
    public void Analytics_settings_that_cannot_be_used_give_one_warning_and_the_stored_events_wait_for_a_later_launch(string what, Action<string> spoil, string named)
    {
        using var data = new TempDirectory();
        SeedPendingEvent(data.Path);
        // The value 2 must stay in step with the last row of UnusableSettings, which searches the
        // written file for exactly that key and number; without a match the file would remain
        // usable.
        var settings = AnalyticsLaunch.Settings(Path.Combine(data.Path, "shipped"), analytics: """{ "maxWaitForQuitUpload": 2 }""");
        var file = Path.Combine(settings, "Analytics", "Settings.json");
        spoil(file);

        using (var launch = new AnalyticsLaunch(data.Path, settings))
        {
            // Initialize is posted to the main thread and runs once the host steps. Pausing and
            // shutting down follow, as these are moments at which a running module could touch the
            // stored queue.
            launch.World.World.MainThread.Post(_ => _ = AnalyticsModule.Initialize(null), null);
            launch.World.Host.Step(5);
            launch.World.Host.SetPaused(true);
            launch.World.Host.Shutdown();

            Assert.False(AnalyticsModule.isInitialized, what);
            Assert.Empty(launch.World.Errors);
            var warning = Assert.Single(Warnings(launch));
            Assert.StartsWith($"{AnalyticsDebug.PREFIX}settings file {file}", warning);
            Assert.Contains(named, warning);
            Assert.EndsWith("analytics is off for this launch, and the pending events stay stored for a later one", warning);
        }
        // Only the seeded event is there: the failed launch neither removed it nor added launch or
        // session events of its own.
        Assert.Equal([Earlier], AnalyticsLaunch.StoredQueue(data.Path));

        // a later launch with settings it can read sends them
        var good = AnalyticsLaunch.Settings(Path.Combine(data.Path, "mended"), adjustStandIn: AnalyticsLaunch.Attribution("Organic", 0f));
        using var later = new AnalyticsLaunch(data.Path, good).Start();
        later.DeliverAttribution(TimeSpan.Zero);
        later.World.Host.Step(6);
        Assert.Equal(Earlier, AnalyticsLaunch.AmplitudeEvents(data.Path).First());
    }
}
