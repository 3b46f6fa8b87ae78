using System.Numerics;

namespace Engine.Physics;

/// <summary>Makes its object (with the colliders on it and below it) a simulated body. The body's pose follows the
/// transform: the simulation writes it back after every physics step, and moving the transform teleports the body.</summary>
/// <remarks>A dynamic body moves under gravity, forces and contacts. A kinematic body moves only where it is put:
/// by its transform (a teleport) or by <see cref="MovePosition"/>/<see cref="MoveRotation"/> (a sweep that pushes
/// dynamic bodies and reports contacts with static and kinematic colliders too).</remarks>
public sealed class Rigidbody : Component
{
    private PhysicsWorld? _physics;
    private Vector3 _velocity;
    private Vector3 _angularVelocity;
    private bool _useGravity = true;
    private bool _isKinematic;
    private float _mass = 1f;
    private float _maxAngularVelocity = float.NaN;
    private float _drag;
    private bool _continuous;
    private float _angularDrag = 0.05f;
    private bool _dormantWhenAlone;

    internal PhysicsBody? Body;
    /// <summary>The body kept while this rigid body is out of physics, for its next enable.</summary>
    internal PhysicsBody? ParkedBody;
    internal Vector3 PendingForce;
    internal Vector3 PendingAcceleration;
    internal Vector3 PendingTorque;
    internal Vector3 PendingAngularAcceleration;
    internal Vector3? MoveTarget;
    internal Quaternion? MoveRotationTarget;

    internal PhysicsWorld Physics => _physics ??= PhysicsWorld.Of(World);

    /// <summary>Linear velocity in world units per second.</summary>
    public Vector3 Velocity
    {
        get => Body?.Velocity ?? _velocity;
        set
        {
            _velocity = value;
            Body?.SetVelocity(value);
        }
    }

    /// <summary>Angular velocity in radians per second, world axes.</summary>
    public Vector3 AngularVelocity
    {
        get => Body?.AngularVelocity ?? _angularVelocity;
        set
        {
            _angularVelocity = value;
            Body?.SetAngularVelocity(value);
        }
    }

    /// <summary>Whether the project gravity pulls this body (dynamic bodies only).</summary>
    public bool UseGravity
    {
        get => _useGravity;
        set
        {
            _useGravity = value;
            Body?.ApplySettings();
        }
    }

    /// <summary>A kinematic body ignores gravity, forces and contacts; it moves where it is put.</summary>
    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value) return;
            _isKinematic = value;
            Body?.ApplySettings();
        }
    }

    /// <summary>Mass in kilograms; the inertia follows from the colliders' shapes.</summary>
    public float Mass
    {
        get => _mass;
        set
        {
            if (!(value > 0)) throw new ArgumentOutOfRangeException(nameof(value), value, "a mass is positive");
            _mass = value;
            Body?.ApplySettings();
        }
    }

    /// <summary>Whether a fast dynamic body is swept between steps so it cannot pass through thin colliders (costs more).</summary>
    public bool ContinuousCollisionDetection
    {
        get => _continuous;
        set
        {
            _continuous = value;
            Body?.ApplySettings();
        }
    }

    /// <summary>Lets a kinematic body rest outside the simulation while no dynamic body that could touch it is near:
    /// it is then neither integrated nor kept in the broad phase, and it costs little however often it is moved (an
    /// animated part of a crowd). It comes back, with every contact as it would have had, as soon as a dynamic body
    /// on a colliding layer comes within reach, and while dynamic. Ray casts, overlap queries and triggers see it all
    /// along. Such a body meets only dynamic bodies: its touches with static and kinematic colliders are not
    /// reported, as those of kinematic bodies are not in most engines.</summary>
    /// <remarks>Bodies with this set that share a parent are tested as one bound first (a model's parts), so a crowd
    /// of them costs little to watch.</remarks>
    public bool DormantWhenAlone
    {
        get => _dormantWhenAlone;
        set
        {
            if (_dormantWhenAlone == value) return;
            _dormantWhenAlone = value;
            if (!value) Body?.Awaken();
        }
    }

    /// <summary>How fast linear velocity decays, per second (0: not at all).</summary>
    public float Drag
    {
        get => _drag;
        set => _drag = value >= 0 ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "drag is never negative");
    }

    /// <summary>How fast angular velocity decays, per second.</summary>
    public float AngularDrag
    {
        get => _angularDrag;
        set => _angularDrag = value >= 0 ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "drag is never negative");
    }

    /// <summary>The largest angular speed, in radians per second; reads the project default until set.</summary>
    public float MaxAngularVelocity
    {
        get => float.IsNaN(_maxAngularVelocity) ? Physics.Settings.DefaultMaxAngularVelocity : _maxAngularVelocity;
        set
        {
            if (value < 0) throw new ArgumentOutOfRangeException(nameof(value), value, "a speed is never negative");
            _maxAngularVelocity = value;
        }
    }

    /// <summary>The body's world position (its object's position); setting it teleports the body.</summary>
    public Vector3 Position
    {
        get => Transform.Position;
        set
        {
            Transform.Position = value;
            Body?.SyncFromTransform();
        }
    }

    /// <summary>The body's world rotation; setting it teleports the body.</summary>
    public Quaternion Rotation
    {
        get => Transform.Rotation;
        set
        {
            Transform.Rotation = value;
            Body?.SyncFromTransform();
        }
    }

    /// <summary>True while the simulation has put the body to sleep; it wakes when touched, pushed or moved.</summary>
    public bool IsSleeping => Body is { IsAwake: false };

    /// <summary>Adds a force (see <see cref="ForceMode"/>); continuous modes act during the next physics step.
    /// Kinematic and inactive bodies ignore it.</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        var body = Physics.BodyOf(this);
        if (body == null || _isKinematic) return;
        switch (mode)
        {
            case ForceMode.Force: PendingForce += force; break;
            case ForceMode.Acceleration: PendingAcceleration += force; break;
            case ForceMode.Impulse: body.SetVelocity(body.Velocity + force / _mass); break;
            case ForceMode.VelocityChange: body.SetVelocity(body.Velocity + force); break;
        }
        body.WakeUp();
    }

    /// <summary>Adds a torque in world axes (see <see cref="ForceMode"/>); continuous modes act during the next
    /// physics step. Kinematic and inactive bodies ignore it.</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        var body = Physics.BodyOf(this);
        if (body == null || _isKinematic) return;
        switch (mode)
        {
            case ForceMode.Force: PendingTorque += torque; break;
            case ForceMode.Acceleration: PendingAngularAcceleration += torque; break;
            case ForceMode.Impulse: body.SetAngularVelocity(body.ClampAngular(body.AngularVelocity + body.ApplyInverseInertia(torque))); break;
            case ForceMode.VelocityChange: body.SetAngularVelocity(body.ClampAngular(body.AngularVelocity + torque)); break;
        }
        body.WakeUp();
    }

    /// <summary>Moves the body to <paramref name="position"/> during the next physics step, sweeping through the space
    /// between (meant for kinematic bodies; call it from physics-step code for smooth motion).</summary>
    public void MovePosition(Vector3 position) => MoveTarget = position;

    /// <summary>Turns the body to <paramref name="rotation"/> during the next physics step.</summary>
    public void MoveRotation(Quaternion rotation) => MoveRotationTarget = Quaternion.Normalize(rotation);

    /// <summary>Zeroes both velocities and any force or torque not yet applied.</summary>
    public void Stop()
    {
        Velocity = Vector3.Zero;
        AngularVelocity = Vector3.Zero;
        PendingForce = PendingAcceleration = PendingTorque = PendingAngularAcceleration = Vector3.Zero;
    }

    /// <summary>Wakes a sleeping body.</summary>
    public void WakeUp() => Body?.WakeUp();

    /// <summary>Velocities set before the body entered physics; handed over once, so a reactivated body starts at rest.</summary>
    internal (Vector3 Linear, Vector3 Angular) TakeStoredVelocities()
    {
        var stored = (_velocity, _angularVelocity);
        _velocity = _angularVelocity = Vector3.Zero;
        return stored;
    }

    protected internal override void OnEnable() => Physics.OnRigidbodyEnabled(this);

    protected internal override void OnDisable() => Physics.OnRigidbodyDisabled(this);
}
