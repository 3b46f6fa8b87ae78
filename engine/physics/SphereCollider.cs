/*
 * Derives a world-space sphere from one local radius and the object's scale, for both the
 * simulated shape and closest-point queries; a new radius takes effect through Rebuild.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Engine.Physics;

/// <summary>A sphere collider; the radius grows with the largest axis of the object's scale.</summary>
public sealed class SphereCollider : Collider
{
    private float _radius = 0.5f;

    /// <summary>Radius before the object's scale.</summary>
    public float Radius
    {
        get => _radius;
        set
        {
            if (value <= 0) throw new ArgumentOutOfRangeException(nameof(value), value, "a sphere's radius is positive");
            _radius = value;
            Rebuild();
        }
    }

    internal float WorldRadius => _radius * MaxAbs(Transform.LossyScale);

    /// <summary>
    /// Absolute values keep mirrored scales positive: scale (1, -3, 2) gives 3, so radius 0.5
    /// becomes 1.5.
    /// </summary>
    internal static float MaxAbs(Vector3 v) => MathF.Max(MathF.Abs(v.X), MathF.Max(MathF.Abs(v.Y), MathF.Abs(v.Z)));

    /// <summary>
    /// The floor keeps the shape's radius above zero when the scale is zero.
    /// </summary>
    internal override RigidBodyShape CreateShape(Vector3 scale) => new SphereShape(MathF.Max(_radius * MaxAbs(scale), 1e-4f));

    public override Vector3 ClosestPoint(Vector3 point)
    {
        var center = WorldCenter;
        var offset = point - center;
        var radius = WorldRadius;
        var distance = offset.Length();
        // Inside points return unchanged, which also avoids dividing by zero at the centre.
        return distance <= radius ? point : center + offset * (radius / distance);
    }
}
