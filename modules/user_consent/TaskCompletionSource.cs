namespace Corvane.UserConsent;

/// <summary>The consent module's one-shot completion signal without a value; waiters resume on the main thread.</summary>
/// <remarks>The same signal as the analytics module's: the two modules ship in one assembly, so it is shared rather
/// than copied.</remarks>
public sealed class TaskCompletionSource : Corvane.Analytics.TaskCompletionSource
{
    public TaskCompletionSource() { }

    public TaskCompletionSource(SynchronizationContext mainThread) : base(mainThread) { }
}
