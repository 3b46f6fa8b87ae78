using System.Text.Json.Serialization;
using Corvane.Analytics;
using Engine;

namespace Corvane.UserConsent;

/// <summary>The consent module's authored settings, shipped as the settings file "User Consent/Settings": the canvas
/// and popup templates the areas show, and the module's analytics tracker, each named by its asset name.</summary>
public sealed class UserConsentSettings
{
    public const string MODULE_NAME = "User Consent";
    public const string PATH_IN_RESOURCES = "User Consent";
    public const string ASSET_NAME = "Settings";

    [JsonInclude] internal Prefab? m_canvas;
    [JsonInclude] internal Prefab? m_legalTermsPopup;
    [JsonInclude] internal Prefab? m_personalizedAdsPopup;

    /// <summary>Shown by Apple devices in their tracking-permission prompt; nothing reads it at run time.</summary>
    [JsonInclude]
    internal string? m_nsUserTrackingUsageDescription =
        "This allows the developer and its partners to provide you with a more personalized ad and user experience";

    [JsonInclude] internal UserConsentTracker? m_tracker;

    public Prefab? canvas => m_canvas;
    public Prefab? legalTermsPopup => m_legalTermsPopup;
    public Prefab? personalizedAdsPopup => m_personalizedAdsPopup;
    public string? nsUserTrackingUsageDescription => m_nsUserTrackingUsageDescription;
    internal UserConsentTracker? tracker => m_tracker;

    /// <summary>Loads "User Consent/Settings"; none when the file is missing (a malformed one throws, naming the field).</summary>
    public static UserConsentSettings? Load()
    {
        ModuleAssets.EnsureRegistered(ModuleRuntime.World);
        return ModuleRuntime.World.Settings.Load(PATH_IN_RESOURCES + "/" + ASSET_NAME, ModulesJsonContext.Default.UserConsentSettings);
    }
}
