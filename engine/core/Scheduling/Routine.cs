namespace Engine.Scheduling;

/// <summary>A running resumable routine; ends when its body finishes, when killed, or when its owner is destroyed or
/// deactivated.</summary>
public sealed class Routine
{
    internal IEnumerator<Wait> Body;
    internal EngineObject? Owner;
    internal GameObject? OwnerObject;
    internal int OwnerEpoch;
    /// <summary>Started without a handle (<see cref="RoutineScheduler.Launch"/>): once ended, the scheduler reuses
    /// this storage for a later routine, since nobody can ask about it any more.</summary>
    internal bool Reusable;
    internal double ResumeAt;
    /// <summary>The frame or physics step in which the routine last stepped (-1: between them); a next-step wait skips it.</summary>
    internal int SteppedIn;
    internal Wait Waiting;
    private readonly RoutineScheduler _scheduler;

    internal Routine(RoutineScheduler scheduler, EngineObject? owner, IEnumerator<Wait> body, string? tag, UpdateSegment segment)
    {
        _scheduler = scheduler;
        Body = body;
        Arm(owner, body, tag, segment);
    }

    /// <summary>Starts a new life of this storage for <paramref name="body"/>.</summary>
    internal void Arm(EngineObject? owner, IEnumerator<Wait> body, string? tag, UpdateSegment segment)
    {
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
        ResumeAt = 0;
        SteppedIn = 0;
        Waiting = default;
        _running = true;
    }

    /// <summary>Lets go of what the ended routine held, so that its stored body and owner can be collected.</summary>
    internal void Release()
    {
        Body = null!;
        Owner = null;
        OwnerObject = null;
        Waiting = default;
        _running = false;
    }

    public string? Tag { get; private set; }
    public UpdateSegment Segment { get; private set; }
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
