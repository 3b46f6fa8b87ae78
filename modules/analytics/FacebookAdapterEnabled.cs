/*
 * Forwards the module's Facebook calls to the SDK client, taking only the app id from the
 * settings.
 */
using Corvane.Analytics.Services;

namespace Corvane.Analytics;

/// <summary>Facebook switched on: app events are logged automatically by the SDK.</summary>
public sealed class FacebookAdapterEnabled(AnalyticsModuleSettings settings) : IFacebookAdapter
{
    private readonly AnalyticsModuleSettings m_settings = settings;

    /// <summary>
    /// Looked up again on every use, so calls go to whichever client ServiceClients.Current holds
    /// at that moment.
    /// </summary>
    private static FacebookClient facebook => ServiceClients.Current.facebook;

    public void Initialize()
    {
        AnalyticsDebug.Log("Initialize Facebook");
        // Set ahead of Init, so the choice is already made when the client starts.
        facebook.SetAutoLogAppEventsEnabled(true);
        facebook.Init(m_settings.facebookAppId, clientToken: null, cookie: true, logging: true, status: true, xfbml: false,
            frictionlessRequests: true, authResponse: null, javascriptSDKLocale: "en_US", onHideUnity: null, onInitComplete: null);
    }

    public void SetCollectAdvertiserID(bool collect) => facebook.SetAdvertiserIDCollectionEnabled(collect);
}
