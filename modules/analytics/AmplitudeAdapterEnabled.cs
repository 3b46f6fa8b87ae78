using System.Globalization;
using Corvane.Analytics.Services;

namespace Corvane.Analytics;

/// <summary>Amplitude switched on: every event replaces the whole set of user properties before it is logged.</summary>
public sealed class AmplitudeAdapterEnabled(AnalyticsModuleSettings settings, string? customUserId) : IAmplitudeAdapter
{
    private readonly AnalyticsModuleSettings m_settings = settings;
    private readonly string? m_customUserId = customUserId;
    private AmplitudeClient? m_amplitude;

    private AmplitudeClient amplitude => m_amplitude ?? throw new InvalidOperationException("Amplitude has not been initialised");

    public void Initialize()
    {
        AnalyticsDebug.Log("Initialize Amplitude");
        m_amplitude = ServiceClients.Current.amplitude;
        m_amplitude.SetLogging(m_settings.enableAmplitudeLogs);
        m_amplitude.SetServerUrl(m_settings.amplitudeServerUrl);
        m_amplitude.Init(m_settings.amplitudeApiKey);
        if (!string.IsNullOrEmpty(m_customUserId)) m_amplitude.SetUserId(m_customUserId);
        m_amplitude.SetTrackingOptions(
        [
            new("disableCity", !m_settings.trackCity),
            new("disableIPAddress", !m_settings.trackIPAddress),
            new("disableIDFV", !m_settings.trackIDFV),
            new("disableIDFA", !m_settings.trackIDFA),
            new("disableCountry", !m_settings.trackCountry),
            new("disableCarrier", !m_settings.trackCarrier),
            new("disableADID", !m_settings.trackAdvertisingId),
        ]);
    }

    public void TrackEvent(string eventName, PropertyMap? eventData, PropertyMap userData, EventStamp? stamp = null)
    {
        amplitude.ClearUserProperties();
        amplitude.SetUserProperties(userData);
        amplitude.LogEvent(eventName, eventData, stamp);
    }

    public void UploadEvents() => amplitude.UploadEvents();

    public void FinishUploads(TimeSpan bound) => m_amplitude?.FinishUploads(bound);

    /// <remarks>Revenue is not held back: one raised while the start-up still waits for the advertising identifier
    /// finds the client not yet initialised, and is dropped with a warning rather than thrown into the game.</remarks>
    public void TrackRevenue(string itemId, int quantity, float priceInUSD)
    {
        if (m_amplitude == null)
        {
            AnalyticsDebug.LogWarning("Amplitude is not initialized yet; the revenue of " + itemId + " is dropped");
            return;
        }
        amplitude.LogRevenue(itemId, quantity, priceInUSD);
        AnalyticsDebug.Log(string.Format(CultureInfo.InvariantCulture, "TrackRevenue [{0}]:\nQuantity: {1}\nPrice in USD: {2}", itemId, quantity, priceInUSD));
    }
}
