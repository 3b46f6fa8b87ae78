using System.Globalization;
using System.Text;
using System.Text.Json;
using Engine;
using Engine.Storage;

namespace Corvane.Analytics.Services;

/// <summary>Stands in for the Adjust SDK on the desktop: it records each call in its outbox, sends nothing, and
/// reports the attribution its settings file scripts, from a thread of its own, as the SDK does.</summary>
public sealed class AdjustClient
{
    private readonly World m_world;

    public AdjustClient(World world, Outbox outbox)
    {
        m_world = world;
        this.outbox = outbox;
    }

    public Outbox outbox { get; }

    public bool isStarted { get; private set; }

    /// <summary>The hand-over of the scripted attribution to the callback, once it has begun; tests wait on it.</summary>
    internal Task? attributionDelivery { get; private set; }

    public void Start(AdjustConfig config)
    {
        isStarted = true;
        outbox.Append("start", w =>
        {
            w.WriteString("appToken", Outbox.Secret(config.appToken));
            w.WriteString("environment", config.environment.ToString());
            w.WriteBoolean("allowSuppressLogLevel", config.allowSuppressLogLevel);
            w.WriteString("logLevel", config.logLevel.ToString());
            w.WriteBoolean("sendInBackground", config.sendInBackground);
            w.WriteBoolean("eventBufferingEnabled", config.eventBufferingEnabled);
            w.WriteString("urlStrategy", config.urlStrategy);
            w.WriteBoolean("needsCost", config.needsCost);
            w.WriteString("attributionCallbackReceiver", config.sceneName);
        });
        var script = LoadScript();
        var callback = config.attributionChangedDelegate;
        if (script.attribution == null || callback == null) return;
        var attribution = script.attribution;
        // as the service, the stand-in reports an attribution once and then only when it changes
        var text = JsonSerializer.Serialize(new AdjustStandInSettings { attribution = attribution }, ModulesJsonContext.Default.AdjustStandInSettings);
        var reported = ReportedPath();
        if (reported != null && ReadReported(reported) == text)
        {
            AnalyticsDebug.Log("Adjust stand-in: the attribution from \"" + attribution.network + "\" was reported on an earlier launch and has not changed");
            return;
        }
        var delay = TimeSpan.FromSeconds(script.delaySeconds);
        AnalyticsDebug.Log(string.Format(CultureInfo.InvariantCulture, "Adjust stand-in: an attribution from \"{0}\" in {1} s", attribution.network, delay.TotalSeconds));
        m_world.MainThread.Delay(delay).ContinueWith(
            _ => attributionDelivery = Task.Run(() =>
            {
                callback(attribution);
                if (reported != null) WriteReported(reported, text);
            }),
            CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }

    /// <summary>Where the stand-in keeps the attribution it reported last, as the SDK keeps its own state; none without
    /// a data directory, or one that is only read, and then it reports at every launch.</summary>
    private string? ReportedPath()
    {
        var directory = m_world.Application.DataDirectory;
        if (string.IsNullOrEmpty(directory) || m_world.Application.DataDirectoryReadOnly) return null;
        return Path.Combine(directory, "adjust", "reported-attribution.json");
    }

    private static string? ReadReported(string path)
    {
        try
        {
            return Encoding.UTF8.GetString(StoredFile.ReadAllBytes(path, 64 * 1024));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // none, or not ours to read: reported again, which the module takes as the latest attribution
            return null;
        }
    }

    /// <summary>Through a temporary file, so a crash or a full disk leaves the old record or the new one; a record
    /// that cannot be written means one more report at the next launch, which is said once.</summary>
    private void WriteReported(string path, string text)
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            StoredFile.Replace(path, Encoding.UTF8.GetBytes(text));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            var message = "Adjust stand-in: the attribution reported cannot be noted in " + path + " (" + e.Message + "); it is reported again at the next launch";
            m_world.MainThread.Post(_ => AnalyticsDebug.LogWarning(message), null);
        }
    }

    public void TrackEvent(AdjustEvent adjustEvent) => outbox.Append("trackEvent", w =>
    {
        w.WriteString("eventToken", adjustEvent.eventToken);
        if (adjustEvent.revenue is { } revenue)
        {
            w.WriteNumber("revenue", revenue);
            w.WriteString("currency", adjustEvent.currency);
            w.WriteString("transactionId", adjustEvent.transactionId);
        }
        w.WriteStartObject("callbackParameters");
        foreach (var (key, value) in adjustEvent.callbackParameters) w.WriteString(key, value);
        w.WriteEndObject();
    });

    private AdjustStandInSettings LoadScript()
    {
        try
        {
            var script = m_world.Settings.Load(AdjustStandInSettings.SETTINGS_RESOURCE_PATH, ModulesJsonContext.Default.AdjustStandInSettings) ?? new();
            // no timer can wait for a delay beyond the clock's range, and a day is more than any try by hand needs
            if (!float.IsFinite(script.delaySeconds) || script.delaySeconds is < 0f or > AdjustStandInSettings.MAX_DELAY_SECONDS)
                throw new SettingsException(m_world.Settings.PathOf(AdjustStandInSettings.SETTINGS_RESOURCE_PATH), nameof(script.delaySeconds),
                    string.Format(CultureInfo.InvariantCulture, "{0} is out of range: a number of seconds from 0 to {1}", script.delaySeconds, AdjustStandInSettings.MAX_DELAY_SECONDS));
            return script;
        }
        catch (SettingsException e)
        {
            AnalyticsDebug.LogWarning(e.Message + "; the Adjust stand-in reports no attribution");
            return new();
        }
    }
}
