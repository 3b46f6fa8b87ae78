namespace Corvane.Analytics;

/// <summary>The subscribers of the trackers' class-wide events, kept per attached world so that one test's module
/// never hears another's trackers.</summary>
internal sealed class TrackerEvents
{
    public Action<string, int, float>? revenueTracked;
    public Action<string, PropertyMap?, ETrackingEndpoint>? eventTracked;

    public static TrackerEvents Current => ModuleRuntime.World.GetOrAddService(static _ => new TrackerEvents());

    /// <summary>Adds or removes <paramref name="handler"/> atomically, as a field-like event does.</summary>
    public static void Change<T>(ref T? field, T? handler, bool add) where T : Delegate
    {
        T? seen = field, wanted;
        do
        {
            var before = seen;
            wanted = (T?)(add ? Delegate.Combine(before, handler) : Delegate.Remove(before, handler));
            seen = Interlocked.CompareExchange(ref field, wanted, before);
            if (ReferenceEquals(seen, before)) return;
        } while (true);
    }
}
