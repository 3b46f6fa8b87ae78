using System.Text.Json.Serialization;
using Engine.Storage;

namespace Corvane.Analytics;

/// <summary>A data asset that reports one area of the application: it raises events and revenue, owns a user-data
/// record whose user properties go with every event, and may add data to every event. Settings files name trackers
/// by <see cref="name"/>.</summary>
[JsonConverter(typeof(NamedAssetConverter<AScriptableTracker>))]
public abstract class AScriptableTracker : INamedAsset
{
    /// <summary>Raised by <see cref="TrackRevenue"/>; only the module subscribes.</summary>
    public static event Action<string, int, float>? onRevenueTracked
    {
        add => TrackerEvents.Change(ref TrackerEvents.Current.revenueTracked, value, add: true);
        remove => TrackerEvents.Change(ref TrackerEvents.Current.revenueTracked, value, add: false);
    }

    /// <summary>Raised by <see cref="TrackEvent"/> and <see cref="TrackProgressionEvent"/>; only the module subscribes.</summary>
    public static event Action<string, PropertyMap?, ETrackingEndpoint>? onEventTracked
    {
        add => TrackerEvents.Change(ref TrackerEvents.Current.eventTracked, value, add: true);
        remove => TrackerEvents.Change(ref TrackerEvents.Current.eventTracked, value, add: false);
    }

    public readonly SessionInterruptionToken interruptionToken = new();

    protected AScriptableTracker() => name = GetType().Name;

    /// <summary>The asset's name; a module tracker's user data is stored under it.</summary>
    public string name { get; set; }

    string INamedAsset.AssetName => name;

    /// <summary>Place in the module's tracker order, smaller first.</summary>
    public virtual int executionOrder => 0;

    /// <summary>The tracker's user-data record.</summary>
    internal abstract AUserData GetUserData();

    /// <summary>Called once, after the first session has started.</summary>
    protected internal abstract void Initialize();

    /// <summary>Called for every tracked event before any data is gathered.</summary>
    public virtual void OnBeforeTrackEvent(string eventName) { }

    /// <summary>May add entries to the data of every tracked event.</summary>
    public virtual void PopulateExtraEventData(string eventName, ref PropertyMap eventData) { }

    /// <summary>Called on every pause change the module handles.</summary>
    public virtual void OnApplicationPause(bool paused) { }

    /// <remarks>Without a subscriber (no module running) the revenue goes nowhere.</remarks>
    protected void TrackRevenue(string itemId, int quantity, float priceInUsd) =>
        TrackerEvents.Current.revenueTracked?.Invoke(itemId, quantity, priceInUsd);

    /// <remarks>Without a subscriber (no module running) the event goes nowhere.</remarks>
    protected void TrackEvent(string eventName, PropertyMap? eventData, ETrackingEndpoint endPoint) =>
        TrackerEvents.Current.eventTracked?.Invoke(eventName, eventData, endPoint);

    protected void TrackProgressionEvent(EProgressionEvent progressionEvent, PropertyMap? callbackParameters) =>
        TrackEvent(progressionEvent.ToString(), callbackParameters, ETrackingEndpoint.ADJUST);

    public override string ToString() => name;
}
