namespace Engine.Physics;

/// <summary>Two colliders in touch (A has the lower serial, except for triggers where A is the trigger) and how
/// the touch was found: by Jitter's own contacts, or by our overlap pass for two non-dynamic bodies.</summary>
internal struct ColliderPair(Collider a, Collider b, bool native)
{
    public Collider A = a;
    public Collider B = b;
    public bool Native = native;

    /// <summary>For a pair the overlap pass just found: where they touched (at the moment of impact for a sweep).</summary>
    public RawContact Contact;

    /// <summary>For a pair the overlap pass found resting in touch: the shapes to work its contact out from, in the
    /// order they were tested, and whether that order is B then A. Cleared once the contact is known.</summary>
    public (ColliderShape Mover, ColliderShape Other, bool Swapped)? Touching;
    public readonly long Key => PairKey.Of(A, B);

    public readonly bool Contains(Collider c) => A == c || B == c;
}
