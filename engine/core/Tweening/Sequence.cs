namespace Engine.Tweening;

/// <summary>A timeline of tweens, intervals and callbacks played as one tween. Tweens added to a sequence are
/// driven by it, not by the engine.</summary>
public sealed class Sequence : Tween
{
    private readonly List<Entry> _entries = new();
    private float _length;
    private float _lastAppendStart;
    private float _cursor = -1f;

    private sealed record Entry(float Start, Tween? Tween, Action? Callback);

    public Sequence() : base(0f)
    {
        SetEase(Ease.Linear);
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

    protected override void Apply(float progress, int increment)
    {
        var time = progress * _length;
        if (time < _cursor) _cursor = -1f; // a new loop started: callbacks fire again
        foreach (var e in _entries)
        {
            if (IsKilled) return;
            if (e.Tween is { } tween)
            {
                var local = time - e.Start - tween.Delay;
                if (local >= 0f) tween.RenderInSequence(Math.Min(local, tween.LoopedDuration));
                else if (tween.HasStarted) tween.Render(0f, fireLoopCallbacks: false);
            }
            else if (e.Start > _cursor && e.Start <= time)
            {
                e.Callback!();
            }
        }
        _cursor = time;
    }
}
