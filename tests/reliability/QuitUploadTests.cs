using System.Globalization;
using Corvane.Analytics.Services;
using Tests.Modules;
using Tests.Modules.Analytics;
using static Corvane.Analytics.AnalyticsModuleTracker;

namespace Tests.Reliability;

/// <summary>The upload at quit, seen from a listener standing in for Amplitude while the game runs and exits as its
/// own process.</summary>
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
}
