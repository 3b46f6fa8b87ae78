using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Engine.Physics;

/// <summary>A collider's volume placed in its body's frame; it carries its collider so filters and contacts can
/// find it without a lookup.</summary>
internal sealed class ColliderShape(Collider collider, PhysicsBody body, RigidBodyShape shape, JVector offset, JMatrix rotation,
    System.Numerics.Vector3 scale, System.Numerics.Quaternion frameRotation)
    : TransformedShape(shape, offset, rotation)
{
    /// <summary>The collider's geometry version, object scale and rotation in the body's frame the shape was made for:
    /// while they stay, the shape can go back into its body when the collider returns.</summary>
    public int GeometryVersion { get; } = collider.GeometryVersion;
    public System.Numerics.Vector3 Scale { get; } = scale;
    public System.Numerics.Quaternion FrameRotation { get; } = frameRotation;

    public Collider Collider { get; } = collider;
    public PhysicsBody Owner { get; } = body;

    /// <summary>Where the collider's centre sits in the body's frame (before the centre of mass is taken off).</summary>
    public JVector FrameOffset { get; } = offset;

    public RigidBodyShape Volume { get; } = shape;

    /// <summary>After the body was placed directly: takes the new bounds and refits the broad phase only when they
    /// left the shape's leaf (a part that only turned within its box, or did not move, keeps it).</summary>
    /// <remarks>Leaves are kept as tight as the position setter makes them: Jitter's contacts depend on the pairs its
    /// broad phase holds, not only on where the shapes are, and leaves with room to spare changed the contacts thrown
    /// weapons got (recorded runs no longer replayed).</remarks>
    /// <summary>The bounds of a shape whose body rests outside Jitter's world, from the body's pose (Jitter keeps
    /// them only for shapes on its bodies).</summary>
    public void UpdateBoundsApart()
    {
        ref var data = ref Owner.Jitter.Data;
        CalculateBoundingBox(in data.Orientation, in data.Position, out var box);
        WorldBoundingBox = box;
    }

    /// <summary>A ray cast against the shape at its body's pose, as the broad phase casts against shapes on bodies.</summary>
    public bool RayCastApart(in JVector origin, in JVector direction, out JVector normal, out float lambda)
    {
        ref var data = ref Owner.Jitter.Data;
        var localDirection = JVector.ConjugatedTransform(direction, data.Orientation);
        var localOrigin = JVector.ConjugatedTransform(origin - data.Position, data.Orientation);
        var hit = LocalRayCast(in localOrigin, in localDirection, out normal, out lambda);
        normal = JVector.Transform(normal, data.Orientation);
        return hit;
    }

    public void Refit(DynamicTree tree)
    {
        UpdateWorldBoundingBox();
        var box = WorldBoundingBox;
        if (!tree.Nodes[((IDynamicTreeProxy)this).NodePtr].ExpandedBox.Contains(in box)) tree.Update(this);
    }
}
