using System.Numerics;

namespace Engine.Physics;

/// <summary>What a ray cast hit.</summary>
/// <param name="Point">World position of the hit.</param>
/// <param name="Normal">Surface normal at the hit, pointing out of the collider.</param>
/// <param name="Collider">The collider hit.</param>
/// <param name="Distance">Distance from the ray's origin to <paramref name="Point"/>.</param>
public readonly record struct RaycastHit(Vector3 Point, Vector3 Normal, Collider Collider, float Distance)
{
    /// <summary>The body of the collider hit, or none for a static collider.</summary>
    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;

    /// <summary>The transform of the collider hit.</summary>
    public Transform Transform => Collider.Transform;
}
