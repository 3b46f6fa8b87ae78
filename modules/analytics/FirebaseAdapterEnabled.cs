namespace Corvane.Analytics;

/// <summary>Firebase switched on: nothing reaches Firebase; event names are held until its dependencies are known,
/// which nothing in this application checks.</summary>
public sealed class FirebaseAdapterEnabled : IFirebaseAdapter
{
    /// <summary>Class-wide, kept with the module's state of the attached world.</summary>
    private static bool? m_hasDependenciesOk => AnalyticsModuleState.Current.firebaseHasDependenciesOk;

    private readonly List<FirebaseEventCache> m_eventsToTrack = new();

    internal IReadOnlyList<FirebaseEventCache> eventsToTrack => m_eventsToTrack;

    public void Initialize() => AnalyticsDebug.Log("Initialize Firebase");

    public void TrackEvent(string eventName, PropertyMap? eventData)
    {
        if (!m_hasDependenciesOk.HasValue) m_eventsToTrack.Add(new FirebaseEventCache(eventName));
    }

    /// <summary>An event held for Firebase.</summary>
    internal sealed record FirebaseEventCache(string eventName);
}
