/*
 * Checks that the keys and tokens in the settings do not leak from the running game. Each secret
 * is set to a marker text that can be searched for, the game runs twice as a child process on the
 * same data folder, and a local server receives its uploads. Once both runs have ended, the test
 * searches the printed output, the files in the game's folder and the requests; the Amplitude key
 * alone is expected, as api_key of each body.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Tests.Modules;
using Tests.Modules.Analytics;
using Xunit.Abstractions;

namespace Tests.Reliability;

/// <summary>
/// xUnit runs the tests of one collection one after another, so a class given this same name would
/// wait for this one.
/// </summary>
[Collection("child processes: SecretsTests")]
public class SecretsTests(ITestOutputHelper output)
{
    /// <summary>Every key, token and app id the shipped settings hold, each given a marker of its own.</summary>
    private static readonly Dictionary<string, string> Secrets = new()
    {
        ["amplitudeApiKey"] = "SECRET-MARKER-amplitude-5c1e",
        ["facebookAppId"] = "SECRET-MARKER-facebook-77d0",
        ["adjustIosAppToken"] = "SECRET-MARKER-adjust-ios-a9b2",
        ["adjustAndroidAppToken"] = "SECRET-MARKER-adjust-android-3f64",
    };

    // 40 s of game time: past the first periodic Amplitude upload (every 30 s) and its retry after the scripted 500
    private const int Frames = 60 * 40;

    [Fact]
    public void No_key_or_token_reaches_a_log_an_outbox_or_a_stored_record_and_the_amplitude_key_travels_only_in_the_request_body()
    {
        using var data = new TempDirectory();
        using var server = new LocalHttpServer(500);
        // The settings lie beside the game's folder, not in it: they hold the markers, and the
        // search through the game's files below would find them.
        var settings = AnalyticsLaunch.Settings(Path.Combine(data.Path, "shipped"), analytics: Overrides(server.Url),
            adjustStandIn: AnalyticsLaunch.Attribution("Organic", 0.5f));
        var game = Path.Combine(data.Path, "game");

        var printed = new List<string>();
        // a first launch and a later one, which uploads what the first left unsent
        for (var launch = 0; launch < 2; launch++)
        {
            using var child = new TestChild(ReliabilityChildren.SecretsGame, game, settings, ReliabilityChildren.Text(Frames));
            var code = child.WaitForExit();
            Assert.True(code == 0, $"the game exited with {code}: {child.Errors}");
            printed.Add(child.Output);
            printed.Add(child.Errors);
        }

        foreach (var (name, marker) in Secrets)
        {
            // Each launch added its output and then its errors, so even indexes are standard
            // output and odd ones standard error.
            for (var i = 0; i < printed.Count; i++)
                Assert.False(printed[i].Contains(marker, StringComparison.Ordinal), $"{name} was printed on {(i % 2 == 0 ? "standard output" : "standard error")}");
            foreach (var file in Directory.EnumerateFiles(game, "*", SearchOption.AllDirectories))
                Assert.False(File.ReadAllText(file).Contains(marker, StringComparison.Ordinal),
                    $"{name} was written to {Path.GetRelativePath(game, file)}");
        }
        // Finding no marker proves nothing if nothing was written, so the main files must exist.
        Assert.True(File.Exists(Path.Combine(game, "log.txt")) && File.Exists(Path.Combine(game, "outbox", "amplitude.jsonl"))
                    && File.Exists(Path.Combine(game, "preferences.json")), "the game wrote its log, outbox and preferences");

        var requests = server.Requests.ToList();
        output.WriteLine($"{Directory.EnumerateFiles(game, "*", SearchOption.AllDirectories).Count()} files and two launches' output free of "
                         + $"{Secrets.Count} markers; {requests.Count} requests, the key only as api_key of the body");
        Assert.True(requests.Count >= 2, $"the events were posted, refused once and posted again; {requests.Count} requests came");
        foreach (var request in requests)
        {
            foreach (var (name, marker) in Secrets)
                Assert.False(request.Head.Contains(marker, StringComparison.Ordinal), $"{name} was in the request line or a header");
            using var body = JsonDocument.Parse(request.Body);
            Assert.Equal(Secrets["amplitudeApiKey"], body.RootElement.GetProperty("api_key").GetString());
            // Only the events are searched, as the body as a whole must hold the key. The markers
            // are letters, digits and hyphens, which JSON leaves unescaped, so a search of the raw
            // text finds them.
            var events = body.RootElement.GetProperty("events").GetRawText();
            foreach (var (name, marker) in Secrets)
                Assert.False(events.Contains(marker, StringComparison.Ordinal), $"{name} was in the events of the body");
        }
    }

    /// <summary>The markers, the endpoint at the listener, and every log of the services on.</summary>
    private static string Overrides(string url)
    {
        var fields = new JsonObject
        {
            ["amplitudeServerUrl"] = url,
            ["enableAmplitudeLogs"] = true,
            ["adjustLogLevel"] = "VERBOSE",
        };
        // The names in Secrets are the settings' own field names, so a new entry there is both
        // planted here and searched for by the test.
        foreach (var (name, marker) in Secrets) fields[name] = marker;
        return fields.ToJsonString();
    }
}
