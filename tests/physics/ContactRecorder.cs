using Engine;
using Engine.Physics;

namespace Tests.Physics;

/// <summary>Writes every physics callback its object receives into a shared journal, as "receiver:Kind:other", and
/// keeps a copy of each collision enter (the physics reuses the collision object after the callback).</summary>
public sealed class ContactRecorder : Component, ICollisionEnterHandler, ICollisionExitHandler, ITriggerEnterHandler, ITriggerExitHandler
{
    public List<string> Journal { get; set; } = new();
    public List<RecordedCollision> Enters { get; } = new();

    public void OnCollisionEnter(Collision collision)
    {
        Enters.Add(new RecordedCollision(collision.Collider, collision.Rigidbody, collision.Contacts.ToArray()));
        Journal.Add($"{Name}:CollisionEnter:{collision.Collider.Name}");
    }

    public void OnCollisionExit(Collision collision) => Journal.Add($"{Name}:CollisionExit:{collision.Collider.Name}");

    public void OnTriggerEnter(Collider other) => Journal.Add($"{Name}:TriggerEnter:{other.Name}");

    public void OnTriggerExit(Collider other) => Journal.Add($"{Name}:TriggerExit:{other.Name}");
}

/// <summary>What a collision callback was told, copied during the call.</summary>
public sealed record RecordedCollision(Collider Collider, Rigidbody? Rigidbody, ContactPoint[] Contacts)
{
    public ContactPoint GetContact(int index) => Contacts[index];
}
