using Engine;
using Game.Code.Settings;

namespace Game.Code.Global;

/// <summary>The launch hook: runs once per launch, after the first scene's creation and enable steps and before its
/// first frame.</summary>
public static class Launcher
{
    /// <summary>Applies the target frame rate, then starts analytics (without waiting) unless already started.</summary>
    public static void Bootstrap(World world)
    {
        SetFrameRate(world);
        InitializeAnalytics(world);
    }

    private static void SetFrameRate(World world) => world.Time.TargetFrameRate = ApplicationSettings.Of(world).TargetFPS;

    private static void InitializeAnalytics(World world)
    {
        // the module sets its flag only once its start-up has run; a start already asked for is not asked again
        if (!AnalyticsEntry.IsInitialized && AnalyticsEntry.StartCount == 0) AnalyticsEntry.Initialize(world);
    }
}
