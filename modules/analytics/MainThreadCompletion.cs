namespace Corvane.Analytics;

/// <summary>A one-shot result whose task always changes state on the main thread, so every continuation awaiting it
/// from module code resumes there, whichever thread delivered the result.</summary>
/// <remarks>The outcome is claimed at once (so the Try forms answer truthfully on any thread); a result delivered off
/// the main thread is applied to the task in the next frame's continuation stage.</remarks>
internal sealed class MainThreadCompletion<T>(SynchronizationContext mainThread)
{
    private readonly TaskCompletionSource<T> m_source = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private int m_claimed;

    public Task<T> Task => m_source.Task;

    /// <summary>Whether an outcome has been delivered, on whichever thread: true at once, even while the task itself
    /// still waits for the main thread to apply it.</summary>
    public bool IsCompleted => Volatile.Read(ref m_claimed) != 0;

    public bool TrySetResult(T result) => TryApply(s => s.TrySetResult(result));

    public bool TrySetException(IEnumerable<Exception> exceptions)
    {
        // Checked before the outcome is claimed: a refused argument must leave the signal free to be set.
        var list = exceptions.ToArray();
        if (list.Length == 0) throw new ArgumentException("at least one exception is needed", nameof(exceptions));
        if (Array.IndexOf(list, null) >= 0) throw new ArgumentException("the exceptions include none", nameof(exceptions));
        return TryApply(s => s.TrySetException(list));
    }

    public bool TrySetCanceled(CancellationToken token) => TryApply(s => s.TrySetCanceled(token));

    private bool TryApply(Action<TaskCompletionSource<T>> apply)
    {
        if (Interlocked.Exchange(ref m_claimed, 1) != 0) return false;
        if (SynchronizationContext.Current == mainThread) apply(m_source);
        else mainThread.Post(static state => ((Action)state!)(), (Action)(() => apply(m_source)));
        return true;
    }
}
