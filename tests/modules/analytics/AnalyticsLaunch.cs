using System.Text.Json;
using System.Text.Json.Nodes;
using Corvane.Analytics;
using Corvane.Analytics.Services;
using Engine.Storage;

namespace Tests.Modules.Analytics;

/// <summary>One launch of the analytics module in a fresh headless world, on a data directory and a copy of the shipped
/// settings that a test may change (the analytics settings, the Adjust stand-in's script). Launches on the same data
/// directory follow each other as the application's launches do.</summary>
public sealed class AnalyticsLaunch : IDisposable
{
    public AnalyticsLaunch(string dataDirectory, string settingsDirectory, DateTime? start = null)
    {
        World = new ModuleTestWorld(start, dataDirectory, settingsDirectory);
    }

    public ModuleTestWorld World { get; }

    public AnalyticsModule? Module => AnalyticsModule.instance;

    public bool Running => Module is { Enabled: true };

    /// <summary>Asks for the start-up as the launch hook does and steps frames until the module is initialised.</summary>
    public AnalyticsLaunch Start()
    {
        World.World.MainThread.Post(_ => _ = AnalyticsModule.Initialize(null), null);
        Assert.True(World.Host.RunUntil(() => AnalyticsModule.isInitialized, 10), "the module did not initialise");
        return this;
    }

    /// <summary>Steps frames until the module runs (events may be sent and the flush works).</summary>
    public AnalyticsLaunch UntilRunning(int maxFrames = 2000)
    {
        Assert.True(World.Host.RunUntil(() => Running, maxFrames), "the module did not start running");
        return this;
    }

    /// <summary>Waits for the Adjust stand-in to have handed its attribution over from its own thread, then steps one
    /// frame, in whose continuation stage the module hears of it.</summary>
    public void DeliverAttribution(TimeSpan scriptedDelay)
    {
        World.Host.StepSeconds((float)scriptedDelay.TotalSeconds);
        // the scripted delay runs out in a frame's continuation stage
        World.Host.RunUntil(() => ServiceClients.Current.adjust.attributionDelivery != null, 2);
        var delivery = ServiceClients.Current.adjust.attributionDelivery;
        Assert.NotNull(delivery);
        Assert.True(delivery!.Wait(TimeSpan.FromSeconds(10)), "the attribution was not delivered");
        World.Host.Step();
    }

    /// <summary>The calls of a service client's outbox, in the order they were made (this launch's and earlier ones').</summary>
    public static List<JsonElement> Calls(string dataDirectory, string service, string? call = null)
    {
        var path = Path.Combine(dataDirectory, Outbox.FOLDER, service + ".jsonl");
        if (!File.Exists(path)) return new();
        return File.ReadAllLines(path)
            .Select(line => JsonDocument.Parse(line).RootElement.Clone())
            .Where(e => call == null || e.GetProperty("call").GetString() == call)
            .ToList();
    }

    /// <summary>The event types logged to Amplitude so far, in order.</summary>
    public static List<string> AmplitudeEvents(string dataDirectory) =>
        Calls(dataDirectory, "amplitude", "logEvent").Select(e => e.GetProperty("eventType").GetString()!).ToList();

    /// <summary>Pending events as stored on disk right now.</summary>
    public static List<string> StoredQueue(string dataDirectory)
    {
        var file = Path.Combine(dataDirectory, Preferences.FileName);
        if (!File.Exists(file)) return new();
        using var prefs = JsonDocument.Parse(File.ReadAllText(file));
        if (!prefs.RootElement.GetProperty("strings").TryGetProperty(TrackEventCacheDataQueue.EVENTS_TO_TRACK_KEY, out var text)) return new();
        using var queue = JsonDocument.Parse(text.GetString()!);
        return queue.RootElement.GetProperty("m_data").EnumerateArray().Select(e => e.GetProperty("eventName").GetString()!).ToList();
    }

    /// <summary>A copy of the shipped settings under <paramref name="root"/>, with the analytics settings' fields
    /// replaced by those of <paramref name="analytics"/> and the Adjust stand-in's script by
    /// <paramref name="adjustStandIn"/> (both JSON objects, or none to keep the shipped file).</summary>
    public static string Settings(string root, string? analytics = null, string? adjustStandIn = null)
    {
        var target = Path.Combine(root, "settings");
        CopyDirectory(SettingsLoader.DefaultDirectory, target);
        if (analytics != null)
        {
            var file = Path.Combine(target, "Analytics", "Settings.json");
            var shipped = JsonNode.Parse(File.ReadAllText(file), documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip })!.AsObject();
            foreach (var (key, value) in JsonNode.Parse(analytics)!.AsObject()) shipped[key] = value?.DeepClone();
            File.WriteAllText(file, shipped.ToJsonString());
        }
        if (adjustStandIn != null) File.WriteAllText(Path.Combine(target, "Analytics", "Adjust Stand-in.json"), adjustStandIn);
        return target;
    }

    /// <summary>The stand-in's script: an attribution from <paramref name="network"/> after <paramref name="delaySeconds"/>.</summary>
    public static string Attribution(string network, float delaySeconds) =>
        $$"""{ "attribution": { "adid": "a1", "network": "{{network}}", "campaign": "C1", "adgroup": "G1", "creative": "K1" }, "delaySeconds": {{delaySeconds.ToString(System.Globalization.CultureInfo.InvariantCulture)}} }""";

    public const string NoAttribution = """{ "attribution": null }""";

    private static void CopyDirectory(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from)) File.Copy(file, Path.Combine(to, Path.GetFileName(file)), overwrite: true);
        foreach (var folder in Directory.GetDirectories(from)) CopyDirectory(folder, Path.Combine(to, Path.GetFileName(folder)));
    }

    public void Dispose() => World.Dispose();
}
