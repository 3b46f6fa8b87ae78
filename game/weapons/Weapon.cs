using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.Pooling;
using Engine.Tweening;
using Game.Code.Global;
using Game.Code.Patterns;
using Game.Code.Utilities;

namespace Game.Code.Gameplay;

/// <summary>Called once per weapon life, when its first collision has been handled.</summary>
public delegate void WeaponCollisionDelegate(Weapon weapon, ContactPoint contact, bool hitMonster);

/// <summary>A throwable weapon: charged while spun in the hand, thrown along a path, and on its first contact runs its
/// collision and hit behaviours and tells its listeners.</summary>
/// <remarks>Lives in the object pool: held from its spawn, flying from <see cref="Throw"/>, landed from its first
/// collision, until it is despawned. Contacts before the throw (a held weapon brushing something) are not hits.</remarks>
public class Weapon : Component, IPoolable, ICollisionEnterHandler, IStuckInMonster
{
    private const float SPIN_PER_UNIT = -0.05f;

    internal WeaponSettings _settings = new();
    internal CollisionBehaviour[] _environmentCollision = [];
    internal CollisionBehaviour[] _monsterCollision = [];
    internal HitBehaviour[] _hitBehaviours = [];
    internal Prefab? _vfxHitTemplate;
    internal Rigidbody? _rigidbody;
    internal Collider? _collider;

    private Guid _id;
    private TweenHandle _flight;
    private readonly CallbackList<WeaponCollisionDelegate> _onCollision = new();
    // a pooled weapon's look subscribes again on every spawn: lists, not delegates, so that costs nothing
    private readonly CallbackList<Action> _onCharged = new();
    private readonly CallbackList<Action> _onDischarged = new();
    private OnWeaponThrown? _thrownEvent;
    private Action<Vector3>? _flyTowards;
    private Action? _onFlightEnded;
    // the path ran out with nothing in the way: the flight's last speed is taken off in the next physics step, once
    // the step that carried the weapon onto the path's end has moved it there
    private bool _stopAfterFlight;
    // the monster this life is stuck in, told once of its death
    private Monster? _stuckIn;
    private int _stuckLife;
    private float _stuckDespawnDelay;
    private Action<Monster>? _onStuckInDeath;
    private bool _isCharged;
    private bool _collidedBefore;
    private bool _thrown;
    private bool _thrownCharged;
    private Vector3 _lastFramePosition;

    public event Action? OnCharged
    {
        add => _onCharged.Add(value);
        remove => _onCharged.Remove(value);
    }

    public event Action? OnDischarged
    {
        add => _onDischarged.Add(value);
        remove => _onDischarged.Remove(value);
    }

    public event WeaponCollisionDelegate? OnCollision
    {
        add => _onCollision.Add(value);
        remove => _onCollision.Remove(value);
    }

    public Rigidbody Rigidbody => _rigidbody!;
    public WeaponSettings Settings => _settings;
    public bool IsCharged => _isCharged;
    public Vector3 LastFramePosition => _lastFramePosition;

    /// <summary>Damage of this life's throw: the base damage, multiplied when the throw was made while charged.</summary>
    public float Damage => _settings.BaseDamage * (_thrownCharged ? _settings.ChargedDamageMultiplier : 1f);

    /// <summary>Whether <see cref="Throw"/> has been called in this life.</summary>
    internal bool IsThrown => _thrown;

    /// <summary>Whether this life's first collision has been handled.</summary>
    internal bool HasCollided => _collidedBefore;

    /// <summary>Name of this life's flight; new with every spawn. The flight itself is stopped through its own handle,
    /// so a stale stop never reaches a later life either, and no name is built on a throw.</summary>
    internal string FollowPathID => $"FollowPath_{_id:D}";

    /// <summary>Starts the flight through <paramref name="path"/>, whose first point is the weapon's position.</summary>
    /// <remarks>The flight takes its own copy of the points as it starts, so the caller may reuse the list.</remarks>
    public void Throw(IReadOnlyList<Vector3> path)
    {
        _thrown = true;
        _thrownCharged = _isCharged;
        Transform.SetParent(null, worldPositionStays: true);
        StopFlight();

        var points = path;
        if (points.Count > 0)
            _flight = World.Tweens.Path(_flyTowards ??= FlyTowards, points, _settings.FlightDuration).InPhysicsSteps()
                .SetEase(Ease.Linear).SetTarget(GameObject).OnComplete(_onFlightEnded ??= OnFlightEnded).SetRecyclable().Handle;

        var length = points.Count > 0 ? Vector3.Distance(points[^1], points[0]) : 0f;
        var spin = Transform.TransformDirection(new Vector3(length * SPIN_PER_UNIT, 0f, 0f));
        if (spin != Vector3.Zero) Rigidbody.AddTorque(spin, ForceMode.Impulse);

        // the event carries nothing but this weapon, so one instance serves every throw
        EventManager.Of(World).Raise(_thrownEvent ??= new OnWeaponThrown(this));
        ThrowWatch.Of(World).Thrown(this);
    }

    /// <summary>Stops this life's flight where it is, if it is still under way.</summary>
    private void StopFlight()
    {
        _flight.Kill();
        _flight = default;
        _stopAfterFlight = false;
    }

    /// <summary>The flight's speed is its own: a weapon whose path ends with nothing in its way stays where the path
    /// ends, instead of sailing on at the speed of its last step.</summary>
    private void OnFlightEnded()
    {
        _flight = default;
        _stopAfterFlight = true;
    }

    /// <summary>Reaches the path's next point by the end of this physics step with a velocity, not a teleport, so the
    /// body is swept through the step and cannot pass through a wall thinner than one step of its flight.</summary>
    private void FlyTowards(Vector3 point) => Rigidbody.Velocity = (point - Rigidbody.Position) / World.Time.FixedDeltaTime;

    /// <summary>Returns the weapon to the object pool at once.</summary>
    public void Despawn() => World.Pool.Despawn(GameObject);

    /// <summary>Despawns this life of the weapon after <paramref name="seconds"/> of game time (0: on the next frame);
    /// a weapon despawned and spawned again meanwhile keeps its new life.</summary>
    internal void DespawnAfter(float seconds)
    {
        World.Routines.Delay(this, seconds, static (weapon, life) => ((Weapon)weapon).DespawnLife(life), this,
            World.Pool.SpawnGeneration(GameObject));
    }

    private void DespawnLife(int life)
    {
        if (World.Pool.SpawnGeneration(GameObject) == life) Despawn();
    }

    /// <summary>Despawns this life of the weapon <paramref name="seconds"/> after <paramref name="monster"/> dies, unless
    /// the life has ended by then.</summary>
    internal void DespawnAfterDeathOf(Monster monster, float seconds)
    {
        _onStuckInDeath ??= OnStuckInDeath;
        // a monster that has not died since an earlier life stuck in it would only find that life over
        if (_stuckIn != null) _stuckIn.OnDeath -= _onStuckInDeath;
        _stuckIn = monster;
        _stuckLife = World.Pool.SpawnGeneration(GameObject);
        _stuckDespawnDelay = seconds;
        monster.OnDeath += _onStuckInDeath;
    }

    private void OnStuckInDeath(Monster dead)
    {
        dead.OnDeath -= _onStuckInDeath;
        if (dead != _stuckIn) return;
        _stuckIn = null;
        if (!IsDestroyed && World.Pool.IsSpawned(GameObject) && World.Pool.SpawnGeneration(GameObject) == _stuckLife)
            DespawnAfter(_stuckDespawnDelay);
    }

    public void EnablePhysics()
    {
        Rigidbody.UseGravity = true;
        if (_collider != null) _collider.Enabled = true;
    }

    public void DisablePhysics()
    {
        Rigidbody.Stop();
        Rigidbody.UseGravity = false;
        if (_collider != null) _collider.Enabled = false;
    }

    public void OnSpawn()
    {
        _id = Guid.NewGuid();
        Rigidbody.Stop();
        Rigidbody.UseGravity = false;
        Rigidbody.IsKinematic = false;
        if (_collider != null) _collider.Enabled = true;
        GameObject.SetLayerRecursively(Layer.ThrowingWeapon);
    }

    public void OnDespawn()
    {
        // a pooled copy is only deactivated, so a flight still under way would move it while it is parked
        StopFlight();
        _thrown = false;
        _isCharged = false;
        _collidedBefore = false;
        // a copy parked while falling would take one more step of gravity when it comes back, and a weapon held
        // with that speed sinks out of the hand over the next seconds
        Rigidbody.UseGravity = false;
    }

    protected override void Update()
    {
        var threshold = PhysicsWorld.Of(World).Settings.DefaultMaxAngularVelocity * _settings.ChargedAngularSpeedPercentage;
        if (Rigidbody.AngularVelocity.Length() > threshold && !_collidedBefore && !_thrown)
        {
            if (_isCharged) return;
            _isCharged = true;
            Raise(_onCharged);
        }
        else if (_isCharged)
        {
            _isCharged = false;
            Raise(_onDischarged);
        }
    }

    private static void Raise(CallbackList<Action> callbacks)
    {
        if (callbacks.Count == 0) return;
        using var snapshot = callbacks.Take();
        foreach (var callback in snapshot.Items) callback();
    }

    protected override void FixedUpdate()
    {
        _lastFramePosition = Rigidbody.Position;
        if (!_stopAfterFlight) return;
        _stopAfterFlight = false;
        Rigidbody.Velocity = Vector3.Zero;
    }

    public void OnCollisionEnter(Collision collision)
    {
        if (collision.ContactCount == 0) return;
        var contact = collision.GetContact(0);
        if (contact.ThisCollider != _collider || _collidedBefore || !_thrown) return;
        _collidedBefore = true;
        StopFlight();
        // the flight's own speed ends with the flight; what the weapon does next is up to its behaviours
        Rigidbody.Velocity = Vector3.Zero;
        GameObject.SetLayerRecursively(Layer.Weapon);

        var hitMonster = collision.GameObject.Layer == Layer.Monster;
        if (hitMonster)
        {
            SpawnHitEffect(contact.Point);
            var monster = collision.GameObject.GetComponentInParent<Monster>()!;
            foreach (var behaviour in _monsterCollision) behaviour.Perform(this, contact);
            foreach (var behaviour in _hitBehaviours) behaviour.Perform(this, monster, contact);
        }
        else
        {
            foreach (var behaviour in _environmentCollision) behaviour.Perform(this, contact);
        }
        if (_onCollision.Count == 0) return;
        using var listeners = _onCollision.Take();
        foreach (var listener in listeners.Items) listener(this, contact, hitMonster);
    }

    private void SpawnHitEffect(Vector3 position)
    {
        if (_vfxHitTemplate == null) return;
        World.Pool.Spawn(_vfxHitTemplate).Transform.Position = position;
    }
}
