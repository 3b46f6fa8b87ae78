using System.Globalization;
using Corvane.UserConsent;
using Engine;

namespace Corvane.Analytics;

/// <summary>The analytics module's facade and its one scene component, on "__AnalyticsModule__", which survives
/// scene loads. The game starts it once per launch; from then on the trackers report on their own.</summary>
/// <remarks>Start-up loads the settings and the install parameters, finds the trackers, waits for the advertising
/// identifier and opens the first play session; the component then follows pauses, resumes and quits and counts play
/// time. The pending-event queue and the service adapters are not part of this module yet: tracked events reach the
/// trackers' hooks and the log, and go no further.</remarks>
public class AnalyticsModule : Component
{
    /// <summary>Stands for an absent value wherever values are kept as text.</summary>
    public const string STRING_NULL_VALUE = "__ANALYTICS_MODULE_NULL_VALUE";

    public const string OBJECT_NAME = "__AnalyticsModule__";

    private readonly List<EventCache> m_eventsBeforeSession = new();
    private PropertyMap m_eventDataDict = new();
    private PropertyMap m_userDataDict = new();
    private InstallParameters? m_installParameters;
    private AnalyticsModuleTracker? m_analyticsTracker;
    private readonly List<AScriptableTracker> m_trackers = new();
    private bool m_isApplicationPaused;

    /// <summary>True once the first session has started; never reset.</summary>
    public static bool isInitialized
    {
        get => AnalyticsModuleState.Current.isInitialized;
        private set => AnalyticsModuleState.Current.isInitialized = value;
    }

    /// <summary>The loaded settings; none before start-up has read them.</summary>
    internal static AnalyticsModuleSettings? settings => ModuleRuntime.IsAttached ? AnalyticsModuleState.Current.settings : null;

    /// <summary>The session tracker of the running module, or none before start-up found it.</summary>
    internal static AnalyticsModuleTracker? sessionTracker => AnalyticsModuleState.Current.instance?.m_analyticsTracker;

    internal InstallParameters? installParameters => m_installParameters;

    /// <summary>Starts the module; completes when start-up has finished or failed, and never fails itself: failures
    /// are logged. A non-empty <paramref name="customUserId"/> is the user id given to the services.</summary>
    public static async Task Initialize(string? customUserId)
    {
        Task start;
        // the start-up's waits resume on the main thread whoever calls this
        var previous = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(ModuleRuntime.World.MainThread);
        try
        {
            start = InternalInitialize(customUserId);
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(previous);
        }
        try
        {
            await start;
        }
        catch (OperationCanceledException)
        {
            AnalyticsDebug.LogWarning("Initialization Canceled!");
        }
        catch (Exception e)
        {
            AnalyticsDebug.LogException(e);
        }
    }

    internal static async Task InternalInitialize(string? customUserId)
    {
        if (isInitialized)
        {
            AnalyticsDebug.LogError("Analytics Module was already initialized!");
            return;
        }
        var world = ModuleRuntime.World;
        var module = world.CreateObject(OBJECT_NAME).AddComponent<AnalyticsModule>();
        AnalyticsModuleState.Current.instance = module;
        await module.InstanceInitialize(customUserId);
    }

    private async Task InstanceInitialize(string? customUserId)
    {
        World.KeepAcrossLoads(GameObject);
        Enabled = false;

        var loaded = AnalyticsModuleSettings.Load()
                     ?? throw new InvalidOperationException($"no analytics settings at \"{AnalyticsModuleSettings.SETTINGS_RESOURCE_PATH}\"");
        AnalyticsModuleState.Current.settings = loaded;
        m_installParameters = UserDataLoader.Load<InstallParameters>(InstallParameters.PLAYER_PREFS_KEY);
        AnalyticsDebug.Log("have install parameters been received? " + m_installParameters.haveBeenReceived);
        GetTrackers(loaded);

        AScriptableTracker.onEventTracked += OnEvenTracked;

        var advertisingIdentifier = UserConsentModule.advertisingIdentifier;
        var id = await advertisingIdentifier.GetAsync();
        m_analyticsTracker!.SetIDFA_GAID(id);

        m_analyticsTracker.StartSession();
        isInitialized = true;
        foreach (var tracker in m_trackers) tracker.Initialize();
        Enabled = true;
    }

    private void GetTrackers(AnalyticsModuleSettings loaded)
    {
        AnalyticsDebug.Log("Getting Trackers");
        m_trackers.Clear();
        foreach (var tracker in loaded.trackers)
            if (tracker != null) m_trackers.Add(tracker);
        m_analyticsTracker = null;
        foreach (var tracker in m_trackers)
        {
            if (tracker is not AnalyticsModuleTracker found) continue;
            m_analyticsTracker = found;
            break;
        }
        if (m_analyticsTracker == null)
            throw new InvalidOperationException("the analytics settings list no AnalyticsModuleTracker");
        m_trackers.Sort(static (a, b) => a.executionOrder.CompareTo(b.executionOrder));
    }

    /// <summary>Events raised while no session is open wait, and follow the first event raised while one is.</summary>
    private void OnEvenTracked(string eventName, PropertyMap? eventData, ETrackingEndpoint endPoint)
    {
        if (m_analyticsTracker is not { hasOpenSession: true })
        {
            m_eventsBeforeSession.Add(new EventCache(eventName, eventData?.Copy(), endPoint));
            return;
        }
        TrackEvent(eventName, eventData, endPoint);
        foreach (var cached in m_eventsBeforeSession) TrackEvent(cached.eventName, cached.eventData, cached.endPoint);
        m_eventsBeforeSession.Clear();
    }

    /// <summary>Gathers the data of every tracker for the event, in tracker order.</summary>
    private void TrackEvent(string eventName, PropertyMap? eventData, ETrackingEndpoint endPoint)
    {
        m_eventDataDict.Clear();
        if (eventData != null) m_eventDataDict.AddRange(eventData);
        m_userDataDict.Clear();
        foreach (var tracker in m_trackers)
        {
            tracker.OnBeforeTrackEvent(eventName);
            tracker.PopulateExtraEventData(eventName, ref m_eventDataDict);
            tracker.GetUserData().Populate(ref m_userDataDict);
        }
        AnalyticsDebug.Log(string.Format(CultureInfo.InvariantCulture, "TrackEvent [{0}]: {1} :: Install Parameters: Have been received? {2} :: Can be sent? {3}",
            endPoint, eventName, m_installParameters?.haveBeenReceived ?? false, m_installParameters?.canBeSent ?? false));
    }

    /// <summary>The user data of every tracker plus the install parameters, refilled by each call: do not keep it.</summary>
    public static IReadOnlyDictionary<string, PropertyValue> GetAllUserData()
    {
        var state = AnalyticsModuleState.Current;
        var all = state.allUserData;
        all.Clear();
        if (state.isInitialized && state.instance != null)
        {
            foreach (var tracker in state.instance.m_trackers) tracker.GetUserData().Populate(ref all);
            state.instance.m_installParameters?.Populate(ref all);
        }
        else
        {
            ModuleRuntime.World.Log.Error("Analytics Module needs to be initialized!");
        }
        return all;
    }

    /// <summary>One value of <see cref="GetAllUserData"/>; none when no tracker provides the key.</summary>
    public static PropertyValue GetUserData(string key)
    {
        if (GetAllUserData().TryGetValue(key, out var value)) return value;
        AnalyticsDebug.Log("Not found value for key: " + key);
        return PropertyValue.None;
    }

    protected override void Update() => m_analyticsTracker?.UpdateTimeSpentInGame(World.Time.DeltaTime);

    /// <summary>On resume the session is resumed before the trackers hear of it; on pause they hear of it first.</summary>
    protected override void OnApplicationPause(bool paused)
    {
        if (!isInitialized || paused == m_isApplicationPaused) return;
        m_isApplicationPaused = paused;
        var controlled = false;
        foreach (var tracker in m_trackers) controlled |= tracker.interruptionToken.isActive;
        AnalyticsDebug.Log(string.Format(CultureInfo.InvariantCulture, "{0}({1}): {2} = {3}", "OnApplicationPause", paused, "isControlledInterruption", controlled));
        if (!controlled && !paused) m_analyticsTracker!.ResumeSession();
        foreach (var tracker in m_trackers) tracker.OnApplicationPause(paused);
        if (!controlled && paused) m_analyticsTracker!.PauseSession();
    }

    protected override void OnApplicationQuit()
    {
        if (isInitialized) m_analyticsTracker!.OnApplicationQuit();
    }

    /// <summary>An event raised while no session was open.</summary>
    internal sealed record EventCache(string eventName, PropertyMap? eventData, ETrackingEndpoint endPoint);
}
