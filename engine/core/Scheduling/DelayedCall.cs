namespace Engine.Scheduling;

/// <summary>An action scheduled after some game time. It is dropped if its target is destroyed first, but not
/// when the target is merely deactivated.</summary>
/// <remarks>A handle: the scheduler reuses the call's storage once the call has run or been dropped, and a handle to
/// an earlier call then reads as no longer pending and cancels nothing.</remarks>
public readonly struct DelayedCall
{
    private readonly ScheduledCall? _call;
    private readonly int _version;

    internal DelayedCall(ScheduledCall call)
    {
        _call = call;
        _version = call.Version;
    }

    private ScheduledCall? Live => _call != null && _call.Version == _version ? _call : null;

    /// <summary>True until the call has run or been cancelled, or its target has been destroyed.</summary>
    public bool IsPending => Live is { IsPending: true };

    /// <summary>Drops the call; it will not run.</summary>
    public void Cancel()
    {
        if (Live is { } call) call.IsPending = false;
    }
}

/// <summary>The storage of one delayed call, reused for later calls once this one has run or been dropped.</summary>
internal sealed class ScheduledCall
{
    internal EngineObject? Target;
    internal Action? Action;
    // the allocation-free form: a static action handed a state object and a number
    internal Action<object, int>? StateAction;
    internal object? State;
    internal int Argument;
    internal double DueAt;
    internal int NotBeforeFrame;
    /// <summary>Counts the calls this storage has served, so that handles to earlier ones go stale.</summary>
    internal int Version;

    private bool _pending;

    internal void Arm(EngineObject? target, Action? action, Action<object, int>? stateAction, object? state, int argument,
        double dueAt, int notBeforeFrame)
    {
        Target = target;
        Action = action;
        StateAction = stateAction;
        State = state;
        Argument = argument;
        DueAt = dueAt;
        NotBeforeFrame = notBeforeFrame;
        _pending = true;
    }

    /// <summary>Lets go of what the call held and makes old handles stale.</summary>
    internal void Release()
    {
        Version++;
        Target = null;
        Action = null;
        StateAction = null;
        State = null;
        _pending = false;
    }

    internal bool IsPending
    {
        get => _pending && Target is not { IsDestroyed: true };
        set => _pending = value;
    }

    internal void Invoke()
    {
        if (StateAction != null) StateAction(State!, Argument);
        else Action!();
    }
}
