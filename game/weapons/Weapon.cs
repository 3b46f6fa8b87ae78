using System.Numerics;
using Engine;
using Engine.Physics;

namespace Game.Code.Gameplay;

/// <summary>Called once per weapon life, when its first collision has been handled.</summary>
public delegate void WeaponCollisionDelegate(Weapon weapon, ContactPoint contact, bool hitMonster);

/// <summary>A throwable weapon: charged while spun in the hand, thrown along a path, and on its first contact runs its
/// collision and hit behaviours and tells its listeners.</summary>
public class Weapon : Component
{
    internal WeaponSettings _settings = new();
    internal CollisionBehaviour[] _environmentCollision = [];
    internal CollisionBehaviour[] _monsterCollision = [];
    internal HitBehaviour[] _hitBehaviours = [];
    internal Prefab? _vfxHitTemplate;
    internal Rigidbody? _rigidbody;
    internal Collider? _collider;

    private bool _isCharged;
    private bool _thrownCharged;
    private Vector3 _lastFramePosition;

    public event Action? OnCharged;
    public event Action? OnDischarged;
    public event WeaponCollisionDelegate? OnCollision;

    public Rigidbody Rigidbody => _rigidbody!;
    public WeaponSettings Settings => _settings;
    public bool IsCharged => _isCharged;
    public Vector3 LastFramePosition => _lastFramePosition;

    /// <summary>Damage of this life's throw: the base damage, multiplied when the throw was made while charged.</summary>
    public float Damage => _settings.BaseDamage * (_thrownCharged ? _settings.ChargedDamageMultiplier : 1f);

    // The flight, the charge tracking and the collision handling arrive with the thrower.
    internal void RaiseChargeEvents(bool charged, bool thrownCharged, Vector3 lastFramePosition)
    {
        _isCharged = charged;
        _thrownCharged = thrownCharged;
        _lastFramePosition = lastFramePosition;
        if (charged) OnCharged?.Invoke(); else OnDischarged?.Invoke();
        OnCollision?.Invoke(this, default, false);
    }
}
