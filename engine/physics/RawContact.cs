using System.Numerics;

namespace Engine.Physics;

/// <summary>A contact point between colliders A and B of an event: a point on each, the normal from A towards B,
/// and the penetration (positive while they overlap).</summary>
internal readonly record struct RawContact(Vector3 PointOnA, Vector3 PointOnB, Vector3 Normal, float Penetration)
{
    /// <summary>The same contact with A and B swapped.</summary>
    public RawContact Swapped => new(PointOnB, PointOnA, -Normal, Penetration);
}
