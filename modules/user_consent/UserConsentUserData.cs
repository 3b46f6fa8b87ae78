using Corvane.Analytics;

namespace Corvane.UserConsent;

/// <summary>The consent module's user properties, computed whenever the analytics module gathers user data.</summary>
public sealed class UserConsentUserData : AModuleAnalyticsUserData
{
    public override void Populate(ref PropertyMap dictionary)
    {
        dictionary.Add("ads_personalized", UserConsentModule.personalizedAds.consent);
        dictionary.Add("user_consent_module_version", UserConsentModule.VERSION);
        // true when tracking is allowed, whatever the key's name suggests
        dictionary.Add("isLAT", UserConsentModule.advertisingIdentifier.isTrackingAllowed);
    }
}
