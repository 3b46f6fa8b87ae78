namespace Corvane.Analytics;

/// <summary>Forces the preferences store to disk for the module's records that must survive a crash.</summary>
internal static class AnalyticsStore
{
    /// <summary>Saves the store; a save that fails is logged (by the store, with the file, and here with what it was
    /// for), never thrown: analytics must not stop the game, and the values stay in memory for the next save.</summary>
    public static void ForceSave(string what)
    {
        var preferences = ModuleRuntime.World.Preferences;
        if (preferences.IsInMemory || preferences.Save()) return;
        AnalyticsDebug.LogError(what + " could not be written to disk; kept in memory until the next save");
    }
}
