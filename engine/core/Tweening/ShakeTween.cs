using System.Numerics;
using Engine.Maths;

namespace Engine.Tweening;

/// <summary>Shakes a position around its start value and ends back on it.</summary>
/// <remarks>The shake visits <c>vibrato × duration</c> random offsets; each new direction turns from the last by at most
/// <c>randomness</c> degrees, and with fade-out the offsets shrink to nothing by the end. With snapping every value
/// written is rounded to whole units.</remarks>
public sealed class ShakeTween : Tween
{
    private TweenTarget<Vector3> _target;
    private Vector3 _strength;
    private int _vibrato;
    private float _randomness;
    private bool _fadeOut;
    private IRandomSource _random;
    private Vector3 _start;
    // grown as needed and kept between lives of a recycled tween; the first _offsetCount entries are this shake's
    private Vector3[] _offsets = [];
    private int _offsetCount;
    private bool _snapping;

    public ShakeTween(Func<Vector3> getter, Action<Vector3> setter, float duration, Vector3 strength, int vibrato,
        float randomness, bool fadeOut, IRandomSource random) : base(duration)
    {
        _target = new TweenTarget<Vector3>(getter, setter);
        _random = random;
        Configure(strength, vibrato, randomness, fadeOut);
    }

    public ShakeTween(object state, Func<object, Vector3> getter, Action<object, Vector3> setter, float duration, Vector3 strength,
        int vibrato, float randomness, bool fadeOut, IRandomSource random) : base(duration)
    {
        _target = TweenTarget<Vector3>.WithState(state, getter, setter);
        _random = random;
        Configure(strength, vibrato, randomness, fadeOut);
    }

    /// <summary>Starts a new life of a recycled tween, as the constructor would.</summary>
    internal ShakeTween Reset(Func<Vector3>? getter, Action<Vector3>? setter, object? state, Func<object, Vector3>? stateGetter,
        Action<object, Vector3>? stateSetter, float duration, Vector3 strength, int vibrato, float randomness, bool fadeOut,
        IRandomSource random)
    {
        Reuse(duration);
        _target = new TweenTarget<Vector3>(getter, setter, state, stateGetter, stateSetter);
        _random = random;
        _start = default;
        _offsetCount = 0;
        _snapping = false;
        Configure(strength, vibrato, randomness, fadeOut);
        return this;
    }

    private void Configure(Vector3 strength, int vibrato, float randomness, bool fadeOut)
    {
        _strength = strength;
        _vibrato = Math.Max(1, vibrato);
        _randomness = Math.Clamp(randomness, 0f, 180f);
        _fadeOut = fadeOut;
        SetEase(Ease.Linear);
    }

    internal override void Release()
    {
        base.Release();
        _target = default;
    }

    private void Set(Vector3 value)
    {
        _target.Set(value);
    }

    public ShakeTween SetSnapping(bool snapping)
    {
        _snapping = snapping;
        return this;
    }

    protected override void OnFirstRender()
    {
        _start = _target.Get();
        var count = Math.Max(2, (int)MathF.Round(_vibrato * Duration));
        if (_offsets.Length < count + 1) _offsets = new Vector3[count + 1];
        _offsetCount = count + 1;
        var direction = Vec.Normalized(_random.InsideUnitSphere());
        if (direction == Vector3.Zero) direction = Vector3.UnitX;
        for (var i = 0; i < count; i++)
        {
            var fade = _fadeOut ? 1f - (float)i / count : 1f;
            // turn the previous direction around a random axis, roughly opposite so the shake swings back and forth
            var axis = Vec.Normalized(Vector3.Cross(direction, _random.InsideUnitSphere()));
            var turn = 180f - _random.Range(0f, _randomness);
            if (axis != Vector3.Zero) direction = Vector3.Transform(direction, Quat.AngleAxis(turn, axis));
            _offsets[i] = direction * _strength * fade;
        }
        _offsets[count] = Vector3.Zero;
    }

    protected override void Apply(float progress, int increment)
    {
        if (progress >= 1f)
        {
            Set(_snapping ? TweenMath.Snap(_start) : _start);
            return;
        }
        var scaled = progress * (_offsetCount - 1);
        var i = (int)scaled;
        var from = i == 0 ? Vector3.Zero : _offsets[i - 1];
        var to = _offsets[i];
        var position = _start + Vector3.Lerp(from, to, scaled - i);
        Set(_snapping ? TweenMath.Snap(position) : position);
    }
}
