using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Engine.Physics;

/// <summary>A box collider: <see cref="Size"/> is the full extent along the object's local axes.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _size = Vector3.One;

    /// <summary>Full extent of the box along the object's local axes, before the object's scale.</summary>
    public Vector3 Size
    {
        get => _size;
        set
        {
            if (value.X <= 0 || value.Y <= 0 || value.Z <= 0)
                throw new ArgumentOutOfRangeException(nameof(value), value, "a box's size is positive on every axis");
            _size = value;
            Rebuild();
        }
    }

    internal Vector3 WorldHalfExtents => Vector3.Abs(_size * Transform.LossyScale) * 0.5f;

    internal override RigidBodyShape CreateShape(Vector3 scale) =>
        new BoxShape(Vector3.Max(Vector3.Abs(_size * scale), new Vector3(1e-4f)));

    public override Vector3 ClosestPoint(Vector3 point)
    {
        var center = WorldCenter;
        var rotation = Transform.Rotation;
        var local = Vector3.Transform(point - center, Quaternion.Conjugate(rotation));
        var half = WorldHalfExtents;
        var clamped = Vector3.Clamp(local, -half, half);
        return center + Vector3.Transform(clamped, rotation);
    }
}
