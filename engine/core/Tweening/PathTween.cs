using System.Numerics;

namespace Engine.Tweening;

/// <summary>Moves a point along a polyline through fixed points at constant speed (linear segments, no smoothing).</summary>
public sealed class PathTween : Tween
{
    private TweenTarget<Vector3> _target;
    // copied from the caller's list; kept between lives of a recycled tween so that their storage is reused
    private readonly List<Vector3> _points = new();
    private readonly List<float> _cumulative = new();

    public PathTween(Action<Vector3> setter, IReadOnlyList<Vector3> points, float duration) : base(duration)
    {
        _target = new TweenTarget<Vector3>(null, setter);
        CopyPoints(points);
    }

    public PathTween(object state, Action<object, Vector3> setter, IReadOnlyList<Vector3> points, float duration) : base(duration)
    {
        _target = TweenTarget<Vector3>.WithState(state, null, setter);
        CopyPoints(points);
    }

    /// <summary>Starts a new life of a recycled tween, as the constructor would.</summary>
    internal PathTween Reset(Action<Vector3>? setter, object? state, Action<object, Vector3>? stateSetter,
        IReadOnlyList<Vector3> points, float duration)
    {
        // copied first: a bad path throws before the old life is wiped
        CopyPoints(points);
        Reuse(duration);
        _target = new TweenTarget<Vector3>(null, setter, state, null, stateSetter);
        return this;
    }

    internal override void Release()
    {
        base.Release();
        _target = default;
    }

    private void CopyPoints(IReadOnlyList<Vector3> points)
    {
        if (points.Count == 0) throw new ArgumentException("a path needs at least one point", nameof(points));
        _points.Clear();
        _cumulative.Clear();
        for (var i = 0; i < points.Count; i++)
        {
            _points.Add(points[i]);
            _cumulative.Add(i == 0 ? 0f : _cumulative[i - 1] + Vector3.Distance(points[i - 1], points[i]));
        }
    }

    public IReadOnlyList<Vector3> Points => _points;
    public float Length => _cumulative[^1];

    /// <summary>The point at <paramref name="progress"/> (0..1) of the path's length.</summary>
    public Vector3 PointAt(float progress)
    {
        var total = Length;
        if (total <= 0f || _points.Count == 1) return _points[^1];
        var distance = Math.Clamp(progress, 0f, 1f) * total;
        var i = 1;
        while (i < _points.Count - 1 && _cumulative[i] < distance) i++;
        var segment = _cumulative[i] - _cumulative[i - 1];
        var t = segment <= 0f ? 1f : (distance - _cumulative[i - 1]) / segment;
        return Vector3.Lerp(_points[i - 1], _points[i], t);
    }

    protected override void Apply(float progress, int increment)
    {
        var point = PointAt(progress);
        _target.Set(point);
    }
}
