namespace Engine.Physics;

/// <summary>A contact between two colliders, as seen by one of them: what it touched and where.</summary>
/// <remarks>A compound body gets one collision per pair of touching colliders, so
/// <see cref="ContactPoint.ThisCollider"/> tells its parts apart. An exit carries no contact points.
/// The physics reuses one collision (and its contact arrays) for every callback, so a handler reads it during the
/// call and copies what it wants to keep: callbacks allocate nothing.</remarks>
public sealed class Collision
{
    private ContactPoint[] _contacts = [];

    internal Collision() => Collider = null!;

    internal void Set(Collider collider, Rigidbody? rigidbody, ContactPoint[] contacts)
    {
        Collider = collider;
        Rigidbody = rigidbody;
        _contacts = contacts;
    }

    /// <summary>The other collider.</summary>
    public Collider Collider { get; private set; }

    /// <summary>The other collider's body, or none for a static collider.</summary>
    public Rigidbody? Rigidbody { get; private set; }

    /// <summary>The other party's object: its body's object, or the collider's own object when it has no body.</summary>
    public GameObject GameObject => Rigidbody?.GameObject ?? Collider.GameObject;

    /// <summary>The transform of <see cref="GameObject"/>.</summary>
    public Transform Transform => GameObject.Transform;

    /// <summary>The contact points, seen from the receiving collider; empty for an exit.</summary>
    public IReadOnlyList<ContactPoint> Contacts => _contacts;

    public int ContactCount => _contacts.Length;

    /// <summary>Contact point <paramref name="index"/>; the first one is the deepest Jitter reported.</summary>
    public ContactPoint GetContact(int index) => _contacts[index];
}
