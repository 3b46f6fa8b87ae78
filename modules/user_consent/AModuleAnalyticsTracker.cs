using Corvane.Analytics;

namespace Corvane.UserConsent;

/// <summary>The tracker base of the other in-house modules: the user data is stored under the module's name, which
/// is the tracker asset's name unless overridden.</summary>
public abstract class AModuleAnalyticsTracker<T> : AScriptableTracker<T> where T : AUserData, new()
{
    public override string playerPrefsKey => moduleName;

    public virtual string moduleName => name;

    protected internal override void Initialize() { }
}
