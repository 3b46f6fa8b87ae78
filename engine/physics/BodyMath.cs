using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Engine.Physics;

/// <summary>Small pieces of rigid-body arithmetic the bodies share.</summary>
internal static class BodyMath
{
    /// <summary>The angular velocity that turns <paramref name="from"/> into <paramref name="to"/> in <paramref name="dt"/>
    /// seconds, the short way round.</summary>
    public static Vector3 AngularVelocityBetween(Quaternion from, Quaternion to, float dt)
    {
        var delta = Quaternion.Normalize(to * Quaternion.Conjugate(from));
        if (delta.W < 0) delta = -delta;
        var sinHalf = new Vector3(delta.X, delta.Y, delta.Z);
        var sinLength = sinHalf.Length();
        var angle = 2f * MathF.Atan2(sinLength, delta.W);
        return sinLength > 1e-9f ? sinHalf / sinLength * (angle / dt) : Vector3.Zero;
    }

    /// <summary><paramref name="omega"/> shortened to at most <paramref name="max"/>.</summary>
    public static Vector3 ClampLength(Vector3 omega, float max)
    {
        var speedSquared = omega.LengthSquared();
        return speedSquared > max * max ? omega * (max / MathF.Sqrt(speedSquared)) : omega;
    }

    /// <summary>The mass-weighted centre of the shapes, in the body's frame.</summary>
    public static Vector3 CenterOfMass(List<ColliderShape> shapes)
    {
        var totalMass = 0f;
        var weighted = Vector3.Zero;
        foreach (var shape in shapes)
        {
            shape.Volume.CalculateMassInertia(out _, out _, out var mass);
            totalMass += mass;
            weighted += (Vector3)shape.FrameOffset * mass;
        }
        return totalMass > 0 ? weighted / totalMass : Vector3.Zero;
    }

    /// <summary>The body's world inverse inertia times <paramref name="v"/>.</summary>
    public static Vector3 ApplyInverseInertia(RigidBody body, Vector3 v)
    {
        var orientation = body.Orientation;
        JVector world = v;
        var local = JVector.ConjugatedTransform(world, orientation);
        var inverseInertia = body.InverseInertia;
        local = JVector.Transform(local, inverseInertia);
        return JVector.Transform(local, orientation);
    }
}
