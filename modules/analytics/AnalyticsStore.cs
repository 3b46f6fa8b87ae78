namespace Corvane.Analytics;

/// <summary>Forces the preferences store to disk for the module's records that must survive a crash.</summary>
internal static class AnalyticsStore
{
    /// <summary>Saves the store; a save that fails is logged (by the store, with the file, and here, once a launch,
    /// with what it was for: a disk that stays full would say it with every event), never thrown: analytics must not
    /// stop the game, and the values stay in memory for the next save.</summary>
    public static void ForceSave(string what)
    {
        var preferences = ModuleRuntime.World.Preferences;
        if (preferences.IsInMemory || preferences.Save()) return;
        var state = AnalyticsModuleState.Current;
        if (state.storeFailureReported) return;
        state.storeFailureReported = true;
        AnalyticsDebug.LogError(what + " could not be written to disk; kept in memory until the next save");
    }
}
