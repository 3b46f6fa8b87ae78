using System.Numerics;
using Engine.Maths;

namespace Game.Code.Utilities;

/// <summary>Quadratic Bézier curves.</summary>
public static class Bezier
{
    /// <summary>The point at <paramref name="t"/> (clamped to [0, 1]) of the curve from <paramref name="p0"/> to
    /// <paramref name="p2"/> pulled towards <paramref name="p1"/>.</summary>
    public static Vector3 GetPoint(Vector3 p0, Vector3 p1, Vector3 p2, float t)
    {
        var a = Vec.Lerp(p0, p1, t);
        var b = Vec.Lerp(p1, p2, t);
        return Vec.Lerp(a, b, t);
    }
}
