/*
 * Drops the module's Firebase calls, leaving only a log line for each.
 */
namespace Corvane.Analytics;

/// <summary>Firebase switched off in the settings.</summary>
public sealed class FirebaseAdapterDisabled : IFirebaseAdapter
{
    public void Initialize() => AnalyticsDebug.Log("Skipping Firebase Initialization");

    /// <summary>
    /// The event is not queued for later, and eventData is left out of the warning.
    /// </summary>
    public void TrackEvent(string eventName, PropertyMap? eventData) =>
        AnalyticsDebug.LogWarning("Trying to log events to Firebase, but Firebase is disabled! :: Event: " + eventName);
}
