using System.Globalization;
using System.Text;
using Corvane.UserConsent;
using Engine;
using Engine.Storage;

namespace Corvane.Analytics;

/// <summary>The analytics module's facade and its one scene component, on "__AnalyticsModule__", which survives
/// scene loads. The game starts it once per launch; from then on the trackers report on their own.</summary>
/// <remarks>Start-up, once the frame it was asked in has been drawn, loads the settings, the pending-event queue and
/// the install parameters, finds the trackers, creates the service adapters, waits for the advertising identifier,
/// opens the first play session and then waits until events may be sent before the component's frame hooks (play
/// time, the pending-event flush) run. Every tracked
/// event is enriched with the user data of all trackers; while the install attribution is not known, or older events
/// still wait, it goes into the stored queue, which the flush drains one event per frame.</remarks>
public class AnalyticsModule : Component
{
    /// <summary>Stands for an absent value wherever values are kept as text.</summary>
    public const string STRING_NULL_VALUE = "__ANALYTICS_MODULE_NULL_VALUE";

    public const string OBJECT_NAME = "__AnalyticsModule__";

    private readonly List<EventCache> m_eventsBeforeSession = new();
    private TrackEventCacheDataQueue m_eventsToTrack = new();
    private PropertyMap m_eventDataDict = new();
    private PropertyMap m_userDataDict = new();
    private IAmplitudeAdapter m_amplitude = new AmplitudeAdapterDisabled();
    private IFirebaseAdapter m_firebase = new FirebaseAdapterDisabled();
    private IFacebookAdapter m_facebook = new FacebookAdapterDisabled();
    private IAdjustAdapter m_adjust = new AdjustAdapterDisabled();
    private InstallParameters? m_installParameters;
    private AnalyticsModuleTracker? m_analyticsTracker;
    private readonly List<AScriptableTracker> m_trackers = new();
    private bool m_isApplicationPaused;
    private bool m_hasQuit;

    /// <summary>True once the adapters are initialised and the first session has started; never reset.</summary>
    public static bool isInitialized
    {
        get => AnalyticsModuleState.Current.isInitialized;
        private set => AnalyticsModuleState.Current.isInitialized = value;
    }

    /// <summary>The loaded settings; none before start-up has read them.</summary>
    internal static AnalyticsModuleSettings? settings => ModuleRuntime.IsAttached ? AnalyticsModuleState.Current.settings : null;

    /// <summary>The running module's component, or none before start-up made it.</summary>
    internal static AnalyticsModule? instance => AnalyticsModuleState.Current.instance;

    /// <summary>The session tracker of the running module, or none before start-up found it.</summary>
    internal static AnalyticsModuleTracker? sessionTracker => instance?.m_analyticsTracker;

    internal InstallParameters? installParameters => m_installParameters;
    internal TrackEventCacheDataQueue eventsToTrack => m_eventsToTrack;

    private static StringBuilder m_stringBuilder => AnalyticsModuleState.Current.stringBuilder;

    // ---- start-up ---------------------------------------------------------------------------------

    /// <summary>Starts the module; completes when start-up has finished or failed, and never fails itself: failures
    /// are logged. A non-empty <paramref name="customUserId"/> becomes the Amplitude user id.</summary>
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
        var module = ModuleRuntime.World.CreateObject(OBJECT_NAME).AddComponent<AnalyticsModule>();
        AnalyticsModuleState.Current.instance = module;
        await module.InstanceInitialize(customUserId);
    }

    private async Task InstanceInitialize(string? customUserId)
    {
        World.KeepAcrossLoads(GameObject);
        Enabled = false;
        await AfterAFrameIsDrawn(World);
        // a launch that ends with its first frame quits before this point: its quit hooks have run, and a session
        // opened now would never be closed
        if (m_hasQuit) return;

        if (LoadSettings() is not { } loaded) return;
        AnalyticsModuleState.Current.settings = loaded;
        m_eventsToTrack = TrackEventCacheDataQueue.Load();
        m_installParameters = UserDataLoader.Load<InstallParameters>(InstallParameters.PLAYER_PREFS_KEY);
        AnalyticsDebug.Log("Pending events? " + m_eventsToTrack.Count.ToString(CultureInfo.InvariantCulture)
                           + "\nhave install parameters been received? " + m_installParameters.haveBeenReceived);
        GetTrackers(loaded);

        AScriptableTracker.onRevenueTracked += TrackRevenue;
        AScriptableTracker.onEventTracked += OnEvenTracked;

        m_amplitude = loaded.isAmplitudeEnabled ? new AmplitudeAdapterEnabled(loaded, customUserId) : new AmplitudeAdapterDisabled();
        m_firebase = loaded.isFirebaseEnabled ? new FirebaseAdapterEnabled() : new FirebaseAdapterDisabled();
        m_facebook = loaded.isFacebookEnabled ? new FacebookAdapterEnabled(loaded) : new FacebookAdapterDisabled();
        m_adjust = loaded.isAdjustEnabled
            ? new AdjustAdapterEnabled(loaded, m_analyticsTracker!, OnAdjustAttributionChanged)
            : new AdjustAdapterDisabled();

        var advertisingIdentifier = UserConsentModule.advertisingIdentifier;
        var id = await advertisingIdentifier.GetAsync();
        m_facebook.SetCollectAdvertiserID(advertisingIdentifier.isTrackingAllowed);
        m_analyticsTracker!.SetIDFA_GAID(id);

        m_amplitude.Initialize();
        m_firebase.Initialize();
        m_facebook.Initialize();
        m_adjust.Initialize(m_installParameters);

        m_analyticsTracker.StartSession();
        isInitialized = true;
        foreach (var tracker in m_trackers) tracker.Initialize();

        await m_installParameters.waitUntilCanBeSent;
        Enabled = true;
    }

    /// <summary>Resumes on the main thread once a frame has been drawn since the call.</summary>
    /// <remarks>The launch hook runs inside the frame that first shows the menu, and what follows reads the settings,
    /// the stored queue and the user data, saves the preferences to disk and appends to the outbox: none of it is
    /// needed to draw that frame, so it comes in the next one instead of holding the first picture back. Every step
    /// keeps its place; the frame counter moves on only once a frame has been drawn, so a start asked for between
    /// frames waits for a whole one too.</remarks>
    private static async Task AfterAFrameIsDrawn(World world)
    {
        var frame = world.Time.FrameCount;
        while (world.Time.FrameCount == frame) await world.MainThread.NextFrame();
    }

    /// <summary>The settings, or none after one warning naming the file (and the field) when they are missing or cannot
    /// be read: the module then stays off for this launch, and the events stored by earlier ones wait, untouched, for a
    /// launch with settings it can read.</summary>
    private static AnalyticsModuleSettings? LoadSettings()
    {
        const string consequence = "; analytics is off for this launch, and the pending events stay stored for a later one";
        try
        {
            if (AnalyticsModuleSettings.Load() is { } loaded) return loaded;
            AnalyticsDebug.LogWarning("settings file " + ModuleRuntime.World.Settings.PathOf(AnalyticsModuleSettings.SETTINGS_RESOURCE_PATH)
                                      + ": there is no such file" + consequence);
        }
        catch (SettingsException e)
        {
            AnalyticsDebug.LogWarning(e.Message + consequence);
        }
        return null;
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

    /// <summary>The events of the session tracker are tracked while the new attribution is not yet stored.</summary>
    /// <remarks>The service reports an attribution once: it goes to disk at once, not with the next event.</remarks>
    private void OnAdjustAttributionChanged(AdjustAttribution attribution)
    {
        m_analyticsTracker!.OnInstallParametersReceived();
        m_installParameters!.UpdateWithAdjustAttribution(attribution);
        AnalyticsStore.ForceSave("The install attribution");
    }

    // ---- the event pipeline -----------------------------------------------------------------------

    /// <summary>Events raised while no session is open wait, and follow the first event raised while one is.</summary>
    private void OnEvenTracked(string eventName, PropertyMap? eventData, ETrackingEndpoint endPoint)
    {
        // an event happens when it is raised, not when the attribution lets it go
        var raised = World.Clock.UtcNow;
        if (m_analyticsTracker is not { hasOpenSession: true })
        {
            m_eventsBeforeSession.Add(new EventCache(eventName, eventData?.Copy(), endPoint, raised));
            return;
        }
        TrackEvent(eventName, eventData, endPoint, raised);
        foreach (var cached in m_eventsBeforeSession) TrackEvent(cached.eventName, cached.eventData, cached.endPoint, cached.time);
        m_eventsBeforeSession.Clear();
    }

    /// <summary>Gathers the data of every tracker for the event, in tracker order, then sends it or, while anything
    /// must wait, queues it behind the events already waiting.</summary>
    /// <remarks>An event is stored in the queue, with its insert id, before it is handed on even when it goes at once,
    /// and taken out after: the queue is written with the trackers' records in one save of the store, so a crash at any
    /// instant leaves the record and the event that reports it both noted or both not, and an event handed on but not
    /// yet taken out goes again at the next launch under the same insert id, which the service drops as a copy.</remarks>
    private void TrackEvent(string eventName, PropertyMap? eventData, ETrackingEndpoint endPoint, DateTime raised)
    {
        var parameters = m_installParameters!;
        AnalyticsDebug.Log(string.Format(CultureInfo.InvariantCulture, "TrackEvent [{0}]: {1} :: Install Parameters: Have been received? {2} :: Can be sent? {3}",
            endPoint, eventName, parameters.haveBeenReceived, parameters.canBeSent));
        m_eventDataDict.Clear();
        if (eventData != null) m_eventDataDict.AddRange(eventData);
        m_userDataDict.Clear();
        foreach (var tracker in m_trackers)
        {
            tracker.OnBeforeTrackEvent(eventName);
            tracker.PopulateExtraEventData(eventName, ref m_eventDataDict);
            tracker.GetUserData().Populate(ref m_userDataDict);
        }
        var stamp = new EventStamp(m_analyticsTracker!.InsertIdFor(eventName, endPoint) ?? EventStamp.NewInsertId(), raised);
        var sendNow = parameters.canBeSent && m_eventsToTrack.Count == 0;
        if (!m_eventsToTrack.Enqueue(eventName, m_eventDataDict, m_userDataDict, endPoint, stamp))
        {
            AnalyticsDebug.Log("TrackEvent: " + eventName + " is already waiting to be sent; this copy is dropped");
            return;
        }
        m_eventsToTrack.Save();
        if (!sendNow) return;
        InternalTrackEvent(eventName, m_userDataDict, m_eventDataDict, endPoint, stamp);
        m_eventsToTrack.RemoveNewest();
        m_eventsToTrack.Save();
    }

    private void InternalTrackEvent(string eventName, PropertyMap userDataDict, PropertyMap eventData, ETrackingEndpoint endPoint, EventStamp stamp)
    {
        AnalyticsDebug.Log("InternalTrackEvent [" + endPoint + "]: " + eventName + "\nEventData:\n" + LogDictionary(eventData));
        switch (endPoint)
        {
            case ETrackingEndpoint.AMPLITUDE:
                m_installParameters!.Populate(ref userDataDict);
                m_amplitude.TrackEvent(eventName, eventData, userDataDict, stamp);
                break;
            case ETrackingEndpoint.FIREBASE:
                m_firebase.TrackEvent(eventName, eventData);
                break;
            case ETrackingEndpoint.ADJUST:
                m_adjust.TrackEvent(eventName, eventData);
                break;
        }
    }

    private static string LogDictionary(PropertyMap dict)
    {
        var builder = m_stringBuilder;
        builder.Clear();
        foreach (var (key, value) in dict) builder.Append(key).Append(": ").Append(value.ToText()).Append('\n');
        return builder.ToString();
    }

    /// <summary>Revenue is neither held back nor queued.</summary>
    private void TrackRevenue(string itemId, int quantity, float priceInUSD)
    {
        AnalyticsDebug.Log(string.Format(CultureInfo.InvariantCulture, "TrackRevenue [{0}]:\nQuantity: {1}\nPrice in USD: {2}", itemId, quantity, priceInUSD));
        m_amplitude.TrackRevenue(itemId, quantity, priceInUSD);
    }

    /// <summary>Sends at most one pending event per frame, once events may be sent.</summary>
    /// <remarks>An entry whose lists cannot be rebuilt, or that cannot be sent (its stored user properties hold a key
    /// the install parameters add), is logged and dropped, and the queue is saved all the same: otherwise it would come
    /// back on every launch.</remarks>
    protected override void LateUpdate()
    {
        if (m_eventsToTrack.Count == 0 || !m_installParameters!.canBeSent) return;
        var entry = m_eventsToTrack.Dequeue();
        var name = entry.eventName!;
        var stamp = entry.Stamp(World.Clock.UtcNow);
        AnalyticsDebug.Log("Track Pending Event: " + name + " :: Remaining: " + m_eventsToTrack.Count.ToString(CultureInfo.InvariantCulture));
        PropertyMap userData, eventData;
        try
        {
            userData = entry.GetUserData();
            eventData = entry.GetEventData();
        }
        catch (FormatException e)
        {
            AnalyticsDebug.LogError("The pending event '" + name + "' cannot be rebuilt and is dropped: " + e.Message);
            m_eventsToTrack.Save();
            return;
        }
        try
        {
            InternalTrackEvent(name, userData, eventData, entry.endPoint, stamp);
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or FormatException)
        {
            AnalyticsDebug.LogError("The pending event '" + name + "' could not be sent and is dropped: " + e.Message);
        }
        m_eventsToTrack.Save();
    }

    // ---- user data --------------------------------------------------------------------------------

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

    // ---- engine hooks -----------------------------------------------------------------------------

    /// <summary>Play time is time played: frames run on while the window is out of focus or the game is paused, and
    /// those do not count.</summary>
    protected override void Update()
    {
        if (World.Application.IsPaused) return;
        m_analyticsTracker?.UpdateTimeSpentInGame(World.Time.DeltaTime);
    }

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
        if (!controlled && paused)
        {
            m_analyticsTracker!.PauseSession();
            m_amplitude.UploadEvents();
        }
    }

    protected override void OnApplicationQuit()
    {
        m_hasQuit = true;
        if (!isInitialized) return;
        m_analyticsTracker!.OnApplicationQuit();
        m_amplitude.UploadEvents();
        // after the quit nothing would hear the reply, so the batch would be sent again at the next launch
        m_amplitude.FinishUploads(TimeSpan.FromSeconds(settings!.maxWaitForQuitUpload));
    }

    /// <summary>An event raised while no session was open.</summary>
    internal sealed record EventCache(string eventName, PropertyMap? eventData, ETrackingEndpoint endPoint, DateTime time);
}
