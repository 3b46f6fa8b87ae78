using Corvane.Analytics;
using Engine;
using Engine.Storage;

namespace Corvane.UserConsent;

/// <summary>The consent module's facade: the two consent areas and the advertising-identifier provider, made
/// together (settings first) the first time one of them is used.</summary>
/// <remarks>Process-wide by design, but its state lives in services of the world the modules are attached to
/// (<see cref="ModuleRuntime"/>), so each test starts from a fresh world; a test chooses the provider by setting the
/// <see cref="AAdvertisingIdentifier"/> service of its world before the facade's first use.</remarks>
public static class UserConsentModule
{
    public const string VERSION = "1.3.9";

    public static LegalTerms legalTerms => State.legalTerms;

    public static PersonalizedAds personalizedAds => State.personalizedAds;

    /// <summary>The advertising-identifier provider of this build: <see cref="GAID"/>, backed on the desktop by
    /// <see cref="DesktopAdvertisingIdentifierService"/>.</summary>
    public static AAdvertisingIdentifier advertisingIdentifier => State.advertisingIdentifier;

    /// <summary>Has no effect of its own: the facade sets itself up on first use.</summary>
    public static void Initialize() { }

    private static UserConsentModuleState State => ModuleRuntime.World.GetOrAddService(static w => SetUp(w));

    private static UserConsentModuleState SetUp(World world)
    {
        var settings = LoadSettings();
        return new UserConsentModuleState(settings, new LegalTerms(settings), new PersonalizedAds(settings),
            world.GetOrAddService<AAdvertisingIdentifier>(static w => new GAID(DesktopAdvertisingIdentifierService.FromWorld(w))));
    }

    /// <summary>The answers and the identifier must stay reachable whatever the settings file holds: a missing or
    /// unreadable one gives settings without popups or tracker, and says so.</summary>
    private static UserConsentSettings LoadSettings()
    {
        try
        {
            var settings = UserConsentSettings.Load();
            if (settings != null) return settings;
            UserConsentDebug.LogError($"No settings at \"{UserConsentSettings.PATH_IN_RESOURCES}/{UserConsentSettings.ASSET_NAME}\"; popups cannot be shown");
        }
        catch (SettingsException e)
        {
            UserConsentDebug.LogError(e.Message + "; popups cannot be shown");
        }
        return new UserConsentSettings();
    }
}
