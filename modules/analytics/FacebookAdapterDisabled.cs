namespace Corvane.Analytics;

/// <summary>Facebook switched off in the settings: only the initialisation is logged.</summary>
public sealed class FacebookAdapterDisabled : IFacebookAdapter
{
    public void Initialize() => AnalyticsDebug.Log("Skipping Facebook Initialization");
    public void SetCollectAdvertiserID(bool collect) { }
}
