using Corvane.Analytics;
using Engine;

namespace Game.Code.Global;

/// <summary>Where the launch hook hands over to the analytics module, and the record of that hand-over.</summary>
public static class AnalyticsEntry
{
    private sealed class Starts
    {
        public int Count;
    }

    /// <summary>The module's own answer: true only once its adapters are initialised and its first session has
    /// started, some frames after the start was asked for.</summary>
    public static bool IsInitialized => AnalyticsModule.isInitialized;

    /// <summary>How many starts have been asked for in the running world; the launch hook asks at most once.</summary>
    public static int StartCount => RunningWorld.Current?.GetService<Starts>()?.Count ?? 0;

    /// <summary>Starts the analytics module without waiting for it; the module logs its own failures.</summary>
    public static void Initialize(World world)
    {
        world.GetOrAddService(static _ => new Starts()).Count++;
        _ = AnalyticsModule.Initialize(null);
    }
}
