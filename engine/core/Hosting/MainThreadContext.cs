using System.Collections.Concurrent;

namespace Engine.Hosting;

/// <summary>The synchronization context of the main thread: continuations posted from any thread run in the frame's
/// continuation stage. Delays complete on the world's clock, so they are deterministic under a virtual clock.</summary>
public sealed class MainThreadContext : SynchronizationContext
{
    private readonly ConcurrentQueue<(SendOrPostCallback Callback, object? State)> _queue = new();
    private readonly List<(DateTime Due, TaskCompletionSource Source)> _delays = new();
    private readonly List<TaskCompletionSource> _due = new();
    private readonly IClock _clock;

    public MainThreadContext(IClock clock) => _clock = clock;

    /// <summary>Where a continuation's exception goes (the world reports it like a hook's); none lets it escape the pump.</summary>
    internal Action<Exception>? ReportError { get; set; }

    public override void Post(SendOrPostCallback d, object? state) => _queue.Enqueue((d, state));

    public override void Send(SendOrPostCallback d, object? state) =>
        throw new NotSupportedException("the main thread does not block; use Post");

    public override SynchronizationContext CreateCopy() => this;

    /// <summary>A task that completes on the main thread once the clock has moved <paramref name="delay"/> on.</summary>
    public Task Delay(TimeSpan delay)
    {
        var source = new TaskCompletionSource(TaskCreationOptions.None);
        _delays.Add((_clock.UtcNow + delay, source));
        return source.Task;
    }

    /// <summary>A task that completes in the next frame's continuation stage.</summary>
    public Task NextFrame() => Delay(TimeSpan.Zero);

    /// <summary>Runs every continuation queued so far (and those they queue, up to a bound), then due delays.</summary>
    public void Pump()
    {
        var previous = Current;
        SetSynchronizationContext(this);
        try
        {
            CompleteDueDelays();
            var budget = 10_000;
            while (budget-- > 0 && _queue.TryDequeue(out var item)) Run(item.Callback, item.State);
        }
        finally
        {
            SetSynchronizationContext(previous);
        }
    }

    private void Run(SendOrPostCallback callback, object? state)
    {
        try
        {
            callback(state);
        }
        catch (Exception e) when (ReportError != null)
        {
            ReportError(e);
        }
    }

    private void CompleteDueDelays()
    {
        if (_delays.Count == 0) return;
        var now = _clock.UtcNow;
        // take the due ones out first: a continuation that asks for another delay waits for a later pump
        _due.Clear();
        var kept = 0;
        for (var i = 0; i < _delays.Count; i++)
        {
            if (_delays[i].Due <= now) _due.Add(_delays[i].Source);
            else _delays[kept++] = _delays[i];
        }
        _delays.RemoveRange(kept, _delays.Count - kept);
        for (var i = 0; i < _due.Count; i++) _due[i].TrySetResult();
        _due.Clear();
    }
}
