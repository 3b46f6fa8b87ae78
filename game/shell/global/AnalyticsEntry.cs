using Corvane.Analytics;
using Engine;

namespace Game.Code.Global;

/// <summary>Where the launch hook hands over to the analytics module, and the record of that hand-over.</summary>
public static class AnalyticsEntry
{
    /// <summary>True once a start has been asked for in this process.</summary>
    public static bool IsInitialized { get; private set; }

    /// <summary>How many starts have been asked for; the launch hook asks at most once.</summary>
    public static int StartCount { get; private set; }

    /// <summary>Starts the analytics module without waiting for it; the module logs its own failures.</summary>
    public static void Initialize(World world)
    {
        StartCount++;
        IsInitialized = true;
        _ = AnalyticsModule.Initialize(null);
    }

    internal static void Reset()
    {
        IsInitialized = false;
        StartCount = 0;
    }
}
