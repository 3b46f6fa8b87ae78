namespace Corvane.UserConsent;

/// <summary>The answer of the platform's advertising-identifier service; <paramref name="error"/> is empty on success.</summary>
public delegate void AdvertisingIdentifierCallback(string? identifier, bool trackingEnabled, string? error);

/// <summary>The platform's advertising-identifier service, as the Android build sees it.</summary>
public interface IAdvertisingIdentifierService
{
    /// <summary>Asks for the identifier; <paramref name="callback"/> answers later, on any thread. Returns false when
    /// the request cannot be made (the callback is then never called).</summary>
    bool RequestAdvertisingIdentifierAsync(AdvertisingIdentifierCallback callback);
}
