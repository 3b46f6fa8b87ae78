using System.Numerics;
using Game.Code.Utilities;

namespace Game.View;

/// <summary>The curve a weapon would fly along: from where it leaves the hand, bent through a control point, to where
/// it lands.</summary>
public readonly record struct FlickCurve(Vector3 Start, Vector3 Control, Vector3 End)
{
    /// <summary>The point a share <paramref name="t"/> (0 to 1) along the curve.</summary>
    public Vector3 PointAt(float t) => Bezier.GetPoint(Start, Control, End, t);
}
