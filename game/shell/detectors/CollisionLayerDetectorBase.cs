using Engine;
using Project.Scripts.Game.Player.ObstacleCollisionHandlers;

namespace Project.Scripts.Game.NPC;

/// <summary>Base of the components that report trigger and collision contacts of their object with colliders on
/// chosen layers. Each side (trigger, collision) has its own detector, made on first use.</summary>
public abstract class CollisionLayerDetectorBase : Component
{
    internal int _layerToDetect;
    internal bool _onlyOnce = true;

    private CollisionInteractionDetector? _triggerDetector;
    private CollisionInteractionDetector? _collisionDetect;
    private bool _isActive;

    /// <summary>The state last set by <see cref="Activate"/> or <see cref="Deactivate"/>; reported only.</summary>
    public bool IsActive => _isActive;

    public CollisionInteractionDetector TriggerDetector => _triggerDetector ??= new CollisionInteractionDetector(_layerToDetect, _onlyOnce);

    public CollisionInteractionDetector CollisionDetect => _collisionDetect ??= new CollisionInteractionDetector(_layerToDetect, _onlyOnce);

    protected override void Awake() => _isActive = true;

    /// <summary>Detects <paramref name="layerMask"/> from now on, with both detectors fresh and active (whatever
    /// <see cref="Deactivate"/> said; <see cref="IsActive"/> is left as it was).</summary>
    public void OverrideLayer(int layerMask)
    {
        _layerToDetect = layerMask;
        _triggerDetector = new CollisionInteractionDetector(_layerToDetect, _onlyOnce);
        _collisionDetect = new CollisionInteractionDetector(_layerToDetect, _onlyOnce);
    }

    public void Activate()
    {
        TriggerDetector.Activate();
        CollisionDetect.Activate();
        _isActive = true;
    }

    public void Deactivate()
    {
        TriggerDetector.Deactivate();
        CollisionDetect.Deactivate();
        _isActive = false;
    }
}
