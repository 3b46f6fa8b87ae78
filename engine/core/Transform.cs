using System.Numerics;
using Engine.Maths;
using Engine.Rendering;

namespace Engine;

/// <summary>Position, rotation and scale of a scene object relative to its parent, plus the ordered child list.</summary>
/// <remarks>World poses are cached: a change of a local pose, scale or parent marks the transform and everything below
/// it stale, and the next read recomputes from the nearest fresh ancestor, so reading a pose every frame costs a flag
/// check. Writing the value a transform already has changes nothing (no change stamp, no stale subtree). The world
/// frame is left-handed: x right, y up, z forward.</remarks>
public sealed class Transform
{
    private readonly List<Transform> _children = new();
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Vector3 _worldPosition;
    private Quaternion _worldRotation = Quaternion.Identity;
    private Vector3 _worldScale = Vector3.One;
    // stale implies every descendant is stale too, so marking can stop at a stale transform
    private bool _worldStale = true;

    internal Transform(GameObject gameObject) => GameObject = gameObject;

    public GameObject GameObject { get; }
    public Transform? Parent { get; private set; }
    public IReadOnlyList<Transform> Children => _children;
    public int ChildCount => _children.Count;
    public Transform GetChild(int index) => _children[index];

    public Transform Root
    {
        get
        {
            var t = this;
            while (t.Parent != null) t = t.Parent;
            return t;
        }
    }

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set
        {
            if (value == _localPosition) return;
            _localPosition = value;
            Touch();
        }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set
        {
            var normalized = Quaternion.Normalize(value);
            if (normalized == _localRotation) return;
            _localRotation = normalized;
            Touch();
        }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set
        {
            if (value == _localScale) return;
            _localScale = value;
            Touch();
        }
    }

    /// <summary>Rises with every change of this transform's local pose, scale or parent; a value above a stamp taken
    /// from <see cref="World.TransformChangeStamp"/> means "changed since then" (physics uses it to skip unmoved objects).</summary>
    internal long ChangeStamp { get; private set; }

    /// <summary>How the drawing places this object, and everything below it that sets no rule of its own, between
    /// physics steps (see <see cref="DrawnPoses"/>).</summary>
    public DrawnPoseRule DrawnPose { get; set; }

    /// <summary>The change stamp of this transform's last teleport (a parent change, or <see cref="MarkTeleported"/>).</summary>
    internal long TeleportStamp { get; private set; }

    /// <summary>Tells the drawing that this object jumped rather than moved: until the next physics step begins, it and
    /// everything below it are drawn where they are, not on the way from where they were. A parent change does this itself.</summary>
    public void MarkTeleported() => NoteTeleport(GameObject.World.NextTransformChangeStamp());

    private void NoteTeleport(long stamp)
    {
        TeleportStamp = stamp;
        GameObject.World.LastTeleportStamp = stamp;
    }

    private void Touch()
    {
        ChangeStamp = GameObject.World.NextTransformChangeStamp();
        MarkStale();
    }

    private void MarkStale()
    {
        if (_worldStale) return;
        _worldStale = true;
        for (var i = 0; i < _children.Count; i++) _children[i].MarkStale();
    }

    /// <summary>Brings the cached world pose up to date, parents first; the arithmetic is that of
    /// <see cref="TransformPoint"/> applied up the chain.</summary>
    private void Refresh()
    {
        if (!_worldStale) return;
        if (Parent == null)
        {
            _worldPosition = _localPosition;
            _worldRotation = _localRotation;
            _worldScale = _localScale;
        }
        else
        {
            Parent.Refresh();
            _worldPosition = Parent._worldPosition + Vector3.Transform(_localPosition * Parent._worldScale, Parent._worldRotation);
            _worldRotation = Quaternion.Normalize(Parent._worldRotation * _localRotation);
            _worldScale = Parent._worldScale * _localScale;
        }
        _worldStale = false;
    }

    public Vector3 LocalEulerAngles
    {
        get => Quat.ToEuler(_localRotation);
        set => LocalRotation = Quat.Euler(value);
    }

    public Vector3 Position
    {
        get
        {
            Refresh();
            return _worldPosition;
        }
        set => LocalPosition = Parent == null ? value : Parent.InverseTransformPoint(value);
    }

    public Quaternion Rotation
    {
        get
        {
            Refresh();
            return _worldRotation;
        }
        set => LocalRotation = Parent == null ? value : Quaternion.Inverse(Parent.Rotation) * value;
    }

    public Vector3 EulerAngles
    {
        get => Quat.ToEuler(Rotation);
        set => Rotation = Quat.Euler(value);
    }

    /// <summary>Approximate world scale (exact without rotated non-uniform parents).</summary>
    public Vector3 LossyScale
    {
        get
        {
            Refresh();
            return _worldScale;
        }
    }

    public Vector3 Forward
    {
        get => Vector3.Transform(Vector3.UnitZ, Rotation);
        set => Rotation = Quat.LookRotation(value, Vector3.UnitY);
    }

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    public void SetLocalPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        LocalPosition = position;
        LocalRotation = rotation;
    }

    /// <summary>Local point to world point.</summary>
    public Vector3 TransformPoint(Vector3 local) => Position + Vector3.Transform(local * LossyScale, Rotation);

    /// <summary>World point to local point.</summary>
    public Vector3 InverseTransformPoint(Vector3 world)
    {
        var scale = LossyScale;
        var p = Vector3.Transform(world - Position, Quaternion.Inverse(Rotation));
        return new Vector3(Div(p.X, scale.X), Div(p.Y, scale.Y), Div(p.Z, scale.Z));
    }

    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);
    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));

    public void Translate(Vector3 worldDelta) => Position += worldDelta;

    /// <summary>Rotates by Euler angles in degrees, in local space.</summary>
    public void Rotate(Vector3 eulerDegrees) => LocalRotation = _localRotation * Quat.Euler(eulerDegrees);

    /// <summary>Rotates about a world axis by degrees.</summary>
    public void RotateAround(Vector3 axis, float degrees) => Rotation = Quat.AngleAxis(degrees, axis) * Rotation;

    public void LookAt(Vector3 worldPoint) => LookAt(worldPoint, Vector3.UnitY);

    public void LookAt(Vector3 worldPoint, Vector3 up)
    {
        var dir = worldPoint - Position;
        if (dir.LengthSquared() > 1e-12f) Rotation = Quat.LookRotation(dir, up);
    }

    /// <summary>Makes <paramref name="parent"/> the new parent (null for a root). With <paramref name="worldPositionStays"/>
    /// the world pose is kept; otherwise the local pose is kept.</summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        // a destroyed object stays where the teardown of its queued ancestor will find it
        if (GameObject.Destroyed || parent == Parent) return;
        for (var p = parent; p != null; p = p.Parent)
            if (p == this) throw new InvalidOperationException($"cannot parent '{GameObject.Name}' under its own descendant");
        if (parent != null && parent.GameObject.World != GameObject.World)
            throw new InvalidOperationException("cannot parent across worlds");

        Vector3 position = default, scale = default;
        Quaternion rotation = default;
        if (worldPositionStays)
        {
            position = Position;
            rotation = Rotation;
            scale = LossyScale;
        }

        var world = GameObject.World;
        if (Parent != null) Parent._children.Remove(this);
        else world.RemoveRoot(GameObject);
        Parent = parent;
        Touch();
        NoteTeleport(ChangeStamp);
        if (parent != null) parent._children.Add(this);
        else world.AddRoot(GameObject);
        // joining a destroyed subtree: gone with it, at once
        if (parent is { GameObject.Destroyed: true }) Lifecycle.MarkDestroyed(GameObject);

        if (worldPositionStays)
        {
            Position = position;
            Rotation = rotation;
            var parentScale = parent?.LossyScale ?? Vector3.One;
            LocalScale = new Vector3(Div(scale.X, parentScale.X), Div(scale.Y, parentScale.Y), Div(scale.Z, parentScale.Z));
        }

        world.Lifecycle.RefreshActivation(GameObject);
    }

    public int GetSiblingIndex() => Parent == null ? GameObject.World.RootIndex(GameObject) : Parent._children.IndexOf(this);

    public Transform? Find(string name)
    {
        foreach (var child in _children)
            if (child.GameObject.Name == name) return child;
        return null;
    }

    internal void DetachForDestroy()
    {
        if (Parent != null) Parent._children.Remove(this);
        else GameObject.World.RemoveRoot(GameObject);
        Parent = null;
        Touch();
    }

    private static float Div(float a, float b) => b == 0 ? 0 : a / b;
}
