using Corvane.Analytics;

namespace Corvane.UserConsent;

/// <summary>The consent module's facade.</summary>
/// <remarks>Process-wide by design, but its state lives in services of the world the modules are attached to
/// (<see cref="ModuleRuntime"/>), so each test starts from a fresh world; a test chooses the provider by setting the
/// <see cref="AAdvertisingIdentifier"/> service of its world.</remarks>
public static class UserConsentModule
{
    /// <summary>The advertising-identifier provider of this build: <see cref="GAID"/>, backed on the desktop by
    /// <see cref="DesktopAdvertisingIdentifierService"/>.</summary>
    public static AAdvertisingIdentifier advertisingIdentifier =>
        ModuleRuntime.World.GetOrAddService<AAdvertisingIdentifier>(static w => new GAID(DesktopAdvertisingIdentifierService.FromWorld(w)));
}
