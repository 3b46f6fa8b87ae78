/*
 * Each written position is computed from the start, the end and the progress alone, so nothing
 * accumulates between renders. The start is read through the target on the first render, after
 * which Apply writes back through the same target. Reset refills a recycled instance, and Release
 * lets go of its target.
 */
using System.Numerics;

namespace Engine.Tweening;

/// <summary>Moves a position to an end point while hopping: <c>jumps</c> parabolic arcs of height <c>power</c>; with
/// snapping every value written is rounded to whole units.</summary>
public sealed class JumpTween : Tween
{
    private TweenTarget<Vector3> _target;
    private Vector3 _end;
    private float _power;
    private int _jumps;
    private Vector3 _start;
    private bool _snapping;

    public JumpTween(Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float power, int jumps, float duration) : base(duration)
    {
        _target = new TweenTarget<Vector3>(getter, setter);
        _end = end;
        _power = power;
        // At least one: with 0 the phase would stay 0 and no hop would show.
        _jumps = Math.Max(1, jumps);
    }

    public JumpTween(object state, Func<object, Vector3> getter, Action<object, Vector3> setter, Vector3 end, float power,
        int jumps, float duration) : base(duration)
    {
        _target = TweenTarget<Vector3>.WithState(state, getter, setter);
        _end = end;
        _power = power;
        _jumps = Math.Max(1, jumps);
    }

    /// <summary>Starts a new life of a recycled tween, as the constructor would.</summary>
    internal JumpTween Reset(Func<Vector3>? getter, Action<Vector3>? setter, object? state, Func<object, Vector3>? stateGetter,
        Action<object, Vector3>? stateSetter, Vector3 end, float power, int jumps, float duration)
    {
        Reuse(duration);
        _target = new TweenTarget<Vector3>(getter, setter, state, stateGetter, stateSetter);
        _end = end;
        _power = power;
        _jumps = Math.Max(1, jumps);
        _start = default;
        // Cleared because SetSnapping in an earlier life would otherwise carry over.
        _snapping = false;
        return this;
    }

    internal override void Release()
    {
        base.Release();
        // Drops the delegates and state object, so an idle tween does not keep them alive.
        _target = default;
    }

    public JumpTween SetSnapping(bool snapping)
    {
        _snapping = snapping;
        return this;
    }

    protected override void OnFirstRender() => _start = _target.Get();

    protected override void Apply(float progress, int increment)
    {
        var position = Vector3.Lerp(_start, _end, progress);
        var phase = progress * _jumps;
        var within = phase - MathF.Floor(phase);
        if (progress >= 1f) within = 0f;
        // The factor 4 makes the peak equal the power: with 2 jumps, progress 0.25 gives phase
        // 0.5, and 4 * 0.5 * 0.5 = 1.
        position.Y += _power * 4f * within * (1f - within);
        position = _snapping ? TweenMath.Snap(position) : position;
        _target.Set(position);
    }
}
