using Engine.Physics;

namespace Project.Scripts.Game.NPC;

/// <summary>Reports colliders on the chosen layers leaving its object's trigger or ending a contact with its object.</summary>
public sealed class CollisionExitDetector : CollisionLayerDetectorBase, ITriggerExitHandler, ICollisionExitHandler
{
    private readonly Action<Collider> _raiseCollisionExit;
    private readonly Action<Collider> _raiseTriggerExit;

    public CollisionExitDetector()
    {
        _raiseCollisionExit = other => OnCollisionExitDetected?.Invoke(other);
        _raiseTriggerExit = other => OnTriggerExitDetected?.Invoke(other);
    }

    /// <summary>Carries the other object's collider.</summary>
    public event Action<Collider>? OnCollisionExitDetected;

    /// <summary>Carries the collider that left.</summary>
    public event Action<Collider>? OnTriggerExitDetected;

    public void OnTriggerExit(Collider other) => TriggerDetector.Detect(other, _raiseTriggerExit);

    public void OnCollisionExit(Collision collision) => CollisionDetect.Detect(collision.Collider, _raiseCollisionExit);
}
