using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Physics;
using Game.Code.Utilities;

namespace Game.Code.Gameplay;

/// <summary>A detachable piece of a monster's model: posed by the animator while the monster lives, a free rigid body
/// once the monster falls apart. Every enable puts it back where it was authored, physics off.</summary>
public sealed class MonsterBodyPart : Component
{
    private Animator? _animator;
    private Rigidbody? _rigidbody;
    private Vector3 _originalPosition;
    private Vector3 _originalScale;
    private Quaternion _originalRotation;

    public Rigidbody? Rigidbody => _rigidbody;

    protected override void Awake()
    {
        var monster = GetComponentInParent<Monster>(includeInactive: true);
        _animator = monster?.GameObject.GetComponentInChildren<Animator>(includeInactive: true);
        _rigidbody = GetComponent<Rigidbody>();
        _originalPosition = Transform.LocalPosition;
        _originalScale = Transform.LocalScale;
        _originalRotation = Transform.LocalRotation;
    }

    protected override void OnEnable()
    {
        ResetPosition();
        ResetScale();
        ResetRotation();
        DisablePhysics();
    }

    public void EnablePhysics()
    {
        if (_animator != null) _animator.Enabled = false;
        if (_rigidbody == null) return;
        _rigidbody.IsKinematic = false;
        _rigidbody.Stop();
    }

    public void DisablePhysics()
    {
        if (_animator != null) _animator.Enabled = true;
        if (_rigidbody != null) _rigidbody.IsKinematic = true;
    }

    public void ResetPosition() => Transform.LocalPosition = _originalPosition;

    public void ResetScale() => Transform.LocalScale = _originalScale;

    public void ResetRotation() => Transform.LocalRotation = _originalRotation;
}
