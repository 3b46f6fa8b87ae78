using Corvane.Analytics;

namespace Corvane.UserConsent;

/// <summary>Google's advertising identifier, from the platform's advertising-identifier service.</summary>
public sealed class GAID(IAdvertisingIdentifierService service) : AAdvertisingIdentifier
{
    /// <summary>Tracking is decided per answer on this platform (a limited-tracking answer gives no identifier).</summary>
    public override bool isTrackingAllowed => true;

    public override Task RequestTrackingAuthorizationAsync() => Task.CompletedTask;

    protected override Task<string> GetInternal()
    {
        var mainThread = ModuleRuntime.World.MainThread;
        var pending = new MainThreadCompletion<string>(mainThread);
        void OnAnswer(string? identifier, bool trackingEnabled, string? error)
        {
            // The service may answer on its own thread; the log and the result belong to the main thread.
            if (SynchronizationContext.Current != mainThread)
            {
                mainThread.Post(_ => OnAnswer(identifier, trackingEnabled, error), null);
                return;
            }
            var failed = !string.IsNullOrEmpty(error);
            if (failed) UserConsentDebug.LogError("Error while getting Advertising Identifier:\n" + error);
            pending.TrySetResult(failed || !trackingEnabled || !IsValid(identifier) ? INVALID : identifier!);
        }
        if (!service.RequestAdvertisingIdentifierAsync(OnAnswer)) OnAnswer(INVALID, false, null);
        return pending.Task;
    }
}
