namespace Engine.Scheduling;

/// <summary>Runs resumable routines in the frame or physics-step segment, and delayed calls in game time.</summary>
/// <remarks>A routine's first step runs inside <see cref="Start"/>. Routines and calls added during a pass wait for the
/// next pass. Owners that die or are deactivated end their routines; delayed calls only check that their target exists.</remarks>
public sealed class RoutineScheduler
{
    private readonly World _world;
    private readonly List<Routine> _frame = new();
    private readonly List<Routine> _physics = new();
    private readonly List<ScheduledCall> _delayed = new();
    // storage of calls that have run or been dropped, reused by later calls
    private readonly Stack<ScheduledCall> _spareCalls = new();
    // storage of ended routines that were started without a handle, reused by later ones
    private readonly Stack<Routine> _spareRoutines = new();

    internal RoutineScheduler(World world) => _world = world;

    public int RunningCount => _frame.Count + _physics.Count;

    /// <summary>Starts <paramref name="body"/> owned by <paramref name="owner"/> (none: lives until it ends or is killed).</summary>
    public Routine Start(EngineObject? owner, IEnumerator<Wait> body, string? tag = null, UpdateSegment segment = UpdateSegment.Frame)
    {
        var routine = new Routine(this, owner, body, tag, segment);
        Begin(routine);
        return routine;
    }

    /// <summary>Starts <paramref name="body"/> as <see cref="Start"/> does, for a caller that keeps no handle: the
    /// routine's storage serves later launches once it has ended, so a routine started on every hit allocates nothing
    /// (with a body that is itself reused).</summary>
    public void Launch(EngineObject? owner, IEnumerator<Wait> body, UpdateSegment segment = UpdateSegment.Frame)
    {
        Routine routine;
        if (_spareRoutines.TryPop(out var spare))
        {
            routine = spare;
            routine.Arm(owner, body, null, segment);
        }
        else
        {
            routine = new Routine(this, owner, body, null, segment);
        }
        routine.Reusable = true;
        if (!Begin(routine)) Recycle(routine);
    }

    /// <summary>Adds the routine and takes its first step; false when its owner is already gone.</summary>
    private bool Begin(Routine routine)
    {
        if (!routine.OwnerAlive)
        {
            routine.IsRunning = false;
            return false;
        }
        (routine.Segment == UpdateSegment.Frame ? _frame : _physics).Add(routine);
        Advance(routine);
        return true;
    }

    private void Recycle(Routine routine)
    {
        routine.Release();
        _spareRoutines.Push(routine);
    }

    /// <summary>Calls <paramref name="action"/> after <paramref name="seconds"/> of game time (0: next frame),
    /// unless <paramref name="target"/> has been destroyed by then.</summary>
    public DelayedCall Delay(EngineObject? target, float seconds, Action action) => Schedule(target, seconds, action, null, null, 0);

    /// <summary>Calls <paramref name="action"/> with <paramref name="state"/> and <paramref name="argument"/> after
    /// <paramref name="seconds"/>, like <see cref="Delay(EngineObject?, float, Action)"/>: with a static lambda nothing
    /// is allocated per call.</summary>
    public DelayedCall Delay(EngineObject? target, float seconds, Action<object, int> action, object state, int argument = 0) =>
        Schedule(target, seconds, null, action, state, argument);

    private DelayedCall Schedule(EngineObject? target, float seconds, Action? action, Action<object, int>? stateAction,
        object? state, int argument)
    {
        var call = _spareCalls.TryPop(out var spare) ? spare : new ScheduledCall();
        call.Arm(target, action, stateAction, state, argument, _world.Time.GameTimeAsDouble + Math.Max(0f, seconds),
            _world.Time.NextFrameIndex);
        _delayed.Add(call);
        return new DelayedCall(call);
    }

    public void Kill(Routine routine) => routine.IsRunning = false;

    /// <summary>Ends every routine with this tag; returns how many.</summary>
    public int KillByTag(string tag)
    {
        var n = KillWhere(_frame, tag) + KillWhere(_physics, tag);
        return n;
    }

    public bool IsRunning(string tag) => AnyRunning(_frame, tag) || AnyRunning(_physics, tag);

    private static int KillWhere(List<Routine> list, string tag)
    {
        var n = 0;
        foreach (var r in list)
            if (r.IsRunning && r.Tag == tag)
            {
                r.IsRunning = false;
                n++;
            }
        return n;
    }

    private static bool AnyRunning(List<Routine> list, string tag)
    {
        foreach (var r in list)
            if (r.IsRunning && r.Tag == tag) return true;
        return false;
    }

    internal void Run(UpdateSegment segment)
    {
        var list = segment == UpdateSegment.Frame ? _frame : _physics;
        var count = list.Count;
        for (var i = 0; i < count; i++)
        {
            var r = list[i];
            // a routine whose owner died or was deactivated reads as ended and is dropped below
            if (!r.IsRunning || IsWaiting(r)) continue;
            Advance(r);
        }
        RemoveEnded(list);
        if (segment == UpdateSegment.Frame) RunDelayed();
    }

    /// <summary>Drops the ended routines, keeping the order of the rest; those started without a handle go back for
    /// reuse.</summary>
    private void RemoveEnded(List<Routine> list)
    {
        var kept = 0;
        for (var i = 0; i < list.Count; i++)
        {
            var r = list[i];
            if (r.IsRunning)
            {
                list[kept++] = r;
                continue;
            }
            if (r.Reusable) Recycle(r);
        }
        list.RemoveRange(kept, list.Count - kept);
    }

    private bool IsWaiting(Routine r)
    {
        var w = r.Waiting;
        switch (w.Kind)
        {
            case Wait.WaitKind.Seconds:
                return _world.Time.GameTimeAsDouble < r.ResumeAt;
            case Wait.WaitKind.Until:
                try
                {
                    return !w.Condition!();
                }
                catch (Exception e)
                {
                    // the condition is the routine's own code: it ends the routine like a throwing step
                    Fail(r, e);
                    return true;
                }
            case Wait.WaitKind.Routine:
                return w.Other!.IsRunning;
            default:
                // started or stepped earlier in this same frame (say from an Update): the next step is the next frame's
                return r.SteppedIn == StepIndex(r.Segment);
        }
    }

    /// <summary>The frame or physics step running now, or -1 between them (a step taken then belongs to none).</summary>
    private int StepIndex(UpdateSegment segment)
    {
        var time = _world.Time;
        if (segment == UpdateSegment.Frame) return time.InsideFrame ? time.FrameCount : -1;
        return time.InFixedStep ? time.FixedStepsBegun : -1;
    }

    private void Advance(Routine r)
    {
        bool more;
        try
        {
            more = r.Body.MoveNext();
        }
        catch (Exception e)
        {
            Fail(r, e);
            return;
        }
        if (!more || !r.IsRunning)
        {
            r.IsRunning = false;
            return;
        }
        r.Waiting = r.Body.Current;
        r.SteppedIn = StepIndex(r.Segment);
        if (r.Waiting.Kind == Wait.WaitKind.Seconds) r.ResumeAt = _world.Time.GameTimeAsDouble + r.Waiting.Duration;
    }

    private void Fail(Routine r, Exception error)
    {
        r.IsRunning = false;
        _world.ReportError(r.Owner, $"routine{(r.Tag != null ? $" '{r.Tag}'" : "")} of {r.Owner?.ToString() ?? "no owner"}", error);
    }

    private void RunDelayed()
    {
        var count = _delayed.Count;
        var now = _world.Time.GameTimeAsDouble;
        var frame = _world.Time.FrameCount;
        var any = false;
        for (var i = 0; i < count; i++)
        {
            var call = _delayed[i];
            // cancelled, or its target is gone: dropped below
            if (!call.IsPending) { any = true; continue; }
            if (now + 1e-6 < call.DueAt || frame < call.NotBeforeFrame) continue;
            call.IsPending = false;
            any = true;
            try
            {
                call.Invoke();
            }
            catch (Exception e)
            {
                _world.ReportError(call.Target, $"delayed call for {call.Target?.ToString() ?? "no target"}", e);
            }
        }
        if (any) RemoveDone();
    }

    /// <summary>Drops the calls that have run or been cancelled, keeping the order of the rest, and keeps their
    /// storage for later calls.</summary>
    private void RemoveDone()
    {
        var kept = 0;
        for (var i = 0; i < _delayed.Count; i++)
        {
            var call = _delayed[i];
            if (call.IsPending)
            {
                _delayed[kept++] = call;
                continue;
            }
            call.Release();
            _spareCalls.Push(call);
        }
        _delayed.RemoveRange(kept, _delayed.Count - kept);
    }
}
