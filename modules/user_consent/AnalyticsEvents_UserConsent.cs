namespace Corvane.UserConsent;

/// <summary>The names of the consent module's analytics events.</summary>
public static class AnalyticsEvents_UserConsent
{
    public const string POPUP_SCREEN_SHOWN = "POPUP_SCREEN_SHOWN";
    public const string POPUP_SCREEN_CLICKED = "POPUP_SCREEN_CLICKED";
}
