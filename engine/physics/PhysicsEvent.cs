namespace Engine.Physics;

/// <summary>One callback due: a pair of colliders (for triggers, A is the trigger), their bodies as they were when the
/// event arose, and for a collision enter its contact points.</summary>
internal readonly record struct PhysicsEvent(
    PhysicsEventKind Kind, Collider A, Collider B, Rigidbody? BodyA, Rigidbody? BodyB, RawContactList Contacts)
{
    public long Key => PairKey.Of(A, B);
}
