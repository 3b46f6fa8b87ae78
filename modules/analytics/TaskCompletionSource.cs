namespace Corvane.Analytics;

/// <summary>A one-shot completion signal without a value; code awaiting <see cref="task"/> resumes on the main thread.</summary>
public class TaskCompletionSource
{
    private readonly MainThreadCompletion<bool> m_completion;

    /// <summary>A signal whose waiters resume on the attached world's main thread.</summary>
    public TaskCompletionSource() : this(ModuleRuntime.World.MainThread) { }

    /// <summary>A signal whose waiters resume through <paramref name="mainThread"/>.</summary>
    public TaskCompletionSource(SynchronizationContext mainThread) => m_completion = new MainThreadCompletion<bool>(mainThread);

    /// <summary>Completes once the signal is set (or fails or is cancelled).</summary>
    public Task task => m_completion.Task;

    /// <summary>The same operation as <see cref="task"/>.</summary>
    public Task Task => m_completion.Task;

    /// <summary>Whether the signal has been set (or failed or cancelled), answered at once even when it was set from
    /// another thread and the waiters have not resumed yet.</summary>
    public bool isCompleted => m_completion.IsCompleted;

    public void SetCompleted() => Ensure(TrySetCompleted());

    public bool TrySetCompleted() => m_completion.TrySetResult(true);

    public void SetException(Exception exception) => Ensure(TrySetException(exception));

    public void SetException(IEnumerable<Exception> exceptions) => Ensure(TrySetException(exceptions));

    public bool TrySetException(Exception exception)
    {
        ArgumentNullException.ThrowIfNull(exception);
        return m_completion.TrySetException([exception]);
    }

    public bool TrySetException(IEnumerable<Exception> exceptions) => m_completion.TrySetException(exceptions);

    public void SetCanceled() => Ensure(TrySetCanceled());

    public void SetCanceled(CancellationToken cancellationToken) => Ensure(TrySetCanceled(cancellationToken));

    public bool TrySetCanceled() => m_completion.TrySetCanceled(CancellationToken.None);

    public bool TrySetCanceled(CancellationToken cancellationToken) => m_completion.TrySetCanceled(cancellationToken);

    private static void Ensure(bool done)
    {
        if (!done) throw new InvalidOperationException("the completion signal has already been set");
    }
}
