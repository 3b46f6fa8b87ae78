using Engine.Scheduling;

namespace Engine.Tweening;

/// <summary>A value animated over time. Configure it fluently right after creating it; it starts on the next update.</summary>
/// <remarks>A tween whose target has been destroyed is killed silently at its next update (no callbacks). Completing a
/// tween that loops forever does nothing. Killing with completion first jumps to the end and calls OnComplete.
/// A finished tween is killed at once unless <see cref="SetAutoKill"/> turned that off: then it stays active (not
/// playing) and can be restarted or rewound until it is killed.</remarks>
public abstract class Tween
{
    private float _delayElapsed;
    // double: an endless loop keeps counting for as long as the game runs
    private double _position;
    private int _completedLoops;
    private bool _started;

    internal TweenEngine? Engine;
    internal bool InSequence;
    /// <summary>Set while the tween is completed without callbacks; a sequence passes it on to its parts.</summary>
    internal bool Muted;

    private float _duration;

    protected Tween(float duration) => _duration = Math.Max(0f, duration);

    /// <summary>Counts the lives of this object: a recycled tween starts a new one, so that old handles go stale.</summary>
    internal int Version { get; private set; }

    /// <summary>Whether the engine takes the object back for a later tween once this one is killed (see
    /// <see cref="SetRecyclable"/>).</summary>
    public bool IsRecyclable { get; private set; }

    /// <summary>A handle that reads this tween only for as long as it lives; use it to keep a recyclable tween.</summary>
    public TweenHandle Handle => new(this);

    /// <summary>Seconds of one loop.</summary>
    public float Duration => OwnDuration;

    /// <summary>Length of one loop; a sequence's grows as entries are added.</summary>
    internal virtual float OwnDuration => _duration;

    internal bool HasStarted => _started;
    public float Delay { get; private set; }
    public Ease Ease { get; private set; } = TweenEngine.DefaultEase;
    /// <summary>Number of loops; -1 loops forever.</summary>
    public int Loops { get; private set; } = 1;
    public LoopType LoopType { get; private set; }
    public object? Id { get; private set; }
    public EngineObject? Target { get; private set; }
    public UpdateSegment Segment { get; private set; }
    public bool IgnoreTimeScale { get; private set; }
    public bool IsKilled { get; private set; }
    public bool IsComplete { get; private set; }
    public bool IsPaused { get; private set; }
    public bool IsPlaying => !IsKilled && !IsComplete && !IsPaused && !TargetGone;
    /// <summary>Not killed yet: playing, paused, waiting for its delay, or finished and kept (see <see cref="SetAutoKill"/>).</summary>
    public bool IsActive => !IsKilled && !TargetGone;
    /// <summary>Whether finishing kills the tween (the default).</summary>
    public bool AutoKill { get; private set; } = true;

    /// <summary>The tween's target has been destroyed: the tween is as good as killed and calls nothing more.</summary>
    internal bool TargetGone => Target is { IsDestroyed: true };

    /// <summary>Seconds from the end of the delay to the end of the last loop; infinite for endless loops.</summary>
    public float LoopedDuration => Loops < 0 ? float.PositiveInfinity : Duration * Loops;

    /// <summary>Seconds of play so far, after the delay.</summary>
    public float Elapsed => (float)_position;

    private Action? _onStart, _onUpdate, _onStepComplete, _onComplete, _onKill;

    public Tween SetEase(Ease ease) { Ease = ease; return this; }

    public Tween SetLoops(int loops, LoopType type = LoopType.Restart)
    {
        Loops = loops == 0 ? 1 : loops < 0 ? -1 : loops;
        LoopType = type;
        return this;
    }

    /// <summary>Tags the tween so that <see cref="TweenEngine.Kill(object, bool)"/> and friends find it.</summary>
    public Tween SetId(object? id) { Id = id; return this; }

    /// <summary>The object the tween animates; when it is destroyed the tween dies with it.</summary>
    public Tween SetTarget(EngineObject? target) { Target = target; return this; }

    public Tween SetDelay(float seconds) { Delay = Math.Max(0f, seconds); return this; }

    /// <summary>With false, the finished tween is kept, so that it can be asked about, restarted or rewound, until it
    /// is killed; whoever turns this off kills the tween when done with it.</summary>
    public Tween SetAutoKill(bool autoKill) { AutoKill = autoKill; return this; }

    /// <summary>With true, once killed the object is reused for a later tween of the same kind, so that starting
    /// tweens allocates nothing. Whoever sets this keeps the tween only through its <see cref="Handle"/>, never as a
    /// reference, and does not add it to a sequence (a part of a sequence is never reused).</summary>
    public Tween SetRecyclable(bool recyclable = true) { IsRecyclable = recyclable; return this; }

    public Tween SetUpdate(UpdateSegment segment, bool ignoreTimeScale = false)
    {
        Segment = segment;
        IgnoreTimeScale = ignoreTimeScale;
        return this;
    }

    public Tween OnStart(Action action) { _onStart += action; return this; }
    public Tween OnUpdate(Action action) { _onUpdate += action; return this; }
    /// <summary>Called at the end of every loop.</summary>
    public Tween OnStepComplete(Action action) { _onStepComplete += action; return this; }
    public Tween OnComplete(Action action) { _onComplete += action; return this; }
    public Tween OnKill(Action action) { _onKill += action; return this; }

    public Tween Pause() { IsPaused = true; return this; }
    public Tween Play() { IsPaused = false; return this; }

    /// <summary>Goes back to the start, delay included, and plays again; a finished tween kept by
    /// <see cref="SetAutoKill"/> plays once more. Does nothing to a killed tween or a part of a sequence.</summary>
    public Tween Restart()
    {
        if (Rearm()) IsPaused = false;
        return this;
    }

    /// <summary>Goes back to the start, delay included, shows the start values and pauses.</summary>
    public Tween Rewind()
    {
        if (Rearm()) IsPaused = true;
        return this;
    }

    private bool Rearm()
    {
        if (IsKilled || InSequence) return false;
        if (TargetGone)
        {
            KillSilently();
            return false;
        }
        ResetProgress();
        return true;
    }

    /// <summary>Puts the tween back at its start (showing its start values if it has shown any), with no callbacks.</summary>
    internal virtual void ResetProgress()
    {
        if (_started) ShowStart();
        _delayElapsed = 0f;
        _position = 0f;
        _completedLoops = 0;
        CurrentLoop = 0;
        IsComplete = false;
    }

    private protected virtual void ShowStart() => Apply(Easing.Evaluate(Ease, 0f), 0);

    /// <summary>Jumps to the end state, calls OnComplete and kills the tween (unless it is kept, see
    /// <see cref="SetAutoKill"/>). Without callbacks nothing the tween was given to call is called, OnKill included.
    /// Does nothing to an endless loop.</summary>
    public void Complete(bool withCallbacks = true)
    {
        if (IsKilled || IsComplete || Loops < 0) return;
        if (TargetGone)
        {
            KillSilently();
            return;
        }
        _delayElapsed = Delay;
        Muted = !withCallbacks;
        try
        {
            Render(LoopedDuration, fireLoopCallbacks: false);
            Finish();
        }
        finally
        {
            Muted = false;
        }
    }

    /// <summary>Stops the tween where it is (or, with <paramref name="complete"/>, at its end) and calls OnKill.</summary>
    public void Kill(bool complete = false)
    {
        if (IsKilled) return;
        if (TargetGone)
        {
            KillSilently();
            return;
        }
        if (complete) Complete();
        if (IsKilled) return;
        IsKilled = true;
        _onKill?.Invoke();
    }

    internal void KillSilently() => IsKilled = true;

    /// <summary>Starts a new life as a fresh tween of <paramref name="duration"/> seconds with every setting at its
    /// default; handles to the old life go stale.</summary>
    private protected void Reuse(float duration)
    {
        Version++;
        _duration = Math.Max(0f, duration);
        _delayElapsed = 0f;
        _position = 0;
        _completedLoops = 0;
        _started = false;
        Engine = null;
        InSequence = false;
        Muted = false;
        Delay = 0f;
        Ease = TweenEngine.DefaultEase;
        Loops = 1;
        LoopType = default;
        Id = null;
        Target = null;
        Segment = default;
        IgnoreTimeScale = false;
        IsKilled = false;
        IsComplete = false;
        IsPaused = false;
        AutoKill = true;
        IsRecyclable = false;
        CurrentLoop = 0;
        _onStart = _onUpdate = _onStepComplete = _onComplete = _onKill = null;
    }

    /// <summary>Lets go of what the finished life held (delegates, targets), so a tween waiting to be reused keeps
    /// nothing alive.</summary>
    internal virtual void Release()
    {
        Id = null;
        Target = null;
        _onStart = _onUpdate = _onStepComplete = _onComplete = _onKill = null;
    }

    private void Finish()
    {
        IsComplete = true;
        if (!Muted) _onComplete?.Invoke();
        if (AutoKill && !IsKilled)
        {
            IsKilled = true;
            if (!Muted) _onKill?.Invoke();
        }
    }

    /// <summary>Advances by <paramref name="dt"/> seconds; finishes the tween when its last loop ends.</summary>
    internal void Advance(float dt)
    {
        if (_delayElapsed < Delay)
        {
            _delayElapsed += dt;
            if (_delayElapsed < Delay) return;
            dt = _delayElapsed - Delay;
        }
        _position += dt;
        Render(_position, fireLoopCallbacks: true);
        _onUpdate?.Invoke();
        if (Loops >= 0 && _position >= LoopedDuration && !IsKilled) Finish();
    }

    /// <summary>Shows the tween at <paramref name="position"/> seconds after its delay (used by sequences too).</summary>
    internal void Render(double position, bool fireLoopCallbacks)
    {
        if (!_started)
        {
            _started = true;
            OnFirstRender();
            if (!Muted) _onStart?.Invoke();
        }

        int loop;
        float local;
        if (Duration <= 0f)
        {
            loop = Loops < 0 ? 0 : Loops - 1;
            local = 1f;
        }
        else if (Loops >= 0 && position >= LoopedDuration)
        {
            loop = Loops - 1;
            local = 1f;
        }
        else
        {
            var p = Math.Max(0.0, position);
            loop = (int)(p / Duration);
            local = (float)((p - loop * (double)Duration) / Duration);
        }

        if (fireLoopCallbacks)
        {
            var finishedLoops = Loops >= 0 && position >= LoopedDuration ? Loops : loop;
            while (_completedLoops < finishedLoops)
            {
                _completedLoops++;
                if (!Muted) _onStepComplete?.Invoke();
            }
        }

        CurrentLoop = loop;
        if (LoopType == LoopType.Yoyo && (loop & 1) == 1) local = 1f - local;
        Apply(Easing.Evaluate(Ease, local), LoopType == LoopType.Incremental ? loop : 0);
    }

    /// <summary>Shows the tween inside a sequence and reports its completion once it reaches its end.</summary>
    internal void RenderInSequence(float position)
    {
        Render(position, fireLoopCallbacks: true);
        if (!Muted) _onUpdate?.Invoke();
        if (position >= LoopedDuration && !IsComplete)
        {
            IsComplete = true;
            if (!Muted) _onComplete?.Invoke();
        }
    }

    /// <summary>The loop being shown by the current <see cref="Apply"/> call (0 for the first).</summary>
    internal int CurrentLoop { get; private set; }

    internal float SequenceLength => Loops < 0 ? float.PositiveInfinity : Delay + LoopedDuration;

    /// <summary>Reads start values; called once, when the tween first shows (after its delay).</summary>
    protected virtual void OnFirstRender() { }

    /// <summary>Shows the tween at eased <paramref name="progress"/> of its current loop; <paramref name="increment"/> counts
    /// completed loops for incremental looping (0 otherwise).</summary>
    protected abstract void Apply(float progress, int increment);
}
