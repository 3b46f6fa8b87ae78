/*
 * Vector helpers that guard their divisions against degenerate input: near-zero lengths lead to a
 * zero vector, a plain lerp, a zero angle or the unchanged input. Slerp relies on Lerp and
 * Normalized for its special cases, and Angle converts its result to degrees. No state is kept
 * between calls.
 */
using System.Numerics;

namespace Engine.Maths;

/// <summary>Vector helpers with the game's conventions: normalising a zero vector gives zero, never NaN.</summary>
public static class Vec
{
    public static Vector3 Normalized(Vector3 v)
    {
        var length = v.Length();
        // Lengths up to 1e-5 count as zero, so a tiny but nonzero vector also loses its direction.
        return length > 1e-5f ? v / length : Vector3.Zero;
    }

    public static Vector2 Normalized(Vector2 v)
    {
        var length = v.Length();
        return length > 1e-5f ? v / length : Vector2.Zero;
    }

    /// <summary>Interpolation with t clamped to [0, 1].</summary>
    public static Vector3 Lerp(Vector3 a, Vector3 b, float t) => a + (b - a) * Math.Clamp(t, 0f, 1f);

    public static Vector2 Lerp(Vector2 a, Vector2 b, float t) => a + (b - a) * Math.Clamp(t, 0f, 1f);

    public static Vector3 LerpUnclamped(Vector3 a, Vector3 b, float t) => a + (b - a) * t;

    /// <summary>Spherical interpolation of positions: the direction turns from a to b while the length is lerped.</summary>
    public static Vector3 Slerp(Vector3 a, Vector3 b, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        var la = a.Length();
        var lb = b.Length();
        // A near-zero end has no direction to turn from or to, so the positions are blended in a
        // straight line.
        if (la < 1e-6f || lb < 1e-6f) return Lerp(a, b, t);
        var da = a / la;
        var db = b / lb;
        // Rounding can push the dot product just past 1, where Acos would give NaN.
        var dot = Math.Clamp(Vector3.Dot(da, db), -1f, 1f);
        var theta = MathF.Acos(dot) * t;
        // The part of db perpendicular to da; once normalised, it spans the turning plane with da.
        // From (1, 0, 0) to (0, 3, 0) at t 0.5, theta is 45 degrees and the length 2, giving about
        // (1.41, 1.41, 0).
        var relative = db - da * dot;
        Vector3 dir;
        if (relative.LengthSquared() < 1e-12f)
        {
            if (dot > 0) dir = da;
            else
            {
                // opposite directions: turn about any perpendicular axis
                var axis = Normalized(Vector3.Cross(da, MathF.Abs(da.Y) < 0.99f ? Vector3.UnitY : Vector3.UnitX));
                dir = Vector3.Transform(da, Quaternion.CreateFromAxisAngle(axis, MathF.PI * t));
            }
        }
        else dir = da * MathF.Cos(theta) + Vector3.Normalize(relative) * MathF.Sin(theta);
        return dir * (la + (lb - la) * t);
    }

    public static Vector3 MoveTowards(Vector3 current, Vector3 target, float maxDelta)
    {
        var delta = target - current;
        var distance = delta.Length();
        // The first test prevents overshoot; the second avoids dividing by zero when maxDelta is
        // negative, which otherwise moves away from the target.
        return distance <= maxDelta || distance == 0 ? target : current + delta / distance * maxDelta;
    }

    /// <summary>Unsigned angle in degrees between two directions (0 when either is zero).</summary>
    public static float Angle(Vector3 a, Vector3 b)
    {
        var denominator = MathF.Sqrt(a.LengthSquared() * b.LengthSquared());
        if (denominator < 1e-15f) return 0f;
        return MathF.Acos(Math.Clamp(Vector3.Dot(a, b) / denominator, -1f, 1f)) * Quat.Rad2Deg;
    }

    public static Vector3 ProjectOnPlane(Vector3 v, Vector3 normal)
    {
        var n2 = normal.LengthSquared();
        // Dividing by the squared length lets the normal have any scale: (1, 2, 0) with normal (0,
        // 2, 0) gives (1, 0, 0).
        return n2 < 1e-12f ? v : v - normal * (Vector3.Dot(v, normal) / n2);
    }

    public static Vector3 ClampMagnitude(Vector3 v, float max)
    {
        var l2 = v.LengthSquared();
        // Comparing squares leaves the square root to vectors that need shortening.
        return l2 > max * max ? v / MathF.Sqrt(l2) * max : v;
    }
}
