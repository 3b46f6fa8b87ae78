using Corvane.Analytics;

namespace Tests.Modules.Analytics;

/// <summary>Listens to the trackers' class-wide event as the module does and records every event with a copy of its
/// data. Like the module's pipeline, it lets the session tracker see each event first (which records the last-seen
/// time).</summary>
public sealed class RecordingSubscriber : IDisposable
{
    private readonly AnalyticsModuleTracker? m_sessionTracker;

    public RecordingSubscriber(AnalyticsModuleTracker? sessionTracker = null)
    {
        m_sessionTracker = sessionTracker;
        AScriptableTracker.onEventTracked += OnEventTracked;
    }

    public List<(string Name, PropertyMap? Data, ETrackingEndpoint EndPoint)> Events { get; } = new();

    public IEnumerable<string> Names => Events.Select(e => e.Name);

    public PropertyMap Data(string name) => Events.Last(e => e.Name == name).Data!;

    public void Clear() => Events.Clear();

    private void OnEventTracked(string name, PropertyMap? data, ETrackingEndpoint endPoint)
    {
        m_sessionTracker?.OnBeforeTrackEvent(name);
        Events.Add((name, data?.Copy(), endPoint));
    }

    public void Dispose() => AScriptableTracker.onEventTracked -= OnEventTracked;
}
