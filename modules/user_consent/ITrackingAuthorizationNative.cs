namespace Corvane.UserConsent;

/// <summary>The two native functions of the Apple host app that read and request tracking permission.</summary>
public interface ITrackingAuthorizationNative
{
    /// <summary>The OS's tracking-authorization status as its number (see <see cref="IDFA.TrackingAuthorizationStatus"/>).</summary>
    int GetTrackingAuthorizationStatusExtern();

    /// <summary>Shows the OS permission prompt; <paramref name="reply"/> is called once the user has answered.</summary>
    void RequestTrackingAuthorizationExtern(Action reply);
}
