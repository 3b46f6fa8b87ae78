namespace Corvane.Analytics;

/// <summary>The working state of one play session: when it started, and the play time counted since.</summary>
public sealed class AnalyticsModuleTrackerLogic
{
    private readonly AnalyticsUserData m_userData;
    private float m_internalTimeSpentInGame;
    private int m_timeSpentInGameOnSessionStart;

    public AnalyticsModuleTrackerLogic(AnalyticsUserData userData)
    {
        m_userData = userData;
        m_timeSpentInGameOnSessionStart = userData.timeSpentInGame;
    }

    public void StartSession(ITimeProvider timeProvider)
    {
        m_userData.hasOpenSession = true;
        var now = timeProvider.time;
        m_timeSpentInGameOnSessionStart = m_userData.timeSpentInGame;
        m_userData.sessionCount++;

        var last = Decode(m_userData.lastSessionDateTime);
        if (now.DayOfYear != last.DayOfYear || now.Year != last.Year)
        {
            m_userData.activeDaysAfterInstall++;
            m_userData.sessionDuringDayCount = 1;
        }
        else
        {
            m_userData.sessionDuringDayCount++;
        }

        m_userData.daysAfterInstall = m_userData.cohortDateTime > 0
            ? (int)(now - Decode(m_userData.cohortDateTime)).TotalDays
            : 0;
        m_userData.lastSessionDateTime = EncodedInstant.Encode(now);
    }

    public void UpdateTimeSpentInGame(float deltaTime)
    {
        m_internalTimeSpentInGame += deltaTime;
        m_userData.timeSpentInGame = m_timeSpentInGameOnSessionStart + (int)m_internalTimeSpentInGame;
    }

    public void PauseSession(ITimeProvider timeProvider)
    {
        m_userData.pauseSessionDateTime = EncodedInstant.Encode(timeProvider.time);
        m_userData.hasPausedTime = true;
    }

    public void EndSession() => m_userData.hasOpenSession = false;

    public TimeSpan CalculateSessionTime(ITimeProvider timeProvider) => CalculateTimeSpan(timeProvider, m_userData.lastSessionDateTime);

    public TimeSpan CalculatePauseTime(ITimeProvider timeProvider) => CalculateTimeSpan(timeProvider, GetLastPausedTime());

    /// <summary>When the session was last known to be running: the last pause, or the last tracked event.</summary>
    /// <remarks>A pause stored before the session started belongs to an earlier session (a launch killed before it
    /// paused); ending this session there would give it a negative length, so the last-seen time serves instead, and
    /// never anything earlier than the session's own start.</remarks>
    public long GetLastPausedTime()
    {
        var start = m_userData.lastSessionDateTime;
        var seen = m_userData.hasPausedTime && m_userData.pauseSessionDateTime >= start
            ? m_userData.pauseSessionDateTime
            : m_userData.lastSeen;
        return Math.Max(seen, start);
    }

    public static TimeSpan CalculateTimeSpan(ITimeProvider timeProvider, long encodedInstant) =>
        timeProvider.time - Decode(encodedInstant);

    public void Save() => m_userData.Save();

    // A stored instant that cannot be decoded reads as the calendar's start, as a stored 0 does.
    private static DateTime Decode(long encoded) =>
        EncodedInstant.IsReadable(encoded) ? EncodedInstant.Decode(encoded) : DateTime.MinValue;
}
