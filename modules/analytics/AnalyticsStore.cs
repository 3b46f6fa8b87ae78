using System.Globalization;

namespace Corvane.Analytics;

/// <summary>Forces the preferences store to disk for the module's records that must survive a crash.</summary>
internal static class AnalyticsStore
{
    /// <summary>Saves the store; a save that fails is logged, never thrown: analytics must not stop the game, and the
    /// values stay in memory for the next save.</summary>
    public static void ForceSave()
    {
        try
        {
            ModuleRuntime.World.Preferences.Save();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            AnalyticsDebug.LogError(string.Format(CultureInfo.InvariantCulture, "The preferences could not be written to disk: {0}", e.Message));
        }
    }
}
