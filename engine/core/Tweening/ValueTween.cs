namespace Engine.Tweening;

/// <summary>Tweens one value read and written through a getter and a setter.</summary>
public sealed class ValueTween<T> : Tween
{
    private readonly Func<T> _getter;
    private readonly Action<T> _setter;
    private readonly TweenMath<T> _math;
    private T _start = default!;
    private T _end;
    private bool _relative;
    private bool _captured;

    public ValueTween(Func<T> getter, Action<T> setter, T end, float duration, TweenMath<T> math) : base(duration)
    {
        _getter = getter;
        _setter = setter;
        _end = end;
        _math = math;
    }

    public T StartValue => _start;
    public T EndValue => _end;

    /// <summary>The end value is an offset from the value at the start.</summary>
    public ValueTween<T> SetRelative()
    {
        _relative = true;
        return this;
    }

    /// <summary>Turns the tween around: it goes from the given value, applied at once, to the current value.</summary>
    public ValueTween<T> From()
    {
        var current = _getter();
        var from = _relative ? _math.Add(current, _end) : _end;
        _start = from;
        _end = current;
        _captured = true;
        _setter(from);
        return this;
    }

    protected override void OnFirstRender()
    {
        if (_captured) return;
        _captured = true;
        _start = _getter();
        if (_relative) _end = _math.Add(_start, _end);
    }

    protected override void Apply(float progress, int increment)
    {
        var start = _start;
        if (increment > 0)
        {
            var change = _math.Subtract(_end, _start);
            for (var i = 0; i < increment; i++) start = _math.Add(start, change);
            _setter(_math.Lerp(start, _math.Add(start, change), progress));
            return;
        }
        _setter(_math.Lerp(start, _end, progress));
    }
}
