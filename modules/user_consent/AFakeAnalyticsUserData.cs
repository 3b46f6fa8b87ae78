using Corvane.Analytics;

namespace Corvane.UserConsent;

/// <summary>The surface of <see cref="AUserData"/> for builds without the analytics module: saving does nothing.</summary>
public abstract class AFakeAnalyticsUserData
{
    public string? playerPrefsKey;

    public abstract void InitializeUserData();

    public abstract bool IsValid();

    public abstract void Populate(ref PropertyMap dictionary);

    public void Save() { }
}
