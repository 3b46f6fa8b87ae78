using System.Numerics;

namespace Engine.Physics;

/// <summary>One point of a contact, seen from one of the two colliders.</summary>
/// <param name="Point">World position of the contact.</param>
/// <param name="Normal">Unit normal pointing from the other collider towards this one.</param>
/// <param name="ThisCollider">The collider of the component receiving the contact.</param>
/// <param name="OtherCollider">The collider it touched.</param>
/// <param name="Separation">Distance between the surfaces at the point; negative while they overlap.</param>
public readonly record struct ContactPoint(Vector3 Point, Vector3 Normal, Collider ThisCollider, Collider OtherCollider, float Separation);
