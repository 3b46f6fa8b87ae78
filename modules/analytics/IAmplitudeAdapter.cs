namespace Corvane.Analytics;

/// <summary>The module's side of Amplitude.</summary>
public interface IAmplitudeAdapter
{
    void Initialize();
    /// <summary>Logs the event; <paramref name="stamp"/>, given when the event was first recorded, is sent with it
    /// on every attempt (a fresh one, of now, when none is given).</summary>
    void TrackEvent(string eventName, PropertyMap? eventData, PropertyMap userData, EventStamp? stamp = null);
    void UploadEvents();
    void TrackRevenue(string itemId, int quantity, float priceInUSD);

    /// <summary>Waits, at most <paramref name="bound"/>, for the upload on the wire to be answered and handles the
    /// reply; called at quit, after which nothing would hear it.</summary>
    void FinishUploads(TimeSpan bound);
}
