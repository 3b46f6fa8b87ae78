using System.Numerics;
using Game.Code.Utilities;

namespace Game.Code.Gameplay;

/// <summary>The curve a thrown weapon flies along: from where it leaves the hand, bent through a control point, to
/// where it comes down.</summary>
public readonly record struct ThrowPath(Vector3 Start, Vector3 Control, Vector3 End)
{
    /// <summary>The point a share <paramref name="t"/> (0 to 1) along the curve.</summary>
    public Vector3 PointAt(float t) => Bezier.GetPoint(Start, Control, End, t);
}
