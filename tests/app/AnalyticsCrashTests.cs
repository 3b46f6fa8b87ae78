using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Corvane.Analytics;
using Engine.Hosting;
using Engine;
using Game.Content;
using Game.Setup;
using Tests.Modules.Analytics;
using Tests.Modules;

namespace Tests.App;

[Collection("child processes: AnalyticsCrashTests")]
public class AnalyticsCrashTests
{
    private const int Kills = 3;
    private const int Seed = 17;

    [Fact]
    public void Every_event_queued_before_the_game_is_killed_reaches_the_outbox_after_a_relaunch()
    {
        using var data = new TempDirectory();
        // no attribution while the game is killed, so every event waits in the stored queue
        var waiting = AnalyticsLaunch.Settings(Path.Combine(data.Path, "waiting"), analytics: """{ "maxWaitForInstallParameters": 100000 }""",
            adjustStandIn: AnalyticsLaunch.NoAttribution);
        var sending = AnalyticsLaunch.Settings(Path.Combine(data.Path, "sending"), adjustStandIn: AnalyticsLaunch.Attribution("Organic", 0f));
        var game = Path.Combine(data.Path, "game");
        var random = new Random(Seed);
        var queued = new List<(int Run, int N)>();

        for (var run = 0; run < Kills; run++)
        {
            using var child = Start(game, waiting, run, CrashChild.Mode.Probe);
            // the instant of the kill: after a seeded number of queued events, while the child goes on queueing
            var before = random.Next(1, 40);
            for (var seen = 0; seen < before; seen++) queued.Add(ParseQueued(ReadLine(child)));
            // the child alone and at once: a tree kill scans the whole machine first, and the child runs past the instant
            child.Kill();
            Assert.True(child.WaitForExit(10_000), "the killed game did not end");
        }

        using (var drain = Start(game, sending, Kills, CrashChild.Mode.Drain))
        {
            Assert.True(drain.WaitForExit(30_000), "the relaunched game did not finish sending");
            Assert.True(drain.ExitCode == 0, drain.StandardError.ReadToEnd());
        }

        foreach (var service in new[] { "amplitude", "adjust", "facebook" })
        {
            var file = Path.Combine(game, "outbox", service + ".jsonl");
            foreach (var line in File.ReadAllLines(file)) using (JsonDocument.Parse(line)) { }
        }
        var probes = AnalyticsLaunch.Calls(game, "amplitude", "logEvent")
            .Where(c => c.GetProperty("eventType").GetString() == CrashChild.Probe)
            .Select(c => c.GetProperty("eventProperties"))
            .Select(p => (int.Parse(p.GetProperty("run").GetString()!, CultureInfo.InvariantCulture), int.Parse(p.GetProperty("n").GetString()!, CultureInfo.InvariantCulture)))
            .ToHashSet();
        var lost = queued.Where(q => !probes.Contains(q)).ToList();
        Assert.True(lost.Count == 0, $"{lost.Count} of {queued.Count} queued events never reached the outbox, the first {lost.FirstOrDefault()}");
    }

    private static Process Start(string game, string settings, int run, CrashChild.Mode mode)
    {
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(typeof(CrashChild).Assembly.Location);
        foreach (var a in new[] { CrashChild.Argument, game, settings, run.ToString(CultureInfo.InvariantCulture), mode.ToString() })
            start.ArgumentList.Add(a);
        return Process.Start(start)!;
    }

    private static string ReadLine(Process child)
    {
        var line = child.StandardOutput.ReadLineAsync();
        Assert.True(line.Wait(TimeSpan.FromSeconds(20)), "the game reported nothing queued within 20 s");
        return line.Result ?? throw new InvalidOperationException("the game ended early: " + child.StandardError.ReadToEnd());
    }

    private static (int, int) ParseQueued(string line)
    {
        var parts = line.Split(' ');
        Assert.Equal("queued", parts[0]);
        return (int.Parse(parts[1], CultureInfo.InvariantCulture), int.Parse(parts[2], CultureInfo.InvariantCulture));
    }
}

/// <summary>The game as a child process of the crash test ("dotnet Tests.dll --analytics-crash DATA SETTINGS RUN MODE"):
/// the real composition root on a headless host, as a headless launch of the executable runs it. In the probe mode a
/// tracker raises one numbered event a frame once the module has started, and the child says "queued RUN N" on
/// standard output only after the raise has returned; in the drain mode it raises nothing and quits once the stored
/// queue is empty.</summary>
public static class CrashChild
{
    public const string Argument = "--analytics-crash";
    public const string Probe = ProbeTracker.EVENT;

    public enum Mode { Probe, Drain }

    public static int Run(string[] args)
    {
        var (data, settings, run, mode) = (args[1], args[2], int.Parse(args[3], CultureInfo.InvariantCulture), Enum.Parse<Mode>(args[4]));
        var host = new HeadlessHost(new WorldOptions { DataDirectory = data, SettingsDirectory = settings }, options: new HeadlessOptions { ThrowOnHookError = false });
        GameSetup.Configure(host.World);
        host.World.Scenes.Load(GameSetup.MAIN_MENU_SCENE);
        var tracker = new ProbeTracker();
        var output = Console.Out;
        for (var frame = 0; frame < 20_000; frame++)
        {
            host.Step();
            if (!AnalyticsModule.isInitialized) continue;
            if (mode == Mode.Probe)
            {
                tracker.Raise(run, frame);
                output.WriteLine($"queued {run} {frame}");
                output.Flush();
            }
            else if (AnalyticsModule.instance is { Enabled: true } module && module.eventsToTrack.Count == 0) break;
        }
        host.Shutdown();
        return 0;
    }
}
