using Engine.Physics;

namespace Project.Scripts.Game.NPC;

/// <summary>Reports colliders on the chosen layers entering its object's trigger or touching its object.</summary>
public sealed class CollisionDetector : CollisionLayerDetectorBase, ITriggerEnterHandler, ICollisionEnterHandler
{
    private readonly Action<Collider> _raiseCollisionEnter;
    private readonly Action<Collider> _raiseTriggerEnter;

    public CollisionDetector()
    {
        _raiseCollisionEnter = other => OnCollisionEnterDetected?.Invoke(other);
        _raiseTriggerEnter = other => OnTriggerEnterDetected?.Invoke(other);
    }

    /// <summary>Carries the other object's collider.</summary>
    public event Action<Collider>? OnCollisionEnterDetected;

    /// <summary>Carries the collider that entered.</summary>
    public event Action<Collider>? OnTriggerEnterDetected;

    public void OnTriggerEnter(Collider other) => TriggerDetector.Detect(other, _raiseTriggerEnter);

    public void OnCollisionEnter(Collision collision) => CollisionDetect.Detect(collision.Collider, _raiseCollisionEnter);
}
