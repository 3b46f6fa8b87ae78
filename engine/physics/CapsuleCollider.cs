using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Engine.Physics;

/// <summary>A capsule collider: <see cref="Height"/> is the full length including both caps, along
/// <see cref="Direction"/>.</summary>
public sealed class CapsuleCollider : Collider
{
    private float _radius = 0.5f;
    private float _height = 2f;
    private CapsuleDirection _direction = CapsuleDirection.Y;

    /// <summary>Radius of the caps and the shaft, before the object's scale.</summary>
    public float Radius
    {
        get => _radius;
        set
        {
            if (value <= 0) throw new ArgumentOutOfRangeException(nameof(value), value, "a capsule's radius is positive");
            _radius = value;
            Rebuild();
        }
    }

    /// <summary>Full length from cap to cap; a height under twice the radius gives a sphere.</summary>
    public float Height
    {
        get => _height;
        set
        {
            if (value < 0) throw new ArgumentOutOfRangeException(nameof(value), value, "a capsule's height is never negative");
            _height = value;
            Rebuild();
        }
    }

    /// <summary>The local axis the capsule lies along (Y by default).</summary>
    public CapsuleDirection Direction
    {
        get => _direction;
        set
        {
            _direction = value;
            Rebuild();
        }
    }

    internal override Quaternion ShapeRotation => _direction switch
    {
        CapsuleDirection.X => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2),
        CapsuleDirection.Z => Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2),
        _ => Quaternion.Identity,
    };

    /// <summary>World radius and the length of the straight part between the caps' centres.</summary>
    internal (float Radius, float Length) WorldDimensions(Vector3 scale)
    {
        scale = Vector3.Abs(scale);
        var (axis, a, b) = _direction switch
        {
            CapsuleDirection.X => (scale.X, scale.Y, scale.Z),
            CapsuleDirection.Z => (scale.Z, scale.X, scale.Y),
            _ => (scale.Y, scale.X, scale.Z),
        };
        var radius = MathF.Max(_radius * MathF.Max(a, b), 1e-4f);
        var length = MathF.Max(_height * axis - 2 * radius, 0f);
        return (radius, length);
    }

    internal override RigidBodyShape CreateShape(Vector3 scale)
    {
        var (radius, length) = WorldDimensions(scale);
        return new CapsuleShape(radius, length);
    }

    public override Vector3 ClosestPoint(Vector3 point)
    {
        var (radius, length) = WorldDimensions(Transform.LossyScale);
        var center = WorldCenter;
        var axis = Vector3.Transform(Vector3.UnitY, WorldShapeRotation);
        var along = Math.Clamp(Vector3.Dot(point - center, axis), -length / 2, length / 2);
        var onSegment = center + axis * along;
        var offset = point - onSegment;
        var distance = offset.Length();
        return distance <= radius ? point : onSegment + offset * (radius / distance);
    }
}
