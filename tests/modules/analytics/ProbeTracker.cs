using Corvane.Analytics;

namespace Tests.Modules.Analytics;

/// <summary>A tracker for the crash tests' child games: each event it raises is numbered by the run and its place in
/// it, so the outbox shows which queued events got through.</summary>
internal sealed class ProbeTracker : NoUserDataScriptableTracker
{
    public const string EVENT = "CRASH_PROBE";

    private readonly PropertyMap _data = new();

    public void Raise(int run, int n)
    {
        _data.Clear();
        _data.Add("run", run);
        _data.Add("n", n);
        TrackEvent(EVENT, _data, ETrackingEndpoint.AMPLITUDE);
    }
}
