using Corvane.Analytics;

namespace Corvane.UserConsent;

/// <summary>The device's advertising identifier and whether the user allows tracking with it, behind one provider
/// per platform. A valid identifier, once fetched, is served from the preferences store from then on.</summary>
public abstract class AAdvertisingIdentifier
{
    /// <summary>The all-zero identifier: there is no usable identifier.</summary>
    public const string INVALID = "00000000-0000-0000-0000-000000000000";

    public const string PLAYER_PREFS_KEY = "CACHED ADVERTISING IDENTIFIER";

    /// <summary>Whether the user allows tracking with the identifier.</summary>
    public abstract bool isTrackingAllowed { get; }

    /// <summary>Asks the user for tracking permission where the platform needs it; completes once answered.</summary>
    public abstract Task RequestTrackingAuthorizationAsync();

    /// <summary>The identifier: the cached one if valid, otherwise freshly fetched and cached (an <see cref="INVALID"/>
    /// answer too, so that it is asked for again next time). A failed fetch fails this and caches nothing.</summary>
    public async Task<string> GetAsync()
    {
        var preferences = ModuleRuntime.World.Preferences;
        var cached = preferences.GetString(PLAYER_PREFS_KEY, "");
        if (IsValid(cached)) return cached;

        var fetched = await GetInternal();
        preferences.SetString(PLAYER_PREFS_KEY, fetched);
        return fetched;
    }

    /// <summary>Fetches the identifier from the platform.</summary>
    protected abstract Task<string> GetInternal();

    /// <summary>True for an identifier that is neither empty nor blank and is not <see cref="INVALID"/>.</summary>
    protected static bool IsValid(string? value) => !string.IsNullOrWhiteSpace(value) && value != INVALID;
}
