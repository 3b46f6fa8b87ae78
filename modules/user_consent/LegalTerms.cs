namespace Corvane.UserConsent;

/// <summary>The terms of service and privacy policy; asked until accepted.</summary>
public sealed class LegalTerms(UserConsentSettings settings) : AConsentArea(settings, settings.legalTermsPopup)
{
    /// <summary>The version of the legal text; a new text means a new key and a fresh question.</summary>
    public const string LEGAL_TEXT_VERSION = "1";

    public override string logName => "Legal Terms";
    public override string playerPrefsKey => "TOS_AND_PP_" + LEGAL_TEXT_VERSION + "_ACCEPTED";
    public override bool defaultConsent => false;

    public override Task ShowPopupAsync() => consent ? Task.CompletedTask : ShowPopupAndWaitAsync();
}
