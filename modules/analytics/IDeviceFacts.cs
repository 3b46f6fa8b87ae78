namespace Corvane.Analytics;

/// <summary>What the user records need to know about the application and the device; no value is ever empty,
/// because a record with an empty one fails validation and would make every launch a new user.</summary>
public interface IDeviceFacts
{
    string ProductName { get; }
    string Version { get; }

    /// <summary>Stable for this machine and user across launches, and reveals no raw machine identifier.</summary>
    string DeviceUniqueIdentifier { get; }

    int ScreenWidth { get; }
    int ScreenHeight { get; }

    /// <summary>Dots per inch; 0 or less when unknown.</summary>
    float ScreenDpi { get; }
}
