namespace Engine.Tweening;

/// <summary>Where a tween reads its start value and writes every value: a getter and a setter, or static ones that are
/// handed a state object, which lets a caller start a tween without allocating a closure.</summary>
internal readonly struct TweenTarget<T>
{
    private readonly Func<T>? _getter;
    private readonly Action<T>? _setter;
    private readonly object? _state;
    private readonly Func<object, T>? _stateGetter;
    private readonly Action<object, T>? _stateSetter;

    public TweenTarget(Func<T>? getter, Action<T>? setter, object? state = null, Func<object, T>? stateGetter = null,
        Action<object, T>? stateSetter = null)
    {
        _getter = getter;
        _setter = setter;
        _state = state;
        _stateGetter = stateGetter;
        _stateSetter = stateSetter;
    }

    public static TweenTarget<T> WithState(object state, Func<object, T>? getter, Action<object, T> setter) =>
        new(null, null, state, getter, setter);

    public T Get() => _stateGetter != null ? _stateGetter(_state!) : _getter!();

    public void Set(T value)
    {
        if (_stateSetter != null) _stateSetter(_state!, value);
        else _setter!(value);
    }
}
