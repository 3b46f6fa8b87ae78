namespace Corvane.Analytics;

/// <summary>Adjust switched off in the settings: no attribution will come, so events may be sent at once.</summary>
public sealed class AdjustAdapterDisabled : IAdjustAdapter
{
    public void Initialize(InstallParameters installParameters)
    {
        AnalyticsDebug.Log("Skipping Adjust Initialization");
        installParameters.Timeout();
    }

    public void TrackEvent(string eventName, PropertyMap? parameters) { }
}
