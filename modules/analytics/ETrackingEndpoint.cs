namespace Corvane.Analytics;

/// <summary>Where an event goes.</summary>
public enum ETrackingEndpoint
{
    AMPLITUDE = 0,
    FIREBASE = 2,
    ADJUST = 3,
}
