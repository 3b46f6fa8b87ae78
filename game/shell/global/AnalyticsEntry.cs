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

    private static readonly ProcessWide<Starts> Asked = new(static () => new Starts());

    /// <summary>The module's own answer: true only once its adapters are initialised and its first session has
    /// started, some frames after the start was asked for.</summary>
    public static bool IsInitialized => AnalyticsModule.isInitialized;

    /// <summary>How many starts have been asked for in this process; the launch hook asks at most once.</summary>
    public static int StartCount => Asked.Value?.Count ?? 0;

    /// <summary>Starts the analytics module without waiting for it; the module logs its own failures.</summary>
    public static void Initialize(World world)
    {
        Asked.GetOrCreate().Count++;
        _ = AnalyticsModule.Initialize(null);
    }
}
