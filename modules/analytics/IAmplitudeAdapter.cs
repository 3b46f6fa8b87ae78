namespace Corvane.Analytics;

/// <summary>The module's side of Amplitude.</summary>
public interface IAmplitudeAdapter
{
    void Initialize();
    void TrackEvent(string eventName, PropertyMap? eventData, PropertyMap userData);
    void UploadEvents();
    void TrackRevenue(string itemId, int quantity, float priceInUSD);

    /// <summary>Waits, at most <paramref name="bound"/>, for the upload on the wire to be answered and handles the
    /// reply; called at quit, after which nothing would hear it.</summary>
    void FinishUploads(TimeSpan bound);
}
