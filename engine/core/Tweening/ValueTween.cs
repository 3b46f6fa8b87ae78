namespace Engine.Tweening;

/// <summary>Tweens one value read and written through a getter and a setter.</summary>
/// <remarks>The getter and setter are either plain delegates or delegates handed a state object, so that code tweening
/// many objects can pass static lambdas and allocate nothing per tween.</remarks>
public sealed class ValueTween<T> : Tween
{
    private TweenTarget<T> _target;
    private TweenMath<T> _math;
    private T _start = default!;
    private T _end;
    private bool _relative;
    private bool _captured;

    public ValueTween(Func<T> getter, Action<T> setter, T end, float duration, TweenMath<T> math) : base(duration)
    {
        _target = new TweenTarget<T>(getter, setter);
        _end = end;
        _math = math;
    }

    public ValueTween(object state, Func<object, T> getter, Action<object, T> setter, T end, float duration, TweenMath<T> math)
        : base(duration)
    {
        _target = TweenTarget<T>.WithState(state, getter, setter);
        _end = end;
        _math = math;
    }

    /// <summary>Starts a new life of a recycled tween, as the constructor would.</summary>
    internal ValueTween<T> Reset(Func<T>? getter, Action<T>? setter, object? state, Func<object, T>? stateGetter,
        Action<object, T>? stateSetter, T end, float duration, TweenMath<T> math)
    {
        Reuse(duration);
        _target = new TweenTarget<T>(getter, setter, state, stateGetter, stateSetter);
        _math = math;
        _start = default!;
        _end = end;
        _relative = false;
        _captured = false;
        return this;
    }

    internal override void Release()
    {
        base.Release();
        _target = default;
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
        var current = _target.Get();
        var from = _relative ? _math.Add(current, _end) : _end;
        _start = from;
        _end = current;
        _captured = true;
        _target.Set(from);
        return this;
    }

    protected override void OnFirstRender()
    {
        if (_captured) return;
        _captured = true;
        _start = _target.Get();
        if (_relative) _end = _math.Add(_start, _end);
    }

    protected override void Apply(float progress, int increment)
    {
        var start = _start;
        if (increment > 0)
        {
            var change = _math.Subtract(_end, _start);
            for (var i = 0; i < increment; i++) start = _math.Add(start, change);
            _target.Set(_math.Lerp(start, _math.Add(start, change), progress));
            return;
        }
        _target.Set(_math.Lerp(start, _end, progress));
    }
}
