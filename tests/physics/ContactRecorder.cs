using Engine;
using Engine.Physics;

namespace Tests.Physics;

/// <summary>Writes every physics callback its object receives into a shared journal, as "receiver:Kind:other".</summary>
public sealed class ContactRecorder : Component, ICollisionEnterHandler, ICollisionExitHandler, ITriggerEnterHandler, ITriggerExitHandler
{
    public List<string> Journal { get; set; } = new();
    public List<Collision> Enters { get; } = new();

    public void OnCollisionEnter(Collision collision)
    {
        Enters.Add(collision);
        Journal.Add($"{Name}:CollisionEnter:{collision.Collider.Name}");
    }

    public void OnCollisionExit(Collision collision) => Journal.Add($"{Name}:CollisionExit:{collision.Collider.Name}");

    public void OnTriggerEnter(Collider other) => Journal.Add($"{Name}:TriggerEnter:{other.Name}");

    public void OnTriggerExit(Collider other) => Journal.Add($"{Name}:TriggerExit:{other.Name}");
}
