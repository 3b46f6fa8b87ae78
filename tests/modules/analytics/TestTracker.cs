using Corvane.Analytics;

namespace Tests.Modules.Analytics;

/// <summary>A tracker without user data through which a test raises events, revenue and progression events; it is
/// not listed in the settings, so only its events reach the module.</summary>
public sealed class TestTracker : NoUserDataScriptableTracker
{
    public void Raise(string eventName, PropertyMap? data, ETrackingEndpoint endPoint = ETrackingEndpoint.AMPLITUDE) => TrackEvent(eventName, data, endPoint);

    public void Revenue(string itemId, int quantity, float price) => TrackRevenue(itemId, quantity, price);

    public void Progression(EProgressionEvent progression, PropertyMap? parameters = null) => TrackProgressionEvent(progression, parameters);
}
