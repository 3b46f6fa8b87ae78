using Corvane.Analytics;

namespace Corvane.UserConsent;

/// <summary>Apple's advertising identifier; from OS 14 the user's tracking permission decides whether it may be used.</summary>
/// <remarks>Not used by the Android build, which has no native tracking functions to give it.</remarks>
public sealed class IDFA(ITrackingAuthorizationNative native) : AAdvertisingIdentifier
{
    /// <summary>The OS's tracking-authorization status values.</summary>
    public enum TrackingAuthorizationStatus
    {
        NOT_DETERMINED = 0,
        RESTRICTED = 1,
        DENIED = 2,
        AUTHORIZED = 3,
    }

    private static readonly int m_thresholdMajor = 14;
    private static readonly Version m_thresholdVersion = new(14, 5, 0);
    private TaskCompletionSource? m_trackingAuthorizationRequest;

    public override bool isTrackingAllowed =>
        IosDevice.systemVersion.Major < m_thresholdMajor
            ? IosDevice.advertisingTrackingEnabled
            : native.GetTrackingAuthorizationStatusExtern() == (int)TrackingAuthorizationStatus.AUTHORIZED;

    /// <summary>Shows the OS prompt only when it can still change anything: no valid identifier yet, OS 14.5 or later,
    /// and no answer given so far.</summary>
    public override Task RequestTrackingAuthorizationAsync()
    {
        if (IsValid(IosDevice.advertisingIdentifier)) return Task.CompletedTask;
        if (IosDevice.systemVersion < m_thresholdVersion) return Task.CompletedTask;
        if (native.GetTrackingAuthorizationStatusExtern() != (int)TrackingAuthorizationStatus.NOT_DETERMINED) return Task.CompletedTask;

        // While the prompt is open a second caller waits for the same answer: replacing the pending request would
        // leave the first caller waiting for a reply that completes only the new one.
        if (m_trackingAuthorizationRequest is { task.IsCompleted: false } pending) return pending.task;

        var request = new TaskCompletionSource(ModuleRuntime.World.MainThread);
        m_trackingAuthorizationRequest = request;
        native.RequestTrackingAuthorizationExtern(OnTrackingAuthorizationReply);
        return request.task;
    }

    protected override Task<string> GetInternal() => Task.FromResult(IosDevice.advertisingIdentifier ?? INVALID);

    private void OnTrackingAuthorizationReply() => m_trackingAuthorizationRequest?.TrySetCompleted();
}
