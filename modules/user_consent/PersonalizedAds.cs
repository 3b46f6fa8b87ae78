/*
 * Brackets the personalised-ads question with two analytics events: the shown event goes out
 * before the popup is awaited, and the button event only once an answer has come back.
 */
namespace Corvane.UserConsent;

/// <summary>Personalised advertising; always asked when shown, with an analytics event before and after.</summary>
public sealed class PersonalizedAds(UserConsentSettings settings) : AConsentArea(settings, settings.personalizedAdsPopup)
{
    public override string logName => "Personalized Ads";
    public override string playerPrefsKey => "ALLOW_PERSONALIZED_ADS_1";
    public override bool defaultConsent => true;

    public override async Task ShowPopupAsync()
    {
        // Checked before anything is shown, so without a tracker the task fails and no popup
        // opens.
        var tracker = this.tracker ?? throw new InvalidOperationException("the consent settings name no tracker");
        tracker.OnAdsPersonalizationPopupShown();
        var answer = await ShowPopupAndWaitAsync();
        tracker.OnAdsPersonalizationButtonPressed(answer.ToString().ToLowerInvariant());
    }
}
