namespace Engine.Scheduling;

/// <summary>An action scheduled after some game time. It is dropped if its target is destroyed first, but not
/// when the target is merely deactivated.</summary>
public sealed class DelayedCall
{
    internal readonly EngineObject? Target;
    internal readonly Action Action;
    internal readonly double DueAt;
    internal readonly int NotBeforeFrame;

    internal DelayedCall(EngineObject? target, Action action, double dueAt, int notBeforeFrame)
    {
        Target = target;
        Action = action;
        DueAt = dueAt;
        NotBeforeFrame = notBeforeFrame;
    }

    private bool _pending = true;

    /// <summary>True until the call has run or been cancelled, or its target has been destroyed.</summary>
    public bool IsPending
    {
        get => _pending && Target is not { IsDestroyed: true };
        internal set => _pending = value;
    }

    /// <summary>Drops the call; it will not run.</summary>
    public void Cancel() => IsPending = false;
}
