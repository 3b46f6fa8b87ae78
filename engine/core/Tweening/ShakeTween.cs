using System.Numerics;
using Engine.Maths;

namespace Engine.Tweening;

/// <summary>Shakes a position around its start value and ends back on it.</summary>
/// <remarks>The shake visits <c>vibrato × duration</c> random offsets; each new direction turns from the last by at most
/// <c>randomness</c> degrees, and with fade-out the offsets shrink to nothing by the end. With snapping every value
/// written is rounded to whole units.</remarks>
public sealed class ShakeTween : Tween
{
    private readonly Func<Vector3> _getter;
    private readonly Action<Vector3> _setter;
    private readonly Vector3 _strength;
    private readonly int _vibrato;
    private readonly float _randomness;
    private readonly bool _fadeOut;
    private readonly IRandomSource _random;
    private Vector3 _start;
    private Vector3[] _offsets = [];
    private bool _snapping;

    public ShakeTween(Func<Vector3> getter, Action<Vector3> setter, float duration, Vector3 strength, int vibrato,
        float randomness, bool fadeOut, IRandomSource random) : base(duration)
    {
        _getter = getter;
        _setter = setter;
        _strength = strength;
        _vibrato = Math.Max(1, vibrato);
        _randomness = Math.Clamp(randomness, 0f, 180f);
        _fadeOut = fadeOut;
        _random = random;
        SetEase(Ease.Linear);
    }

    public ShakeTween SetSnapping(bool snapping)
    {
        _snapping = snapping;
        return this;
    }

    protected override void OnFirstRender()
    {
        _start = _getter();
        var count = Math.Max(2, (int)MathF.Round(_vibrato * Duration));
        _offsets = new Vector3[count + 1];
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
            _setter(_snapping ? TweenMath.Snap(_start) : _start);
            return;
        }
        var scaled = progress * (_offsets.Length - 1);
        var i = (int)scaled;
        var from = i == 0 ? Vector3.Zero : _offsets[i - 1];
        var to = _offsets[i];
        var position = _start + Vector3.Lerp(from, to, scaled - i);
        _setter(_snapping ? TweenMath.Snap(position) : position);
    }
}
