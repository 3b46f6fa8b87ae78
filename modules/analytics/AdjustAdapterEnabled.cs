using System.Globalization;
using System.Text.Json;
using Corvane.Analytics.Services;
using Engine;

namespace Corvane.Analytics;

/// <summary>Adjust switched on: events go to Adjust with their parameters as callback parameters, progression events
/// at most once per installation and only in the first days after install; the attribution the SDK reports (on any
/// thread) is handed to the module on the main thread, and waiting for it ends after the settings' limit.</summary>
public sealed class AdjustAdapterEnabled : IAdjustAdapter
{
    public const string PROGRESSION_EVENTS_TRACKED_KEY = "PROGRESSION_EVENTS_TRACKED_KEY";
    public const string OBJECT_NAME = "Adjust";

    private readonly AnalyticsModuleSettings m_settings;
    private readonly AnalyticsModuleTracker m_analyticsTracker;
    private readonly Action<AdjustAttribution> m_onAttributionChanged;
    private readonly List<string> m_progressionEventsTracked;
    private readonly SynchronizationContext m_mainThread;
    private MainThreadCompletion<AdjustAttribution> m_attributionChangedCompletion;

    public AdjustAdapterEnabled(AnalyticsModuleSettings settings, AnalyticsModuleTracker analyticsTracker, Action<AdjustAttribution> onAttributionChanged)
    {
        m_settings = settings;
        m_analyticsTracker = analyticsTracker;
        m_onAttributionChanged = onAttributionChanged;
        m_mainThread = ModuleRuntime.World.MainThread;
        m_attributionChangedCompletion = new MainThreadCompletion<AdjustAttribution>(m_mainThread);
        m_progressionEventsTracked = LoadProgressionEventsTracked();
    }

    internal IReadOnlyList<string> progressionEventsTracked => m_progressionEventsTracked;

    private static AdjustClient adjust => ServiceClients.Current.adjust;

    public void Initialize(InstallParameters installParameters)
    {
        AnalyticsDebug.Log("Initialize Adjust");
        var world = ModuleRuntime.World;
        var sdkObject = world.CreateObject(OBJECT_NAME);
        sdkObject.AddComponent<AdjustSdkComponent>();
        world.KeepAcrossLoads(sdkObject);

        var config = new AdjustConfig(m_settings.adjustAppToken, m_settings.adjustEnvironment, allowSuppressLogLevel: true)
        {
            logLevel = m_settings.adjustLogLevel,
            sendInBackground = true,
            eventBufferingEnabled = true,
            urlStrategy = "india",
            needsCost = true,
        };
        config.SetAttributionChangedDelegate(AttributionChangedDelegate, sdkObject.Name);

        // both run to their first wait here, so the first completion exists before the SDK can report anything
        _ = CheckForAttributionTimeout(installParameters);
        _ = SynchronizeAttributionChangedWithMainThread(m_onAttributionChanged);
        adjust.Start(config);
    }

    /// <summary>Called by the SDK, on any thread: it only completes the completion the main thread waits on.</summary>
    private void AttributionChangedDelegate(AdjustAttribution attribution) =>
        Volatile.Read(ref m_attributionChangedCompletion).TrySetResult(attribution);

    private async Task SynchronizeAttributionChangedWithMainThread(Action<AdjustAttribution> onAttributionChanged)
    {
        try
        {
            while (true)
            {
                var completion = new MainThreadCompletion<AdjustAttribution>(m_mainThread);
                Volatile.Write(ref m_attributionChangedCompletion, completion);
                var attribution = await completion.Task;
                var delay = (int)(m_settings.simulateDelayForInstallParameters * 1000);
                if (delay > 0) await Delay(delay);
                onAttributionChanged(attribution);
            }
        }
        catch (Exception e)
        {
            AnalyticsDebug.LogException(e);
        }
    }

    private async Task CheckForAttributionTimeout(InstallParameters installParameters)
    {
        try
        {
            await Delay((int)m_settings.maxWaitForInstallParameters * 1000);
            if (!Volatile.Read(ref m_attributionChangedCompletion).IsCompleted) installParameters.Timeout();
        }
        catch (Exception e)
        {
            AnalyticsDebug.LogException(e);
        }
    }

    /// <summary>Waits on the world's clock, so a virtual clock decides it; resumes on the main thread.</summary>
    private static Task Delay(int milliseconds) =>
        ModuleRuntime.World.MainThread.Delay(TimeSpan.FromMilliseconds(Math.Max(0, milliseconds)));

    public void TrackEvent(string eventName, PropertyMap? parameters)
    {
        if (!CanTrackEvent(eventName)) return;
        var adjustEvent = new AdjustEvent(eventName);
        if (parameters != null)
        {
            TrackRevenue(adjustEvent, parameters);
            AddCallbackParameters(adjustEvent, parameters);
        }
        adjust.TrackEvent(adjustEvent);
        TrackProgressionEvent(eventName);
    }

    private bool CanTrackEvent(string eventName) =>
        m_settings.isAdjustEnabled && !IsProgressionEvent(eventName) || CanTrackProgressionEvent(eventName);

    /// <summary>A member's name, exact case (numbers are not names).</summary>
    private static bool IsProgressionEvent(string eventName) => Enum.IsDefined(typeof(EProgressionEvent), eventName);

    private bool CanTrackProgressionEvent(string eventName) =>
        m_analyticsTracker.daysAfterInstall <= 3 && !m_progressionEventsTracked.Contains(eventName);

    /// <summary>The list is forced to disk at once: a crash must not send a progression event a second time.</summary>
    private void TrackProgressionEvent(string eventName)
    {
        if (!IsProgressionEvent(eventName)) return;
        m_progressionEventsTracked.Add(eventName);
        ModuleRuntime.World.Preferences.SetString(PROGRESSION_EVENTS_TRACKED_KEY, JsonListUtility.ToJson(m_progressionEventsTracked, prettyPrint: false));
        AnalyticsStore.ForceSave("The progression events sent");
    }

    private static void TrackRevenue(AdjustEvent adjustEvent, PropertyMap parameters)
    {
        if (!parameters.TryGetValue("price", out var price)) return;
        parameters.TryGetValue("currency", out var currency);
        parameters.TryGetValue("transactionId", out var transactionId);
        // an event that went through the pending queue carries its price as text
        if (double.TryParse(price.ToText(), NumberStyles.Float, CultureInfo.InvariantCulture, out var amount))
            adjustEvent.SetRevenue(amount, currency.ToText());
        adjustEvent.transactionId = transactionId.ToText();
        parameters.Remove("price");
        parameters.Remove("currency");
        parameters.Remove("transactionId");
    }

    private static void AddCallbackParameters(AdjustEvent adjustEvent, PropertyMap parameters)
    {
        foreach (var (key, value) in parameters) adjustEvent.AddCallbackParameter(key, value.IsNone ? "null" : value.ToText()!);
    }

    /// <summary>Unreadable stored text is logged and read as an empty list, so the events can be sent again.</summary>
    private static List<string> LoadProgressionEventsTracked()
    {
        var text = ModuleRuntime.World.Preferences.GetString(PROGRESSION_EVENTS_TRACKED_KEY, "{}");
        try
        {
            return JsonListUtility.FromJson<string>(text);
        }
        catch (JsonException e)
        {
            AnalyticsDebug.LogError(string.Format(CultureInfo.InvariantCulture, "The progression events sent cannot be read ({0}); starting from none", e.Message));
            return new List<string>();
        }
    }

    /// <summary>The component the SDK keeps on its "Adjust" scene object, which receives its callbacks.</summary>
    public sealed class AdjustSdkComponent : Component;
}
