using System.Globalization;

namespace Corvane.Analytics;

/// <summary>The tracker every configuration lists: it keeps play sessions (start, pause, resume, end), counts play
/// time and days since install, and raises the launch and install-parameter events.</summary>
public sealed class AnalyticsModuleTracker : AScriptableTracker<AnalyticsUserData>
{
    public const string LAUNCH_FIRST_TIME = "LAUNCH_FIRST_TIME";
    public const string LAUNCH_SESSION_STARTED = "LAUNCH_SESSION_STARTED";
    public const string LAUNCH_SESSION_COMPLETED = "LAUNCH_SESSION_COMPLETED";
    public const string INSTALL_PARAMETERS_RECEIVED = "INSTALL_PARAMETERS_RECEIVED";

    private AnalyticsModuleTrackerLogic? m_logic;

    public override string playerPrefsKey => "AnalyticsModule_User_Data";

    /// <summary>Always first, so every other tracker sees the session already updated.</summary>
    public override int executionOrder => int.MinValue;

    public bool hasOpenSession => userData.hasOpenSession;

    public int daysAfterInstall => userData.daysAfterInstall;

    private AnalyticsModuleTrackerLogic logic => m_logic ??= new AnalyticsModuleTrackerLogic(userData);

    protected internal override void Initialize() { }

    /// <summary>Keeps the advertising identifier in the record; it is saved with the next save.</summary>
    public void SetIDFA_GAID(string? id) => userData.idfa_gaid = id;

    public void StartSession()
    {
        m_logic = new AnalyticsModuleTrackerLogic(userData);
        // a session left open by an earlier launch (killed, not quit) ends first
        EndPreviousSessionIfAppropriate(bypassPauseThreshold: true);
        m_logic.StartSession(UtcNowProvider.instance);
        var record = userData;
        record.appVersion = ModuleRuntime.Device.Version;
        if (record.isNewUser)
        {
            // cleared before the event is tracked, so the record that reaches the disk with the event says it is sent
            record.isNewUser = false;
            TrackEvent(LAUNCH_FIRST_TIME, null, ETrackingEndpoint.AMPLITUDE);
        }
        eventData.Clear();
        eventData.Add("session_during_day", record.sessionDuringDayCount);
        TrackEvent(LAUNCH_SESSION_STARTED, eventData, ETrackingEndpoint.AMPLITUDE);
        SaveToDisk();
    }

    public void PauseSession()
    {
        logic.PauseSession(UtcNowProvider.instance);
        SaveToDisk();
    }

    /// <summary>The insert id of this tracker's launch events, which follows from the session they report: a session's
    /// start or end raised a second time after a crash is then the same event to the service, never a second session.
    /// None for any other event.</summary>
    internal string? InsertIdFor(string eventName, ETrackingEndpoint endPoint)
    {
        if (endPoint != ETrackingEndpoint.AMPLITUDE) return null;
        var record = userData;
        var cohort = record.cohortDateTime.ToString(CultureInfo.InvariantCulture);
        return eventName switch
        {
            LAUNCH_FIRST_TIME => EventStamp.DerivedInsertId(record.deviceId ?? "", cohort, eventName),
            LAUNCH_SESSION_STARTED or LAUNCH_SESSION_COMPLETED =>
                EventStamp.DerivedInsertId(record.deviceId ?? "", cohort, record.sessionCount.ToString(CultureInfo.InvariantCulture), eventName),
            _ => null,
        };
    }

    /// <summary>Saves the record and forces the store to disk: a session's start, pause and end must outlive a crash
    /// that follows them, or the next launch would number or end that session again.</summary>
    private void SaveToDisk()
    {
        userData.Save();
        AnalyticsStore.ForceSave("The play session");
    }

    /// <summary>
    /// With the default limit of 300 seconds, a pause of 300 keeps the session, while 301 ends it
    /// and starts another.
    /// </summary>
    public void ResumeSession()
    {
        EndPreviousSessionIfAppropriate(bypassPauseThreshold: false);
        if (!userData.hasOpenSession) StartSession();
    }

    public void OnApplicationQuit()
    {
        AnalyticsDebug.Log(string.Format(CultureInfo.InvariantCulture, "{0} :: {1} = {2}", "OnApplicationQuit", "hasOpenSession", userData.hasOpenSession));
        EndSession(UtcNowProvider.instance);
    }

    public void UpdateTimeSpentInGame(float deltaTime) => logic.UpdateTimeSpentInGame(deltaTime);

    public override void OnBeforeTrackEvent(string eventName)
    {
        if (!userData.hasOpenSession)
            AnalyticsDebug.LogError("The event '" + eventName + "' happened BEFORE Session Start! Please report this to the Core Team and try to find reproduction steps.");
        // Serves as the end of a session that is killed before it records a pause.
        userData.lastSeen = EncodedInstant.Encode(UtcNowProvider.instance.time);
        userData.Save();
    }

    /// <summary>Called for every attribution received, before the install parameters take it.</summary>
    public void OnInstallParametersReceived()
    {
        userData.installParamChanged = UtcNowProvider.instance.time.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);
        userData.Save();
        TrackEvent(INSTALL_PARAMETERS_RECEIVED, null, ETrackingEndpoint.AMPLITUDE);
        TrackEvent(INSTALL_PARAMETERS_RECEIVED, null, ETrackingEndpoint.ADJUST);
    }

    private void EndPreviousSessionIfAppropriate(bool bypassPauseThreshold)
    {
        if (!userData.hasOpenSession) return;
        var lastPaused = logic.GetLastPausedTime();
        var pause = AnalyticsModuleTrackerLogic.CalculateTimeSpan(UtcNowProvider.instance, lastPaused);
        if (pause.TotalSeconds > maxSessionPauseTime || bypassPauseThreshold)
            EndSession(new CustomTimeProvider(EncodedInstant.Decode(lastPaused)), recovered: bypassPauseThreshold);
    }

    /// <param name="recovered">The session was left open by a launch that never ended it (killed, or crashed); its
    /// completion, sent by this launch, says so.</param>
    private void EndSession(ITimeProvider timeProvider, bool recovered = false)
    {
        var sessionTime = logic.CalculateSessionTime(timeProvider);
        eventData.Clear();
        eventData.Add("session_time", sessionTime.TotalSeconds);
        eventData.Add("session_during_day", userData.sessionDuringDayCount);
        if (recovered) eventData.Add(RECOVERED, true);
        // the session is still open while its completion is tracked
        TrackEvent(LAUNCH_SESSION_COMPLETED, eventData, ETrackingEndpoint.AMPLITUDE);
        logic.EndSession();
        SaveToDisk();
    }

    /// <summary>Event data of a session's completion sent by a later launch than the session's own.</summary>
    public const string RECOVERED = "recovered";

    /// <summary>
    /// Falls back to the default of 300 seconds while the module has no settings.
    /// </summary>
    private static float maxSessionPauseTime => (AnalyticsModule.settings ?? s_defaultSettings).maxSessionPauseTime;

    private static readonly AnalyticsModuleSettings s_defaultSettings = new();
}
