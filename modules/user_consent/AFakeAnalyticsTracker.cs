using Corvane.Analytics;

namespace Corvane.UserConsent;

/// <summary>The surface of <see cref="AScriptableTracker{T}"/> for builds without the analytics module: nothing
/// is tracked or stored.</summary>
public abstract class AFakeAnalyticsTracker<T> where T : new()
{
    /// <summary>Stands in for the analytics module's interruption token.</summary>
    public sealed class SessionInterruptionToken
    {
        public bool isActive;
    }

    public readonly SessionInterruptionToken interruptionToken = new();

    public readonly PropertyMap eventData = new();

    public virtual int executionOrder => 0;

    /// <summary>A new record on every read: nothing is kept.</summary>
    protected T userData => new();

    public virtual void OnBeforeTrackEvent(string eventName) { }

    public virtual void PopulateExtraEventData(string eventName, ref PropertyMap eventData) { }

    public virtual void OnApplicationPause(bool paused) { }

    protected void TrackEvent(string eventName, PropertyMap? eventData) { }

    protected void TrackRevenue(string itemId, int quantity, float priceInUSD) { }

    public void ForceUpdateAppsFlyerConversionData(IReadOnlyDictionary<string, object?> conversionData) { }
}
