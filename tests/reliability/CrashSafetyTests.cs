using System.Globalization;
using System.Text.Json;
using Corvane.UserConsent;
using Engine.Storage;
using Tests.Modules;
using Xunit.Abstractions;
using Tests.Modules.Analytics;

namespace Tests.Reliability;

[Collection("child processes: CrashSafetyTests")]
public class CrashSafetyTests(ITestOutputHelper output)
{
    /// <summary>Kills in the CI form; <c>CRASH_KILLS=200</c> runs the long form.</summary>
    private static int Kills => int.TryParse(Environment.GetEnvironmentVariable("CRASH_KILLS"), CultureInfo.InvariantCulture, out var n) && n > 0 ? n : 4;

    private const int Seed = 23;
    private const int DrainEvery = 20;
    private const string TermsKey = "TOS_AND_PP_1_ACCEPTED";
    private const string AdsKey = "ALLOW_PERSONALIZED_ADS_1";

    [Fact]
    [Trait("Category", "Crash")]
    public void A_game_killed_at_any_instant_keeps_its_preferences_readable_every_queued_event_and_every_stored_answer()
    {
        using var dir = new TempDirectory();
        // no attribution while the game is killed, so every event waits in the stored queue
        var waiting = AnalyticsLaunch.Settings(Path.Combine(dir.Path, "waiting"), analytics: """{ "maxWaitForInstallParameters": 100000 }""",
            adjustStandIn: AnalyticsLaunch.NoAttribution);
        var sending = AnalyticsLaunch.Settings(Path.Combine(dir.Path, "sending"), adjustStandIn: AnalyticsLaunch.Attribution("Organic", 0f));
        var game = Path.Combine(dir.Path, "game");
        SeedAnswers(game);

        var random = new Random(Seed);
        var queued = new HashSet<(int, int)>();
        var storedKeys = new HashSet<string>();
        var kills = new Dictionary<string, int>();
        string? firstIdentifier = null;
        for (var run = 0; run < Kills; run++)
        {
            // the instant of the kill: the n-th frame of a phase (each in turn), while the child goes on
            var phase = CrashGame.Phases[run % CrashGame.Phases.Length];
            // a scene change spans a frame or two of every cycle, the other phases twenty or more
            var nth = random.Next(1, phase == "scene" ? 4 : 21);
            using (var child = new TestChild(CrashGame.Argument, game, waiting, ReliabilityChildren.Text(run), nameof(CrashGame.Mode.Cycle)))
            {
                for (var seen = 0; seen < nth;)
                {
                    var line = child.ReadLine() ?? throw new InvalidOperationException($"the game ended early: {child.Errors}");
                    if (line.StartsWith("queued ", StringComparison.Ordinal)) queued.Add(ParseQueued(line));
                    if (line.StartsWith(phase, StringComparison.Ordinal)) seen++;
                }
                child.Kill();
            }
            kills[phase] = kills.GetValueOrDefault(phase) + 1;

            var values = ReadPreferences(game, $"after kill {run} during {phase}");
            Assert.True(values.GetValueOrDefault(TermsKey) == "1" && values.GetValueOrDefault(AdsKey) == "0",
                $"the stored consent answers changed after kill {run} during {phase}");
            var lost = storedKeys.Where(k => !values.ContainsKey(k)).ToList();
            Assert.True(lost.Count == 0, $"stored records vanished after kill {run} during {phase}: {string.Join(", ", lost)}");
            storedKeys.UnionWith(values.Keys);
            // the installation's advertising identifier is made once and kept
            var identifier = File.Exists(IdentifierFile(game)) ? File.ReadAllText(IdentifierFile(game)) : null;
            Assert.True(firstIdentifier == null || identifier == firstIdentifier, $"the advertising identifier changed after kill {run} during {phase}");
            firstIdentifier ??= identifier;

            // every so often a launch that may send: the queue empties, as it does for a player once the attribution
            // is in (a queue of thousands would make every save, one per event, write megabytes)
            if ((run + 1) % DrainEvery == 0 || run + 1 == Kills)
            {
                Drain(game, sending, run);
                storedKeys = ReadPreferences(game, $"after the relaunch that followed kill {run}").Keys.ToHashSet();
            }
        }

        Assert.Empty(Directory.GetFiles(game, Preferences.FileName + ".unreadable*"));
        foreach (var file in Directory.GetFiles(Path.Combine(game, "outbox"), "*.jsonl"))
            foreach (var line in File.ReadAllLines(file)) using (JsonDocument.Parse(line)) { }
        var sent = AnalyticsLaunch.Calls(game, "amplitude", "logEvent")
            .Where(c => c.GetProperty("eventType").GetString() == CrashGame.Probe)
            .Select(c => c.GetProperty("eventProperties"))
            .Select(p => (Number(p, "run"), Number(p, "n")))
            .ToHashSet();
        var missing = queued.Where(q => !sent.Contains(q)).ToList();
        Assert.True(missing.Count == 0, $"{missing.Count} of {queued.Count} queued events never reached the outbox, the first {missing.FirstOrDefault()}");
        output.WriteLine($"{Kills} kills ({string.Join(", ", kills.OrderBy(k => k.Key).Select(k => $"{k.Value} during {k.Key}"))}), "
                         + $"{queued.Count} queued events all sent by the relaunches, every {DrainEvery} kills and after the last");
        var values2 = ReadPreferences(game, "after the relaunch");
        Assert.True(values2.GetValueOrDefault(TermsKey) == "1" && values2.GetValueOrDefault(AdsKey) == "0", "the answers survived the relaunch");
    }

    private static string IdentifierFile(string game) => Path.Combine(game, DesktopAdvertisingIdentifierService.INSTALL_IDENTIFIER_FILE_NAME);

    private static void Drain(string game, string settings, int run)
    {
        using var drain = new TestChild(CrashGame.Argument, game, settings, ReliabilityChildren.Text(run), nameof(CrashGame.Mode.Drain));
        var code = drain.WaitForExit();
        Assert.True(code == 0, $"the game relaunched after kill {run} did not send the stored queue (exit {code}): {drain.Errors}");
    }

    /// <summary>The answers a player gave in an earlier launch: terms accepted, personalised ads refused (both the
    /// opposite of their defaults, so that a lost answer shows).</summary>
    private static void SeedAnswers(string game)
    {
        Directory.CreateDirectory(game);
        File.WriteAllText(Path.Combine(game, Preferences.FileName),
            $$"""{ "strings": {}, "ints": { "{{TermsKey}}": 1, "{{AdsKey}}": 0 }, "floats": {} }""");
    }

    /// <summary>Every stored value as text by key; fails when the file cannot be read as the game writes it, or when a
    /// stored record (a JSON object or list in a string) does not parse.</summary>
    private static Dictionary<string, string> ReadPreferences(string game, string when)
    {
        var values = new Dictionary<string, string>();
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(File.ReadAllBytes(Path.Combine(game, Preferences.FileName)));
        }
        catch (Exception e) when (e is JsonException or IOException)
        {
            throw new Xunit.Sdk.XunitException($"the preferences file could not be read {when}: {e.Message}");
        }
        using (document)
        {
            foreach (var section in document.RootElement.EnumerateObject())
                foreach (var value in section.Value.EnumerateObject())
                {
                    var text = value.Value.ValueKind == JsonValueKind.String ? value.Value.GetString()! : value.Value.GetRawText();
                    if (text.StartsWith('{') || text.StartsWith('[')) using (JsonDocument.Parse(text)) { }
                    values[value.Name] = text;
                }
        }
        return values;
    }

    private static int Number(JsonElement properties, string name)
    {
        var value = properties.GetProperty(name);
        return value.ValueKind == JsonValueKind.Number ? value.GetInt32() : int.Parse(value.GetString()!, CultureInfo.InvariantCulture);
    }

    private static (int, int) ParseQueued(string line)
    {
        var parts = line.Split(' ');
        return (int.Parse(parts[1], CultureInfo.InvariantCulture), int.Parse(parts[2], CultureInfo.InvariantCulture));
    }
}
