namespace Corvane.Analytics;

/// <summary>A tracker with a user-data record of type <typeparamref name="T"/>, loaded on first use from its
/// preferences key.</summary>
public abstract class AScriptableTracker<T> : AScriptableTracker where T : AUserData, new()
{
    private T? m_userData;

    /// <summary>Reused by subclasses: cleared and refilled for each event they raise.</summary>
    public readonly PropertyMap eventData = new();

    /// <summary>The preferences key of the record.</summary>
    public abstract string playerPrefsKey { get; }

    protected T userData
    {
        get => m_userData ??= UserDataLoader.Load<T>(playerPrefsKey);
        set => m_userData = value;
    }

    internal override AUserData GetUserData() => userData;
}
