using System.Globalization;
using Corvane.Analytics.Services;
using Tests.Modules;
using Tests.Modules.Analytics;
using static Corvane.Analytics.AnalyticsModuleTracker;

namespace Tests.Reliability;

/// <summary>The upload at quit, seen from a listener standing in for Amplitude while the game runs and exits as its
/// own process.</summary>
[Collection("child processes: QuitUploadTests")]
public class QuitUploadTests
{
    // one second of play: far from the periodic upload and the batch threshold, so the quit sends the only batch
    private const int Frames = 60;

    private static string Settings(string root, string url, float quitWait) => AnalyticsLaunch.Settings(root,
        analytics: $$"""{ "amplitudeApiKey": "test-key", "amplitudeServerUrl": "{{url}}", "enableAdjustAndroid": false, "maxWaitForQuitUpload": {{quitWait.ToString(CultureInfo.InvariantCulture)}} }""");

    private static List<string?> EventTypes(LocalHttpServer.Request request)
    {
        using var body = System.Text.Json.JsonDocument.Parse(request.Body);
        return body.RootElement.GetProperty("events").EnumerateArray().Select(e => e.GetProperty("event_type").GetString()).ToList();
    }

    [Fact]
    public void A_first_launch_waits_for_the_reply_to_its_quit_upload_and_the_accepted_batch_leaves_the_unsent_store()
    {
        using var dir = new TempDirectory();
        using var server = new LocalHttpServer(TimeSpan.FromSeconds(0.5));
        var settings = Settings(Path.Combine(dir.Path, "settings"), server.Url, quitWait: 2f);
        var game = Path.Combine(dir.Path, "game");

        using var child = new TestChild(ReliabilityChildren.SecretsGame, game, settings, ReliabilityChildren.Text(Frames));
        var code = child.WaitForExit();

        Assert.True(code == 0, $"the game exited with {code}: {child.Errors}");
        var request = Assert.Single(server.Requests);
        Assert.Equal([LAUNCH_FIRST_TIME, LAUNCH_SESSION_STARTED, LAUNCH_SESSION_COMPLETED], EventTypes(request));
        Assert.Empty(File.ReadAllText(AmplitudeClient.StorePath(game)!));
    }

    [Fact]
    public void A_listener_that_never_answers_holds_the_exit_back_no_longer_than_the_bound_and_the_batch_stays_stored()
    {
        using var dir = new TempDirectory();
        using var server = new LocalHttpServer(Timeout.InfiniteTimeSpan);
        var settings = Settings(Path.Combine(dir.Path, "settings"), server.Url, quitWait: 1f);
        var game = Path.Combine(dir.Path, "game");

        using var child = new TestChild(ReliabilityChildren.SecretsGame, game, settings, ReliabilityChildren.Text(Frames));
        var code = child.WaitForExit();
        var exited = DateTime.UtcNow;

        Assert.True(code == 0, $"the game exited with {code}: {child.Errors}");
        var request = Assert.Single(server.Requests);
        // the request's own time-out is 30 s: an exit that waited for it would come far later than this
        var held = exited - request.Received;
        Assert.True(held < TimeSpan.FromSeconds(1 + 5), $"the exit came {held.TotalSeconds:F1} s after the quit upload, beyond its 1 s bound");
        Assert.Contains("Amplitude: no reply within 1 s at quit; 3 events stay stored for the next launch", child.Errors);
        Assert.Equal(3, File.ReadAllLines(AmplitudeClient.StorePath(game)!).Length);
    }

    [Fact]
    public void A_second_signal_while_the_quit_waits_for_its_upload_ends_the_game_at_once()
    {
        if (!OperatingSystem.IsLinux()) return;
        using var dir = new TempDirectory();
        using var server = new LocalHttpServer(Timeout.InfiniteTimeSpan);
        // a quit that would wait a minute (the most the settings take) for a reply that never comes
        var settings = Settings(Path.Combine(dir.Path, "settings"), server.Url, quitWait: 60f);
        var game = Path.Combine(dir.Path, "game");
        Directory.CreateDirectory(game);
        using var logOpened = new ManualResetEventSlim();
        using var watcher = new FileSystemWatcher(game, "log.txt");
        watcher.Created += (_, _) => logOpened.Set();
        watcher.EnableRaisingEvents = true;

        using var child = new TestChild(ReliabilityChildren.SignalledGame, game, settings);
        Assert.True(logOpened.Wait(30_000), "the game never opened its log");
        // the session has started and its events are queued for Amplitude
        var outbox = Path.Combine(game, "outbox", "amplitude.jsonl");
        Assert.True(SpinWait.SpinUntil(() => File.Exists(outbox) && new FileInfo(outbox).Length > 0, 30_000), $"no Amplitude call: {child.Errors}");
        Assert.Equal(0, kill(child.Id, SIGTERM));
        // the quit's upload is on the wire: the quit now waits for its reply
        Assert.True(SpinWait.SpinUntil(() => !server.Requests.IsEmpty, 30_000), $"no upload at quit: {child.Errors}");
        Assert.Equal(0, kill(child.Id, SIGTERM));
        // well before the minute the quit would wait
        var code = child.WaitForExit(seconds: 30);

        Assert.True(code == CorridorBlades.QuitSignals.TerminateExitCode, $"the game exited with {code}: {child.Errors}");
        Assert.Contains("warning: a second signal while the game was ending", child.Errors);
    }

    private const int SIGTERM = 15;

    [System.Runtime.InteropServices.DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int signal);
}
