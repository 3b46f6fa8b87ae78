namespace Engine.Scheduling;

/// <summary>A running resumable routine; ends when its body finishes, when killed, or when its owner is destroyed or
/// deactivated.</summary>
public sealed class Routine
{
    internal readonly IEnumerator<Wait> Body;
    internal readonly EngineObject? Owner;
    internal readonly GameObject? OwnerObject;
    internal readonly int OwnerEpoch;
    internal double ResumeAt;
    /// <summary>The frame or physics step in which the routine last stepped (-1: between them); a next-step wait skips it.</summary>
    internal int SteppedIn;
    internal Wait Waiting;
    private readonly RoutineScheduler _scheduler;

    internal Routine(RoutineScheduler scheduler, EngineObject? owner, IEnumerator<Wait> body, string? tag, UpdateSegment segment)
    {
        _scheduler = scheduler;
        Owner = owner;
        OwnerObject = owner switch
        {
            GameObject go => go,
            Component c => c.GameObject,
            _ => null,
        };
        OwnerEpoch = OwnerObject?.DeactivationEpoch ?? 0;
        Body = body;
        Tag = tag;
        Segment = segment;
    }

    public string? Tag { get; }
    public UpdateSegment Segment { get; }
    private bool _running = true;

    /// <summary>False once the routine has finished or been killed, or its owner has died or been deactivated.</summary>
    public bool IsRunning
    {
        get => _running && OwnerAlive;
        internal set => _running = value;
    }

    /// <summary>Ends the routine; its body is not resumed again.</summary>
    public void Kill() => _scheduler.Kill(this);

    /// <summary>True while the owner exists and has stayed active since the routine started.</summary>
    internal bool OwnerAlive =>
        Owner == null || (!Owner.IsDestroyed && OwnerObject != null && OwnerObject.ActiveInHierarchy && OwnerObject.DeactivationEpoch == OwnerEpoch);
}
