using Corvane.Analytics;

namespace Corvane.UserConsent;

/// <summary>The record base of other in-house modules' trackers: nothing to fill, always valid; the subclass adds
/// its user properties.</summary>
public abstract class AModuleAnalyticsUserData : AUserData
{
    public override void InitializeUserData() { }

    public override bool IsValid() => true;

    public override string ToString() => ToJson();
}
