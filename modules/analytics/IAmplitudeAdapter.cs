namespace Corvane.Analytics;

/// <summary>The module's side of Amplitude.</summary>
public interface IAmplitudeAdapter
{
    void Initialize();
    void TrackEvent(string eventName, PropertyMap? eventData, PropertyMap userData);
    void UploadEvents();
    void TrackRevenue(string itemId, int quantity, float priceInUSD);
}
