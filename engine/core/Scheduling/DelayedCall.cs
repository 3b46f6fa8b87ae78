namespace Engine.Scheduling;

/// <summary>An action scheduled after some game time. It is dropped if its target is destroyed first, but not
/// when the target is merely deactivated.</summary>
public sealed class DelayedCall
{
    internal readonly EngineObject? Target;
    internal readonly Action Action;
    internal readonly float DueAt;
    internal readonly int NotBeforeFrame;

    internal DelayedCall(EngineObject? target, Action action, float dueAt, int notBeforeFrame)
    {
        Target = target;
        Action = action;
        DueAt = dueAt;
        NotBeforeFrame = notBeforeFrame;
    }

    public bool IsPending { get; internal set; } = true;

    public void Cancel() => IsPending = false;
}
