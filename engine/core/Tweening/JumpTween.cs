using System.Numerics;

namespace Engine.Tweening;

/// <summary>Moves a position to an end point while hopping: <c>jumps</c> parabolic arcs of height <c>power</c>; with
/// snapping every value written is rounded to whole units.</summary>
public sealed class JumpTween : Tween
{
    private readonly Func<Vector3> _getter;
    private readonly Action<Vector3> _setter;
    private readonly Vector3 _end;
    private readonly float _power;
    private readonly int _jumps;
    private Vector3 _start;
    private bool _snapping;

    public JumpTween(Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float power, int jumps, float duration) : base(duration)
    {
        _getter = getter;
        _setter = setter;
        _end = end;
        _power = power;
        _jumps = Math.Max(1, jumps);
    }

    public JumpTween SetSnapping(bool snapping)
    {
        _snapping = snapping;
        return this;
    }

    protected override void OnFirstRender() => _start = _getter();

    protected override void Apply(float progress, int increment)
    {
        var position = Vector3.Lerp(_start, _end, progress);
        var phase = progress * _jumps;
        var within = phase - MathF.Floor(phase);
        if (progress >= 1f) within = 0f;
        position.Y += _power * 4f * within * (1f - within);
        _setter(_snapping ? TweenMath.Snap(position) : position);
    }
}
