namespace Corvane.UserConsent;

/// <summary>What the desktop stand-in of the advertising-identifier service answers, shipped as the settings file
/// "User Consent/Advertising Identifier" so that every platform answer can be tried without a phone.</summary>
public sealed class AdvertisingIdentifierSettings
{
    public const string SETTINGS_RESOURCE_PATH = "User Consent/Advertising Identifier";

    /// <summary>The identifier to answer; empty answers a random one made once per installation.</summary>
    public string? identifier = "";

    /// <summary>False answers as a device on which the user has limited ad tracking.</summary>
    public bool trackingEnabled = true;

    /// <summary>Non-empty answers this error instead of an identifier.</summary>
    public string? error = "";

    /// <summary>True makes the service refuse the request, as a device without the service does.</summary>
    public bool refuseRequest;
}
