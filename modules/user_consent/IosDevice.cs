using Corvane.Analytics;

namespace Corvane.UserConsent;

/// <summary>The Apple device facts the IDFA provider reads, through a replaceable provider.</summary>
/// <remarks>The provider is a service of the running world, like the rest of the modules' state.</remarks>
public static class IosDevice
{
    /// <summary>Where the device facts come from.</summary>
    public interface IProvider
    {
        string systemVersion { get; }
        bool advertisingTrackingEnabled { get; }
        string? advertisingIdentifier { get; }
    }

    /// <summary>The answers where no device is present: version "0.0", tracking disabled, no identifier.</summary>
    public sealed class DefaultProvider : IProvider
    {
        public string systemVersion => "0.0";
        public bool advertisingTrackingEnabled => false;
        public string? advertisingIdentifier => null;
    }

    private static IProvider Provider => ModuleRuntime.World.GetOrAddService<IProvider>(static _ => new DefaultProvider());

    /// <summary>Replaces the provider; none puts the default back.</summary>
    public static void SetProvider(IProvider? provider) => ModuleRuntime.World.SetService(provider ?? new DefaultProvider());

    /// <summary>The OS version; parts that are not numbers read as 0 (so "17" is 17.0 and "" is 0.0).</summary>
    public static Version systemVersion => ParseVersion(Provider.systemVersion);

    public static bool advertisingTrackingEnabled => Provider.advertisingTrackingEnabled;

    public static string? advertisingIdentifier => Provider.advertisingIdentifier;

    internal static Version ParseVersion(string? text)
    {
        var parts = (text ?? "").Split('.');
        int Part(int i) => i < parts.Length && int.TryParse(parts[i], out var n) && n >= 0 ? n : 0;
        return new Version(Part(0), Part(1), Part(2));
    }
}
