using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Engine.Physics;

/// <summary>A collision volume on a scene object. Under an active <see cref="Rigidbody"/> (on its object or an
/// ancestor) it is part of that body; several colliders under one body form one compound body. Without a body it
/// is static. A trigger reports overlaps instead of colliding.</summary>
/// <remarks>The collider takes part in physics and queries while it is enabled and its object is active; leaving
/// (disable, deactivation, destroy) sends the exits that are due after the next physics step. Its layer is read live
/// from its object. Size, centre and trigger changes take effect at once; a change of the object's scale, or of its
/// pose relative to its body, takes effect the next time the collider is enabled.</remarks>
public abstract class Collider : Component
{
    private Vector3 _center;
    private bool _isTrigger;
    private PhysicsWorld? _physics;

    /// <summary>Order of first entry into physics (creation order, in practice); it orders overlap results and callbacks.</summary>
    internal int Serial;

    /// <summary>The body this collider is part of in physics, or none while static or out of physics.</summary>
    internal PhysicsBody? Body;

    /// <summary>The body's shape for this collider, or none for a trigger or a collider out of physics.</summary>
    internal ColliderShape? Shape;

    /// <summary>For a trigger in physics: its rigid body (if any) and its shape in its own frame.</summary>
    internal Rigidbody? TriggerBody;
    internal RigidBodyShape? TriggerShape;
    internal TriggerTracker.Entry? TriggerEntry;

    internal bool InPhysics;
    internal bool Pending;

    /// <summary>Rises with every change of size, centre or trigger flag; shapes made for an older one are not reused.</summary>
    internal int GeometryVersion;

    /// <summary>The last body shape and trigger shape made for this collider, kept for its next entry into physics.</summary>
    private ColliderShape? _lastShape;
    private RigidBodyShape? _lastTriggerShape;
    private Vector3 _lastTriggerScale;
    private int _lastTriggerVersion = -1;

    /// <summary>Centre of the volume in the object's local space.</summary>
    public Vector3 Center
    {
        get => _center;
        set
        {
            _center = value;
            Rebuild();
        }
    }

    /// <summary>A trigger reports enter and exit of other colliders and never collides.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value) return;
            _isTrigger = value;
            Rebuild();
        }
    }

    /// <summary>The rigid body this collider belongs to: the nearest active one on its object or an ancestor.</summary>
    public Rigidbody? AttachedRigidbody => Body?.Owner ?? TriggerBody ?? (IsActiveAndEnabled ? FindRigidbody() : null);

    /// <summary>The layer of the collider's object.</summary>
    public int Layer => GameObject.Layer;

    /// <summary>The point of this volume nearest to <paramref name="point"/> (the point itself when inside), from the
    /// collider's current transform.</summary>
    public abstract Vector3 ClosestPoint(Vector3 point);

    /// <summary>The volume as a shape centred on its own origin, scaled by <paramref name="scale"/>.</summary>
    internal abstract RigidBodyShape CreateShape(Vector3 scale);

    /// <summary>The rotation from the object's frame to the shape's (capsules lie along the shape's y axis).</summary>
    internal virtual Quaternion ShapeRotation => Quaternion.Identity;

    internal PhysicsWorld Physics => _physics ??= PhysicsWorld.Of(World);

    /// <summary>World position of the volume's centre, from the current transform.</summary>
    internal Vector3 WorldCenter => Transform.TransformPoint(_center);

    /// <summary>World rotation of the shape, from the current transform.</summary>
    internal Quaternion WorldShapeRotation => Quaternion.Normalize(Transform.Rotation * ShapeRotation);

    internal Rigidbody? FindRigidbody()
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var body = t.GameObject.GetComponent<Rigidbody>();
            if (body is { IsActiveAndEnabled: true }) return body;
        }
        return null;
    }

    /// <summary>Puts the collider back into physics with its current settings.</summary>
    protected void Rebuild()
    {
        GeometryVersion++;
        if (!IsActiveAndEnabled || (!InPhysics && !Pending)) return;
        Physics.Remove(this);
        Physics.Add(this);
    }

    /// <summary>The shape this collider had in <paramref name="body"/> last time, when nothing it was made from has
    /// changed since; none otherwise. Pooled copies go in and out of physics every life, and this keeps that free.</summary>
    internal ColliderShape? ReusableShape(PhysicsBody body, Vector3 scale, Vector3 offset, Quaternion rotation)
    {
        var shape = _lastShape;
        // the pose in the body's frame is recomputed from world poses, so it comes back within rounding, not exactly
        if (shape == null || shape.Owner != body || shape.GeometryVersion != GeometryVersion || shape.Scale != scale
            || Vector3.DistanceSquared(shape.FrameOffset, offset) > 1e-10f
            || MathF.Abs(Quaternion.Dot(shape.FrameRotation, rotation)) < 1f - 1e-6f || shape.RigidBody != null)
            return _lastShape = null;
        return shape;
    }

    internal void RememberShape(ColliderShape shape) => _lastShape = shape;

    /// <summary>The trigger volume for <paramref name="scale"/>, reused while size, centre and scale stay.</summary>
    internal RigidBodyShape TriggerVolume(Vector3 scale)
    {
        if (_lastTriggerShape == null || _lastTriggerVersion != GeometryVersion || _lastTriggerScale != scale)
        {
            _lastTriggerShape = CreateShape(scale);
            _lastTriggerVersion = GeometryVersion;
            _lastTriggerScale = scale;
        }
        return _lastTriggerShape;
    }

    protected internal override void OnEnable() => Physics.Add(this);

    protected internal override void OnDisable() => Physics.Remove(this);
}
