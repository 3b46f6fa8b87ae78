namespace Corvane.Analytics;

/// <summary>The base of trackers without user properties.</summary>
public abstract class NoUserDataScriptableTracker : AScriptableTracker<EmptyUserData>
{
    public override string playerPrefsKey => "NO_USER_DATA";

    protected internal override void Initialize() { }
}
