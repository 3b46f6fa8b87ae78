using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JWorld = Jitter2.World;

namespace Engine.Physics;

/// <summary>One Jitter body: either a <see cref="Rigidbody"/> with its colliders, or a single static collider.</summary>
/// <remarks>The Jitter body sits at the centre of mass of its shapes, so the frame (the owner's transform) is offset
/// from it by <see cref="_centerOfMass"/>, in frame axes.</remarks>
internal sealed class PhysicsBody
{
    private readonly JWorld _world;
    private readonly List<ColliderShape> _shapes = new();
    private Vector3 _centerOfMass;
    private Vector3 _syncedPosition;
    private Quaternion _syncedRotation;
    private long _syncStamp;
    private JVector _placedPosition;
    private JQuaternion _placedOrientation;
    private (float Linear, float Angular) _damping = (-1f, -1f);

    public PhysicsBody(JWorld world, Rigidbody? owner, Transform frame, int serial)
    {
        _world = world;
        Owner = owner;
        Frame = frame;
        Serial = serial;
        lock (JitterGate.Lock) Jitter = world.CreateRigidBody();
        Jitter.Tag = this;
        Place();
    }

    private void Place()
    {
        _syncStamp = TransformStamps.Now(Frame.GameObject.World);
        _syncedPosition = Frame.Position;
        _syncedRotation = Frame.Rotation;
        PlaceAtFrame(_syncedPosition, _syncedRotation);
        ApplySettings();
        if (Owner != null)
        {
            var (linear, angular) = Owner.TakeStoredVelocities();
            if (IsDynamic)
            {
                Jitter.Velocity = linear;
                Jitter.AngularVelocity = angular;
            }
        }
    }

    /// <summary>Takes a rigid body's body whose shapes have all been detached out of the simulation until
    /// <see cref="Unpark"/>: the Jitter body stays in the world, asleep and without shapes, so it is neither moved nor
    /// touched, and enabling the rigid body again (a pooled copy's next life) makes nothing new.</summary>
    public void Park()
    {
        Jitter.Velocity = JVector.Zero;
        Jitter.AngularVelocity = JVector.Zero;
        // keeping its motion type spares Jitter an island on the way out and back
        Jitter.SetActivationState(false);
        _velocityBeforeMove = null;
        SweptThisStep = false;
        WroteBack = false;
        _centerOfMass = Vector3.Zero;
        _placedKinematic = false;
        // its shapes are all gone: nothing of it is outside Jitter's world any more
        Dormant = false;
    }

    /// <summary>Brings a parked body back at its transform's pose with its rigid body's current settings.</summary>
    public void Unpark() => Place();

    public Rigidbody? Owner { get; }
    public Transform Frame { get; }
    public int Serial { get; }
    public RigidBody Jitter { get; }
    public List<ColliderShape> Shapes => _shapes;
    public bool IsDynamic => Owner is { IsKinematic: false };
    public bool IsKinematic => Owner is { IsKinematic: true };
    public bool IsAwake => Jitter.IsActive;
    public bool Removed { get; private set; }

    /// <summary>Whether the body may rest outside Jitter's world (<see cref="Rigidbody.DormantWhenAlone"/> on a
    /// kinematic body); such a body meets only dynamic bodies.</summary>
    public bool MeetsOnlyDynamic => Owner is { IsKinematic: true, DormantWhenAlone: true };

    /// <summary>A body that may rest apart and is not being swept this step.</summary>
    public bool CanRestApart => MeetsOnlyDynamic && _shapes.Count > 0 && Owner!.MoveTarget == null && Owner.MoveRotationTarget == null;

    /// <summary>Set while the body rests outside Jitter's world: its shapes are off the Jitter body (so out of the
    /// broad phase) and the Jitter body is put to sleep; the shapes' bounds are kept by the body itself.</summary>
    public bool Dormant { get; private set; }

    /// <summary>Physics steps in a row without a dynamic body within reach.</summary>
    public int QuietSteps;

    /// <summary>The group of resting bodies this one was last counted in, whose bound grows with it if it is placed
    /// between steps.</summary>
    public DormantRun? Run;

    /// <summary>Takes the body out of Jitter's world; not while it has a contact (with a dynamic body).</summary>
    public void Rest()
    {
        if (Dormant || _shapes.Count == 0 || Jitter.Contacts.Count > 0) return;
        foreach (var shape in _shapes)
        {
            Jitter.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
            shape.UpdateBoundsApart();
        }
        Jitter.SetActivationState(false);
        Dormant = true;
    }

    /// <summary>Brings a resting body back into Jitter's world where it stands; the broad phase finds its pairs at once.</summary>
    public void Awaken()
    {
        QuietSteps = 0;
        if (!Dormant) return;
        Dormant = false;
        Run = null;
        foreach (var shape in _shapes) Jitter.AddShape(shape, MassInertiaUpdateMode.Preserve);
        if (Owner != null) Jitter.SetActivationState(true);
    }

    /// <summary>Rises whenever the body is placed from outside the simulation (created, teleported, recentred) or
    /// gains or loses a shape.</summary>
    public int PoseVersion { get; private set; }

    /// <summary>The <see cref="PoseVersion"/> the trigger pass last tested this body at.</summary>
    public int TriggerTestedVersion = -1;

    /// <summary>Set by the trigger pass for a body that moved or changed since the pass before.</summary>
    public bool TriggerRetest;

    public Vector3 Velocity => Jitter.MotionType == MotionType.Static ? Vector3.Zero : Jitter.Velocity;
    public Vector3 AngularVelocity => Jitter.MotionType == MotionType.Static ? Vector3.Zero : Jitter.AngularVelocity;

    /// <summary>Set after a <see cref="Rigidbody.MovePosition"/> step of a dynamic body: the velocity to restore.</summary>
    private (Vector3 Linear, Vector3 Angular)? _velocityBeforeMove;

    /// <summary>Called when the body turns kinematic or dynamic, so contact bookkeeping can follow.</summary>
    public Action<PhysicsBody>? MotionChanged { get; set; }

    public void ApplySettings()
    {
        if (Owner == null)
        {
            // a change of motion type rebuilds the body's connections in Jitter's islands
            lock (JitterGate.Lock) Jitter.MotionType = MotionType.Static;
            return;
        }
        if (Dormant && !MeetsOnlyDynamic) Awaken();
        var type = Owner.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        if (Jitter.MotionType != type)
        {
            lock (JitterGate.Lock) Jitter.MotionType = type;
            _placedKinematic = false;
            // the broad phase kept no pairs of this body with other non-dynamic ones: have it look again
            if (type == MotionType.Dynamic) foreach (var shape in _shapes) _world.DynamicTree.Update(shape);
            MotionChanged?.Invoke(this);
            if (type == MotionType.Kinematic)
            {
                Jitter.Velocity = JVector.Zero;
                Jitter.AngularVelocity = JVector.Zero;
            }
        }
        Jitter.AffectedByGravity = Owner.UseGravity;
        Jitter.EnableCcd = Owner.ContinuousCollisionDetection;
        UpdateMass();
        WakeUp();
    }

    public void SetVelocity(Vector3 velocity)
    {
        if (!IsDynamic) return;
        Jitter.Velocity = velocity;
        WakeUp();
    }

    public void SetAngularVelocity(Vector3 angularVelocity)
    {
        if (!IsDynamic) return;
        Jitter.AngularVelocity = angularVelocity;
        WakeUp();
    }

    public void WakeUp()
    {
        if (Owner != null && !Dormant && !Jitter.IsActive) Jitter.SetActivationState(true);
    }

    public Vector3 ClampAngular(Vector3 omega) => BodyMath.ClampLength(omega, Owner!.MaxAngularVelocity);

    /// <summary>World inverse inertia times <paramref name="v"/> (an angular impulse turned into a change of spin).</summary>
    public Vector3 ApplyInverseInertia(Vector3 v) => BodyMath.ApplyInverseInertia(Jitter, v);

    // ---- shapes -----------------------------------------------------------------------------------

    public ColliderShape Attach(Collider collider)
    {
        Awaken();
        var scale = collider.Transform.LossyScale;
        var frameRotation = Frame.Rotation;
        var inverse = Quaternion.Conjugate(frameRotation);
        var offset = Vector3.Transform(collider.WorldCenter - Frame.Position, inverse);
        var rotation = Quaternion.Normalize(inverse * collider.WorldShapeRotation);
        var shape = collider.ReusableShape(this, scale, offset, rotation)
            ?? new ColliderShape(collider, this, collider.CreateShape(scale), offset, JMatrix.CreateFromQuaternion(rotation), scale, rotation);
        _shapes.Add(shape);
        PoseVersion++;
        Jitter.AddShape(shape, MassInertiaUpdateMode.Preserve);
        UpdateMass();
        WakeUp();
        return shape;
    }

    public void Detach(ColliderShape shape)
    {
        _shapes.Remove(shape);
        PoseVersion++;
        // the shape's contacts go with it, and with them the links of Jitter's islands
        if (!Dormant)
            lock (JitterGate.Lock) Jitter.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
        UpdateMass();
        WakeUp();
    }

    public void Remove()
    {
        if (Removed) return;
        Removed = true;
        lock (JitterGate.Lock) _world.Remove(Jitter);
    }

    /// <summary>Recentres the shapes on their centre of mass and gives the body the owner's mass.</summary>
    private void UpdateMass()
    {
        if (Owner == null) return;
        var com = BodyMath.CenterOfMass(_shapes);
        if (com != _centerOfMass)
        {
            _centerOfMass = com;
            foreach (var shape in _shapes) shape.Translation = shape.FrameOffset - (JVector)com;
            PlaceAtFrame(_syncedPosition, _syncedRotation);
        }
        if (Jitter.MotionType == MotionType.Dynamic) Jitter.SetMassInertia(Owner.Mass);
    }

    // ---- pose -------------------------------------------------------------------------------------

    private void PlaceAtFrame(Vector3 position, Quaternion rotation)
    {
        var center = position + Vector3.Transform(_centerOfMass, rotation);
        if (IsDynamic)
        {
            Jitter.Position = center;
            Jitter.Orientation = rotation;
        }
        else if (_placedKinematic && Jitter.MotionType == MotionType.Kinematic) PlaceKinematic(center, rotation);
        else
        {
            // each setter refits the broad phase; without mass to turn, the orientation can go in first and one
            // refit covers both
            Jitter.Data.Orientation = rotation;
            Jitter.Position = center;
            _placedKinematic = Jitter.MotionType == MotionType.Kinematic;
        }
        _placedPosition = Jitter.Position;
        _placedOrientation = Jitter.Orientation;
        PoseVersion++;
    }

    /// <summary>Places a kinematic body as the position setter would (contact cache cleared, woken for the next step),
    /// but refits the broad phase only for shapes that left their leaves: animated parts are placed like this every
    /// step, and a part held still by its pose keeps its leaf.</summary>
    private void PlaceKinematic(Vector3 center, Quaternion rotation)
    {
        ref var data = ref Jitter.Data;
        data.Orientation = rotation;
        data.Position = center;
        if (Dormant)
        {
            foreach (var shape in _shapes)
            {
                shape.UpdateBoundsApart();
                Run?.Grow(shape.WorldBoundingBox);
            }
            return;
        }
        Jitter.ClearContactCache();
        var tree = _world.DynamicTree;
        foreach (var shape in _shapes) shape.Refit(tree);
        Jitter.SetActivationState(true);
    }

    // whether the body has been placed through Jitter's setter since it last became kinematic, which also sets what
    // Jitter derives from the motion type (its inverse mass and inertia)
    private bool _placedKinematic;

    /// <summary>The frame pose the body would give its transform now.</summary>
    private (Vector3 Position, Quaternion Rotation) SimulatedFrame()
    {
        Quaternion rotation = Jitter.Orientation;
        rotation = Quaternion.Normalize(rotation);
        return ((Vector3)Jitter.Position - Vector3.Transform(_centerOfMass, rotation), rotation);
    }

    /// <summary>Teleports the body to its transform if something other than the simulation moved the transform.</summary>
    public bool SyncFromTransform()
    {
        if (!TransformStamps.ChangedSince(Frame, _syncStamp)) return false;
        _syncStamp = TransformStamps.Now(Frame.GameObject.World);
        var position = Frame.Position;
        var rotation = Frame.Rotation;
        if (position == _syncedPosition && rotation == _syncedRotation) return false;
        _syncedPosition = position;
        _syncedRotation = rotation;
        PlaceAtFrame(position, rotation);
        return true;
    }

    /// <summary>Before a step: teleports, sweeps towards move targets and turns pending forces into velocity.</summary>
    public void PrepareStep(float dt, bool transformsQuiet)
    {
        SweptThisStep = false;
        var teleported = !transformsQuiet && SyncFromTransform();
        var owner = Owner!;
        // Jitter stores damping in its own form, so compare with what was last given rather than read it back
        var damping = (Math.Clamp(owner.Drag * dt, 0f, 1f), Math.Clamp(owner.AngularDrag * dt, 0f, 1f));
        if (_damping != damping) Jitter.Damping = _damping = damping;
        if (owner.IsKinematic)
        {
            if (owner.MoveTarget != null || owner.MoveRotationTarget != null) SweepTowardsTarget(owner, dt);
            else if (teleported || Jitter.Velocity != JVector.Zero || Jitter.AngularVelocity != JVector.Zero)
            {
                Jitter.Velocity = JVector.Zero;
                Jitter.AngularVelocity = JVector.Zero;
            }
            return;
        }
        if (owner.PendingForce != Vector3.Zero || owner.PendingAcceleration != Vector3.Zero)
        {
            Jitter.Velocity += (JVector)((owner.PendingForce / owner.Mass + owner.PendingAcceleration) * dt);
            owner.PendingForce = owner.PendingAcceleration = Vector3.Zero;
        }
        if (owner.PendingTorque != Vector3.Zero || owner.PendingAngularAcceleration != Vector3.Zero)
        {
            var change = ApplyInverseInertia(owner.PendingTorque) + owner.PendingAngularAcceleration;
            Jitter.AngularVelocity += (JVector)(change * dt);
            owner.PendingTorque = owner.PendingAngularAcceleration = Vector3.Zero;
        }
        if (Jitter.IsActive) ClampAngularVelocity();
        if (owner.MoveTarget != null || owner.MoveRotationTarget != null)
        {
            _velocityBeforeMove = (Jitter.Velocity, Jitter.AngularVelocity);
            SweepTowardsTarget(owner, dt);
        }
    }

    private void SweepTowardsTarget(Rigidbody owner, float dt)
    {
        var (position, rotation) = SimulatedFrame();
        var targetRotation = owner.MoveRotationTarget ?? rotation;
        var targetPosition = owner.MoveTarget ?? position;
        var targetCenter = targetPosition + Vector3.Transform(_centerOfMass, targetRotation);
        SweepStart = Jitter.Position;
        SweptThisStep = owner.IsKinematic;
        Jitter.Velocity = (targetCenter - (Vector3)Jitter.Position) / dt;
        Jitter.AngularVelocity = BodyMath.AngularVelocityBetween(rotation, targetRotation, dt);
        WakeUp();
    }

    private void ClampAngularVelocity()
    {
        Vector3 omega = Jitter.AngularVelocity;
        var clamped = ClampAngular(omega);
        if (clamped != omega) Jitter.AngularVelocity = clamped;
    }

    /// <summary>For a kinematic body moved by <see cref="Rigidbody.MovePosition"/> this step: where its centre started.</summary>
    public JVector SweepStart { get; private set; }
    public bool SweptThisStep { get; private set; }

    /// <summary>Set when <see cref="FinishStep"/> wrote the pose back this step.</summary>
    public bool WroteBack { get; private set; }

    /// <summary>After a step: clamps the spin, lands kinematic moves exactly on their targets and writes the pose back.</summary>
    public void FinishStep()
    {
        WroteBack = false;
        if (Owner == null) return;
        var owner = Owner;
        if (owner.IsKinematic)
        {
            if (owner.MoveTarget == null && owner.MoveRotationTarget == null) return;
            var (position, rotation) = SimulatedFrame();
            var targetPosition = owner.MoveTarget ?? position;
            var targetRotation = owner.MoveRotationTarget ?? rotation;
            owner.MoveTarget = null;
            owner.MoveRotationTarget = null;
            // the integrated pose is within rounding of the target; land exactly without dropping contacts
            ref var data = ref Jitter.Data;
            data.Position = targetPosition + Vector3.Transform(_centerOfMass, targetRotation);
            data.Orientation = targetRotation;
            data.Velocity = JVector.Zero;
            data.AngularVelocity = JVector.Zero;
            WriteBack(targetPosition, targetRotation);
            return;
        }
        if (!Jitter.IsActive && _velocityBeforeMove == null) return;
        ClampAngularVelocity();
        if (_velocityBeforeMove is { } before)
        {
            Jitter.Velocity = before.Linear;
            Jitter.AngularVelocity = before.Angular;
            _velocityBeforeMove = null;
            owner.MoveTarget = null;
            owner.MoveRotationTarget = null;
        }
        // a sleeping or resting body has not moved since it was last written back or placed
        if (Jitter.Position == _placedPosition && Jitter.Orientation == _placedOrientation) return;
        var (p, r) = SimulatedFrame();
        WriteBack(p, r);
    }

    /// <summary>Writes the simulated pose again if an ancestor body's write-back moved this body's transform since.</summary>
    public void RestoreAfterParentWrite()
    {
        if (!WroteBack || !TransformStamps.ChangedSince(Frame, _syncStamp)) return;
        var (p, r) = SimulatedFrame();
        if (Owner!.IsKinematic)
        {
            p = _syncedPosition;
            r = _syncedRotation;
        }
        WriteBack(p, r);
    }

    private void WriteBack(Vector3 position, Quaternion rotation)
    {
        WroteBack = true;
        Frame.SetPositionAndRotation(position, rotation);
        // read back: the transform's own arithmetic decides what "unchanged" means next step
        _syncedPosition = Frame.Position;
        _syncedRotation = Frame.Rotation;
        _syncStamp = TransformStamps.Now(Frame.GameObject.World);
        _placedPosition = Jitter.Position;
        _placedOrientation = Jitter.Orientation;
    }
}
