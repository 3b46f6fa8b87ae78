using Engine.Physics;
using Game.Code.Utilities;

namespace Project.Scripts.Game.Player.ObstacleCollisionHandlers;

/// <summary>Reports contacts with colliders on chosen layers, optionally only the first one.</summary>
public sealed class CollisionInteractionDetector(int detectionLayerMask, bool onlyOneDetection)
{
    private readonly int _detectionLayerMask = detectionLayerMask;
    private readonly bool _onlyOneDetection = onlyOneDetection;
    private bool _isActive = true;

    /// <summary>Whether contacts are reported.</summary>
    public bool IsActive => _isActive;

    /// <summary>Calls <paramref name="actionOnInteraction"/> with <paramref name="other"/> when active and the other's
    /// layer is in the mask; a single-use detector then goes inactive, whether or not there was an action.</summary>
    public void Detect(Collider other, Action<Collider>? actionOnInteraction)
    {
        if (!_isActive) return;
        if (!MyUtils.InsideLayerMask(other.GameObject, _detectionLayerMask)) return;
        actionOnInteraction?.Invoke(other);
        if (_onlyOneDetection) _isActive = false;
    }

    public void Activate() => _isActive = true;

    public void Deactivate() => _isActive = false;
}
