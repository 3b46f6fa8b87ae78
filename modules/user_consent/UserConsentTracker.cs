using System.Text.Json.Serialization;
using Corvane.Analytics;
using Engine.Storage;

namespace Corvane.UserConsent;

/// <summary>The consent module's analytics tracker: events around the personalised-ads popup, and the consent user
/// properties on every event. One asset, named by both modules' settings.</summary>
[JsonConverter(typeof(NamedAssetConverter<UserConsentTracker>))]
public sealed class UserConsentTracker : AModuleAnalyticsTracker<UserConsentUserData>
{
    public override string moduleName => "UserConsent_Analytics_UserData";

    public void OnAdsPersonalizationPopupShown()
    {
        eventData.Clear();
        eventData.Add("name", "personalized_ads");
        eventData.Add("screen_stage", 0);
        TrackEvent(AnalyticsEvents_UserConsent.POPUP_SCREEN_SHOWN, eventData, ETrackingEndpoint.AMPLITUDE);
    }

    public void OnAdsPersonalizationButtonPressed(string button)
    {
        eventData.Clear();
        eventData.Add("name", "personalized_ads");
        eventData.Add("screen_stage", 0);
        eventData.Add("button", button);
        TrackEvent(AnalyticsEvents_UserConsent.POPUP_SCREEN_CLICKED, eventData, ETrackingEndpoint.AMPLITUDE);
    }
}
