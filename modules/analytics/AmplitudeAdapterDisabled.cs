namespace Corvane.Analytics;

/// <summary>Amplitude switched off in the settings: only the initialisation is logged.</summary>
public sealed class AmplitudeAdapterDisabled : IAmplitudeAdapter
{
    public void Initialize() => AnalyticsDebug.Log("Skipping Amplitude Initialization");
    public void TrackEvent(string eventName, PropertyMap? eventData, PropertyMap userData, EventStamp? stamp = null) { }
    public void UploadEvents() { }
    public void TrackRevenue(string itemId, int quantity, float priceInUSD) { }
    public void FinishUploads(TimeSpan bound) { }
}
