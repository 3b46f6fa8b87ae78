namespace Corvane.UserConsent;

/// <summary>The facade's members, made together on first use and kept in a service of the attached world.</summary>
internal sealed class UserConsentModuleState(UserConsentSettings settings, LegalTerms legalTerms, PersonalizedAds personalizedAds,
    AAdvertisingIdentifier advertisingIdentifier)
{
    public readonly UserConsentSettings settings = settings;
    public readonly LegalTerms legalTerms = legalTerms;
    public readonly PersonalizedAds personalizedAds = personalizedAds;
    public readonly AAdvertisingIdentifier advertisingIdentifier = advertisingIdentifier;
}
