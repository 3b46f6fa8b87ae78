namespace Corvane.Analytics;

/// <summary>The module's side of Adjust, which also decides when waiting for the install attribution is over.</summary>
public interface IAdjustAdapter
{
    void Initialize(InstallParameters installParameters);
    void TrackEvent(string eventName, PropertyMap? parameters);
}
