using System.Numerics;

namespace Engine.Tweening;

/// <summary>Moves a point along a polyline through fixed points at constant speed (linear segments, no smoothing).</summary>
public sealed class PathTween : Tween
{
    private readonly Action<Vector3> _setter;
    private readonly Vector3[] _points;
    private readonly float[] _cumulative;

    public PathTween(Action<Vector3> setter, IReadOnlyList<Vector3> points, float duration) : base(duration)
    {
        if (points.Count == 0) throw new ArgumentException("a path needs at least one point", nameof(points));
        _setter = setter;
        _points = points.ToArray();
        _cumulative = new float[_points.Length];
        for (var i = 1; i < _points.Length; i++)
            _cumulative[i] = _cumulative[i - 1] + Vector3.Distance(_points[i - 1], _points[i]);
    }

    public IReadOnlyList<Vector3> Points => _points;
    public float Length => _cumulative[^1];

    /// <summary>The point at <paramref name="progress"/> (0..1) of the path's length.</summary>
    public Vector3 PointAt(float progress)
    {
        var total = Length;
        if (total <= 0f || _points.Length == 1) return _points[^1];
        var distance = Math.Clamp(progress, 0f, 1f) * total;
        var i = 1;
        while (i < _points.Length - 1 && _cumulative[i] < distance) i++;
        var segment = _cumulative[i] - _cumulative[i - 1];
        var t = segment <= 0f ? 1f : (distance - _cumulative[i - 1]) / segment;
        return Vector3.Lerp(_points[i - 1], _points[i], t);
    }

    protected override void Apply(float progress, int increment) => _setter(PointAt(progress));
}
