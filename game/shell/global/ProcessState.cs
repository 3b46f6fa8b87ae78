using Game.Code.Patterns;
using Game.Code.Settings;

namespace Game.Code.Global;

/// <summary>The game's process-wide state (the event bus, the singleton slots, the settings instances, the analytics
/// start) and the one place that resets it.</summary>
/// <remarks>A shipped process runs one world, so this state lives as long as the process. Tests run many worlds in
/// one process, one after another; configuring a new world resets it here so that a world never sees the bus
/// listeners, singletons (the wallet, the scenes manager) or settings of the one before.</remarks>
public static class ProcessState
{
    /// <summary>Bumped by every reset; a singleton slot filled under an older epoch reads empty.</summary>
    internal static int Epoch { get; private set; }

    /// <summary>Forgets everything the previous game world left behind.</summary>
    public static void Reset()
    {
        Epoch++;
        EventManager.ResetInstance();
        ApplicationSettings.ResetInstance();
        GameplaySettings.ResetInstance();
        AnalyticsEntry.Reset();
    }
}
