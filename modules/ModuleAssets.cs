using Corvane.Analytics;
using Corvane.UserConsent;
using Engine;

namespace Corvane;

/// <summary>The modules' assets built in code (the trackers, the consent canvas and popup templates), registered
/// under the names their settings files use, once per world, before either module's settings are read.</summary>
public static class ModuleAssets
{
    public const string ANALYTICS_MODULE_TRACKER = "AnalyticsModuleTracker";
    public const string USER_CONSENT_TRACKER = "UserConsentTracker";

    public static void EnsureRegistered(World world) => world.GetOrAddService(static w => Register(w));

    private static Registered Register(World world)
    {
        var assets = world.Settings.Assets;
        assets.Add(new AnalyticsModuleTracker { name = ANALYTICS_MODULE_TRACKER });
        assets.Add(new UserConsentTracker { name = USER_CONSENT_TRACKER });
        assets.Add(UserConsentPopupTemplates.Canvas);
        assets.Add(UserConsentPopupTemplates.LegalTermsPopup);
        assets.Add(UserConsentPopupTemplates.PersonalizedAdsPopup);
        return new Registered();
    }

    private sealed class Registered;
}
