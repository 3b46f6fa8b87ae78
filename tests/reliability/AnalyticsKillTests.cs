/*
 * Checks that analytics events survive the abrupt death of the game, by running it as a child
 * process over one shared data directory and comparing what the child announced with what a local
 * HTTP listener received. The tests launch children through Start, count output lines with
 * ReadLine to choose the moment of a kill, and note queued lines as committed events. Each test
 * ends with a drain launch that must exit by itself before the received requests are judged.
 * AnalyticsKillChild is the other end of that exchange, so its line format, argument order and
 * mode names must stay in step with Parse and Start.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Corvane.Analytics;
using Corvane.Analytics.Services;
using Engine;
using Engine.Hosting;
using Game.Setup;
using Tests.Modules;
using Tests.Modules.Analytics;
using static Corvane.Analytics.AnalyticsModuleTracker;

namespace Tests.Reliability;

/// <summary>Headless launches on one data directory, each killed (SIGKILL) at a seeded moment, against a local
/// listener that answers as the analytics service does; a last launch drains and quits. The service counts an insert
/// id once, so that is what the listener's requests are judged by.</summary>
/// <remarks>The suite kills a few launches; <c>ANALYTICS_KILLS=100 dotnet test --filter Category=Crash</c> runs the
/// long form, whose figures are in docs/analytics.md.</remarks>
[Collection("child processes: AnalyticsKillTests")]
public class AnalyticsKillTests
{
    /// <summary>
    /// The same seed gives the same line counts to wait for; the exact instant of a kill still
    /// varies, since the child keeps running while its lines are read.
    /// </summary>
    private const int Seed = 33;

    /// <summary>
    /// An unset, non-numeric, zero or negative value falls back to 8.
    /// </summary>
    private static int Kills => int.TryParse(Environment.GetEnvironmentVariable("ANALYTICS_KILLS"), out var n) && n > 0 ? n : 8;

    [Fact]
    [Trait("Category", "Crash")]
    public void Killed_launches_leave_every_session_counted_once_no_event_under_two_insert_ids_and_every_committed_event_received()
    {
        using var data = new TempDirectory();
        using var server = new LocalHttpServer();
        var settings = AnalyticsLaunch.Settings(Path.Combine(data.Path, "settings"),
            analytics: $$"""{ "amplitudeApiKey": "kill-test", "amplitudeServerUrl": "{{server.Url}}" }""",
            adjustStandIn: AnalyticsLaunch.Attribution("Organic", 0.2f));
        // Every launch gets this same directory, so each inherits the queue and session state that
        // its killed predecessor left.
        var game = Path.Combine(data.Path, "game");
        var random = new Random(Seed);
        var committed = new List<(int Run, int N)>();
        var watch = Stopwatch.StartNew();

        for (var run = 0; run < Kills; run++)
        {
            using var child = Start(game, settings, run, drain: false);
            // a line a frame, from the first one: the kill lands in the start-up, the session start, the drain or later
            var lines = random.Next(1, 40);
            // Frame and queued lines count alike: a frame gives one line before the module is
            // initialised and two afterwards, so 39 lines can be far fewer than 39 frames.
            for (var seen = 0; seen < lines; seen++)
            {
                var line = ReadLine(child);
                // An event counts as committed only once its line is read. The child may raise
                // more before it dies, so this list is a lower bound on what arrives.
                if (line.StartsWith("queued ", StringComparison.Ordinal)) committed.Add(Parse(line));
            }
            child.Kill();
            // The killed process must be gone before the next launch opens the same data
            // directory.
            Assert.True(child.WaitForExit(10_000), "the killed game did not end");
        }
        using (var drain = Start(game, settings, Kills, drain: true))
        {
            Assert.True(drain.WaitForExit(60_000), "the last launch did not finish sending");
            Assert.True(drain.ExitCode == 0, drain.StandardError.ReadToEnd());
        }
        var seconds = watch.Elapsed.TotalSeconds;

        // what the service keeps: the first copy of every insert id
        var received = new Dictionary<string, JsonElement>(StringComparer.Ordinal);
        // Counts repeats too, and is only reported: a launch killed before it notes the answer may
        // leave the same insert id to be sent again.
        var copies = 0;
        foreach (var body in server.Bodies)
            foreach (var e in body.GetProperty("events").EnumerateArray())
            {
                copies++;
                received.TryAdd(e.GetProperty("insert_id").GetString()!, e.Clone());
            }
        var events = received.Values.ToList();
        string Type(JsonElement e) => e.GetProperty("event_type").GetString()!;
        // ToString gives the same text for a JSON number and a JSON string, so session 3 reads as
        // "3" either way.
        string Field(JsonElement e, string map, string key) => e.GetProperty(map).GetProperty(key).ToString();

        var started = events.Where(e => Type(e) == LAUNCH_SESSION_STARTED).Select(e => Field(e, "user_properties", "session")).ToList();
        var completed = events.Where(e => Type(e) == LAUNCH_SESSION_COMPLETED).Select(e => Field(e, "user_properties", "session")).ToList();
        Assert.True(started.Count == started.Distinct().Count(), "a session number started twice: " + string.Join(",", started));
        Assert.True(completed.Count == completed.Distinct().Count(), "a session completed twice: " + string.Join(",", completed));
        // Session numbers must run from 1 without gaps, so three sessions are 1, 2, 3; ordering by
        // int.Parse puts 10 after 9. The count is not compared with the number of launches, since
        // a child killed early may not have started a session.
        Assert.Equal(Enumerable.Range(1, started.Count).Select(n => n.ToString(CultureInfo.InvariantCulture)), started.OrderBy(int.Parse));
        Assert.Equal(started.OrderBy(int.Parse), completed.OrderBy(int.Parse));
        Assert.Single(events, e => Type(e) == LAUNCH_FIRST_TIME);

        // Run and frame number identify one raise, as each launch has its own run and raises at
        // most once a frame. The same pair under two insert ids therefore means one event went out
        // as two.
        var probes = events.Where(e => Type(e) == ProbeTracker.EVENT)
            .Select(e => (int.Parse(Field(e, "event_properties", "run"), CultureInfo.InvariantCulture), int.Parse(Field(e, "event_properties", "n"), CultureInfo.InvariantCulture)))
            .ToList();
        Assert.True(probes.Count == probes.Distinct().Count(), "an event arrived under two insert ids");
        // The difference is taken one way: a probe that arrived but is not in the committed list
        // was raised after the last line read, and is no error.
        var lost = committed.Except(probes).ToList();
        Assert.True(lost.Count == 0, $"{lost.Count} of {committed.Count} committed events never arrived, the first {lost.FirstOrDefault()}");

        Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
            "analytics kill test: {0} kills in {1:0.0} s; {2} sessions, {3} committed probe events, {4} events received in {5} copies",
            Kills, seconds, started.Count, committed.Count, events.Count, copies));
    }

    [Fact]
    [Trait("Category", "Crash")]
    public void Launches_killed_while_they_drain_a_long_queue_send_every_event_once_under_its_insert_id()
    {
        using var data = new TempDirectory();
        using var server = new LocalHttpServer();
        // Without attribution and with a very long wait, events stay queued during the fill
        // launch, so the later kills meet a full queue.
        var waiting = AnalyticsLaunch.Settings(Path.Combine(data.Path, "waiting"),
            analytics: $$"""{ "amplitudeApiKey": "kill-test", "amplitudeServerUrl": "{{server.Url}}", "maxWaitForInstallParameters": 100000 }""",
            adjustStandIn: AnalyticsLaunch.NoAttribution);
        var sending = AnalyticsLaunch.Settings(Path.Combine(data.Path, "sending"),
            analytics: $$"""{ "amplitudeApiKey": "kill-test", "amplitudeServerUrl": "{{server.Url}}" }""",
            adjustStandIn: AnalyticsLaunch.Attribution("Organic", 0f));
        var game = Path.Combine(data.Path, "game");
        var random = new Random(Seed);
        var committed = new List<(int Run, int N)>();
        var queue = DrainEvents;

        using (var fill = Start(game, waiting, 0, "fill:" + ReliabilityChildren.Text(queue)))
        {
            // The fill child raises exactly this many events, so the loop ends with the last
            // queued line and every probe belongs to run 0.
            while (committed.Count < queue)
            {
                var line = ReadLine(fill);
                if (line.StartsWith("queued ", StringComparison.Ordinal)) committed.Add(Parse(line));
            }
            fill.Kill();
            Assert.True(fill.WaitForExit(10_000), "the killed game did not end");
        }
        // one event a frame leaves the queue: each launch is killed a seeded number of frames into the drain
        for (var kill = 1; kill <= DrainKills; kill++)
        {
            using var child = Start(game, sending, kill, "idle");
            // An idle child writes one line a frame, so this is a number of frames: by default 3 *
            // 60 / 4 = 45, giving 2 to 44. The quotient must be at least 2, because Random.Next
            // rejects an upper bound below the lower one.
            var lines = random.Next(2, 3 * queue / DrainKills);
            for (var seen = 0; seen < lines; seen++) ReadLine(child);
            child.Kill();
            Assert.True(child.WaitForExit(10_000), "the killed game did not end");
        }
        using (var drain = Start(game, sending, DrainKills + 1, "drain"))
        {
            Assert.True(drain.WaitForExit(60_000), "the last launch did not finish sending");
            Assert.True(drain.ExitCode == 0, drain.StandardError.ReadToEnd());
        }

        var received = new Dictionary<string, JsonElement>(StringComparer.Ordinal);
        var copies = 0;
        foreach (var body in server.Bodies)
            foreach (var e in body.GetProperty("events").EnumerateArray())
            {
                copies++;
                received.TryAdd(e.GetProperty("insert_id").GetString()!, e.Clone());
            }
        // Other events share these requests, so the checks look at probes alone, while the printed
        // total covers everything received.
        var probes = received.Values.Where(e => e.GetProperty("event_type").GetString() == ProbeTracker.EVENT)
            .Select(e => (int.Parse(e.GetProperty("event_properties").GetProperty("run").ToString(), CultureInfo.InvariantCulture),
                int.Parse(e.GetProperty("event_properties").GetProperty("n").ToString(), CultureInfo.InvariantCulture)))
            .ToList();
        Assert.True(probes.Count == probes.Distinct().Count(), $"{probes.Count - probes.Distinct().Count()} of {queue} events arrived under two insert ids");
        var lost = committed.Except(probes).ToList();
        Assert.True(lost.Count == 0, $"{lost.Count} of {committed.Count} queued events never arrived, the first {lost.FirstOrDefault()}");
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
            "analytics drain kill test: {0} kills during a drain of {1} events; {2} received in {3} copies", DrainKills, queue, received.Count, copies));
    }

    private static int DrainEvents => int.TryParse(Environment.GetEnvironmentVariable("ANALYTICS_DRAIN_EVENTS"), out var n) && n > 0 ? n : 60;

    private static int DrainKills => int.TryParse(Environment.GetEnvironmentVariable("ANALYTICS_DRAIN_KILLS"), out var n) && n > 0 ? n : 4;

    private static Process Start(string game, string settings, int run, bool drain) => Start(game, settings, run, drain ? "drain" : "probe");

    private static Process Start(string game, string settings, int run, string mode)
    {
        // The dotnet command sets DOTNET_HOST_PATH to its own executable, which keeps the child on
        // the same installation; otherwise dotnet is looked up on the PATH.
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(typeof(AnalyticsKillChild).Assembly.Location);
        // This order fixes the indexes read in AnalyticsKillChild.Run: the switch is args[0], the
        // data directory args[1], the mode args[4].
        foreach (var a in new[] { AnalyticsKillChild.Argument, game, settings, ReliabilityChildren.Text(run), mode })
            start.ArgumentList.Add(a);
        return Process.Start(start)!;
    }

    /// <summary>
    /// The time limit makes a hung child fail the test instead of blocking it. A null line means
    /// the child closed its output, and its standard error then becomes the exception text.
    /// </summary>
    private static string ReadLine(Process child)
    {
        var line = child.StandardOutput.ReadLineAsync();
        Assert.True(line.Wait(TimeSpan.FromSeconds(30)), "the game said nothing within 30 s");
        return line.Result ?? throw new InvalidOperationException("the game ended early: " + child.StandardError.ReadToEnd());
    }

    /// <summary>
    /// "queued 3 17" gives (3, 17).
    /// </summary>
    private static (int, int) Parse(string line)
    {
        var parts = line.Split(' ');
        return (int.Parse(parts[1], CultureInfo.InvariantCulture), int.Parse(parts[2], CultureInfo.InvariantCulture));
    }
}

/// <summary>The game as the kill test's child ("dotnet Tests.dll --analytics-kill DATA SETTINGS RUN MODE"): the real
/// composition root on a headless host. In the probe mode it says "frame F" every frame and, once the module is
/// initialised, raises one numbered event a frame and says "queued RUN F" after the raise has returned; "fill:N" does
/// so for the first N events only, "idle" raises none. In the drain mode it raises nothing, waits until nothing is
/// queued or unsent, and quits.</summary>
public static class AnalyticsKillChild
{
    public const string Argument = "--analytics-kill";

    public static int Run(string[] args)
    {
        var (data, settings, run, drain) = (args[1], args[2], int.Parse(args[3], CultureInfo.InvariantCulture), args[4] == "drain");
        // "fill:N" raises N events in its first frames once started, then only counts frames; "idle" raises none
        var fill = args[4].StartsWith("fill:", StringComparison.Ordinal) ? int.Parse(args[4][5..], CultureInfo.InvariantCulture) : -1;
        var idle = args[4] == "idle";
        var raised = 0;
        var host = new HeadlessHost(new WorldOptions { DataDirectory = data, SettingsDirectory = settings }, options: new HeadlessOptions { ThrowOnHookError = false });
        GameSetup.Configure(host.World);
        host.World.Scenes.Load(GameSetup.MAIN_MENU_SCENE);
        var tracker = new ProbeTracker();
        var output = Console.Out;
        // The bound ends the child in any mode, and the exit code is 0 either way, so whether
        // everything was sent is judged from the listener's requests.
        for (var frame = 0; frame < 20_000; frame++)
        {
            host.Step();
            if (!drain)
            {
                output.WriteLine("frame " + ReliabilityChildren.Text(frame));
                // A fill of -1 means no limit. With "fill:60" the condition stays false once
                // raised reaches 60, while frame lines go on.
                if (AnalyticsModule.isInitialized && !idle && (fill < 0 || raised < fill))
                {
                    raised++;
                    // The raise must return before the line is written, because the parent takes
                    // the line as proof of a commit; a kill between the two only leaves an
                    // unannounced event.
                    tracker.Raise(run, frame);
                    output.WriteLine($"queued {ReliabilityChildren.Text(run)} {ReliabilityChildren.Text(frame)}");
                }
                output.Flush();
                continue;
            }
            // An empty module queue is not enough to quit, as events may still be unsent in the
            // uploader, which is checked next.
            if (AnalyticsModule.instance is not { Enabled: true } module || module.eventsToTrack.Count > 0) continue;
            var client = ServiceClients.Current.amplitude;
            if (client.uploader is not { } uploader || uploader.unsent.Count == 0) break;
            client.UploadEvents();
            // Waiting here keeps the loop from using up its frames while a request is pending;
            // after 10 s it steps on regardless.
            uploader.requestInFlight?.Wait(TimeSpan.FromSeconds(10));
        }
        host.Shutdown();
        return 0;
    }
}
