namespace Engine.Tweening;

/// <summary>A timeline of tweens, intervals and callbacks played as one tween. Tweens added to a sequence are
/// driven by it, not by the engine.</summary>
public sealed class Sequence : Tween
{
    private readonly List<Entry> _entries = new();
    private float _length;
    private float _lastAppendStart;
    private float _cursor = -1f;
    private int _cursorLoop;

    // a value, not an object: a sequence built again from a recycled one allocates nothing for its timeline
    private readonly record struct Entry(float Start, Tween? Tween, Action? Callback);

    public Sequence() : base(0f)
    {
        SetEase(Ease.Linear);
    }

    /// <summary>Starts a new life as an empty sequence, keeping the room its timeline had grown to.</summary>
    internal Sequence Reset()
    {
        Reuse(0f);
        SetEase(Ease.Linear);
        _entries.Clear();
        _length = 0f;
        _lastAppendStart = 0f;
        _cursor = -1f;
        _cursorLoop = 0;
        return this;
    }

    /// <summary>Hands each recyclable part to <paramref name="recycle"/> and lets go of the timeline: a finished
    /// sequence no longer plays its parts, so they can serve later tweens.</summary>
    internal void ReleaseParts(Action<Tween> recycle)
    {
        foreach (var e in _entries)
            if (e.Tween is { IsRecyclable: true } part) recycle(part);
        _entries.Clear();
    }

    internal override float OwnDuration => _length;

    public Sequence Append(Tween tween)
    {
        Adopt(tween);
        _lastAppendStart = _length;
        _entries.Add(new Entry(_length, tween, null));
        _length += tween.SequenceLength;
        return this;
    }

    /// <summary>Plays <paramref name="tween"/> at the same time as the last appended one.</summary>
    public Sequence Join(Tween tween)
    {
        Adopt(tween);
        _entries.Add(new Entry(_lastAppendStart, tween, null));
        _length = Math.Max(_length, _lastAppendStart + tween.SequenceLength);
        return this;
    }

    public Sequence Insert(float at, Tween tween)
    {
        Adopt(tween);
        _entries.Add(new Entry(at, tween, null));
        _length = Math.Max(_length, at + tween.SequenceLength);
        return this;
    }

    public Sequence AppendInterval(float seconds)
    {
        _length += Math.Max(0f, seconds);
        return this;
    }

    public Sequence AppendCallback(Action callback)
    {
        _entries.Add(new Entry(_length, null, callback));
        return this;
    }

    public Sequence InsertCallback(float at, Action callback)
    {
        _entries.Add(new Entry(at, null, callback));
        _length = Math.Max(_length, at);
        return this;
    }

    private static void Adopt(Tween tween)
    {
        if (float.IsInfinity(tween.SequenceLength)) throw new ArgumentException("an endless tween cannot be sequenced");
        tween.InSequence = true;
    }

    internal override void ResetProgress()
    {
        // latest parts first, so that a value several parts animate ends on the earliest part's start
        for (var i = _entries.Count - 1; i >= 0; i--) _entries[i].Tween?.ResetProgress();
        base.ResetProgress();
        _cursor = -1f;
        _cursorLoop = 0;
    }

    // the parts have shown their own start values
    private protected override void ShowStart() { }

    protected override void Apply(float progress, int increment)
    {
        var time = progress * _length;
        var loop = CurrentLoop;
        if (loop != _cursorLoop)
        {
            // finish the pass the last loop had not completed, then begin the new one from its own start
            FinishPass();
            if (IsKilled) return;
            _cursor = IsBackward(loop) ? _length : LoopType == LoopType.Yoyo ? 0f : -1f;
            _cursorLoop = loop;
        }

        // parts not reached yet (after a loop or a restart) go back to their start first, latest first, so that
        // the parts playing now, drawn below, have the last word on a value several parts animate
        for (var i = _entries.Count - 1; i >= 0; i--)
        {
            var e = _entries[i];
            if (e.Tween is not { HasStarted: true } tween || tween.Target is { IsDestroyed: true }) continue;
            if (time < _length && time - e.Start - tween.Delay < 0f) tween.Render(0f, fireLoopCallbacks: false);
        }

        var backward = IsBackward(loop);
        foreach (var e in _entries)
        {
            if (IsKilled) return;
            if (e.Tween is { } tween)
            {
                // a part whose target is gone takes no more steps; the rest of the timeline plays on
                if (tween.Target is { IsDestroyed: true }) continue;
                // at the end of the timeline every part is at its end, whatever the rounding of the summed lengths
                var local = time >= _length ? tween.LoopedDuration : time - e.Start - tween.Delay;
                tween.Muted = Muted;
                if (local >= 0f) tween.RenderInSequence(Math.Min(local, tween.LoopedDuration));
                tween.Muted = false;
            }
            else if (!Muted && Passed(e.Start, _cursor, time, backward))
            {
                e.Callback!();
            }
        }
        _cursor = time;
    }

    private void FinishPass()
    {
        if (Muted) return;
        var backward = IsBackward(_cursorLoop);
        var end = backward ? 0f : _length;
        foreach (var e in _entries)
        {
            if (IsKilled) return;
            if (e.Callback != null && Passed(e.Start, _cursor, end, backward)) e.Callback();
        }
    }

    /// <summary>A back-and-forth loop with an odd index plays the timeline from its end to its start.</summary>
    private bool IsBackward(int loop) => LoopType == LoopType.Yoyo && (loop & 1) == 1;

    /// <summary>True when moving from <paramref name="from"/> (excluded) to <paramref name="to"/> (included) passes <paramref name="at"/>.</summary>
    private static bool Passed(float at, float from, float to, bool backward) =>
        backward ? at < from && at >= to : at > from && at <= to;
}
