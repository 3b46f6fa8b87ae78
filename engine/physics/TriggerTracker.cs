using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using JWorld = Jitter2.World;

namespace Engine.Physics;

/// <summary>Finds which colliders overlap each trigger after every step and turns the changes into trigger
/// enters and exits.</summary>
/// <remarks>Triggers stay out of Jitter's world (its own routes give false or missing exits); each is tested against
/// the broad-phase tree with its pose read from its transform, so moving triggers work. Triggers do not see each
/// other. Static colliders near a trigger are looked up in the tree only when the trigger or the static world
/// changes, and their answers kept until then; moving bodies are few and are tested against every trigger's box.</remarks>
internal sealed class TriggerTracker(JWorld world, LayerCollisionMatrix layers, PhysicsEventDispatcher events)
{
    /// <summary>A trigger's bookkeeping; it stays with its collider, so a trigger that comes back (a pooled copy's
    /// next life) brings its lists with it.</summary>
    internal sealed class Entry(Collider trigger)
    {
        public readonly Collider Trigger = trigger;
        public readonly List<ColliderShape> StaticInside = new();
        public int StaticVersion = -1;
        public long Stamp = long.MinValue;
        public JVector Position;
        public JQuaternion Orientation;
        public JBoundingBox Box;
    }

    private readonly List<Entry> _entries = new();
    private readonly List<Collider> _triggers = new();
    private List<ColliderPair> _inside = new();
    private List<ColliderPair> _next = new();
    private readonly List<ColliderPair> _found = new();
    private readonly List<IDynamicTreeProxy> _candidates = new();
    private int _staticVersion;

    public IReadOnlyList<Collider> Triggers => _triggers;

    /// <summary>A static collider came, went or moved: every trigger looks its static neighbours up again.</summary>
    public void StaticsChanged() => _staticVersion++;

    public void Add(Collider trigger)
    {
        var entry = trigger.TriggerEntry ??= new Entry(trigger);
        entry.StaticInside.Clear();
        entry.StaticVersion = -1;
        entry.Stamp = long.MinValue;
        _triggers.Add(trigger);
        _entries.Add(entry);
    }

    /// <summary>Forgets <paramref name="collider"/> (a trigger or not) and queues the exits of its overlaps.</summary>
    public void RemoveCollider(Collider collider)
    {
        var index = _triggers.IndexOf(collider);
        if (index >= 0)
        {
            _triggers.RemoveAt(index);
            _entries.RemoveAt(index);
        }
        for (var i = _inside.Count - 1; i >= 0; i--)
        {
            var pair = _inside[i];
            if (!pair.Contains(collider)) continue;
            events.AddRemoval(Event(PhysicsEventKind.TriggerExit, pair));
            _inside.RemoveAt(i);
        }
    }

    public void AfterStep(List<PhysicsBody> moving)
    {
        _found.Clear();
        foreach (var entry in _entries) Collect(entry, moving);
        if (_found.Count > 1) _found.Sort(ColliderPairOrder.ByKey);

        // both lists are sorted by key: one merge gives the exits and the enters
        _next.Clear();
        int i = 0, j = 0;
        while (i < _inside.Count || j < _found.Count)
        {
            var cmp = i >= _inside.Count ? 1 : j >= _found.Count ? -1 : _inside[i].Key.CompareTo(_found[j].Key);
            if (cmp == 0)
            {
                _next.Add(_inside[i]);
                i++;
                j++;
            }
            else if (cmp < 0) events.AddStepEvent(Event(PhysicsEventKind.TriggerExit, _inside[i++]));
            else
            {
                _next.Add(_found[j]);
                events.AddStepEvent(Event(PhysicsEventKind.TriggerEnter, _found[j++]));
            }
        }
        (_inside, _next) = (_next, _inside);
    }

    private void Collect(Entry entry, List<PhysicsBody> moving)
    {
        var trigger = entry.Trigger;
        if (trigger.IsDestroyed) return;
        RigidBodyShape volume = trigger.TriggerShape!;
        if (TransformStamps.ChangedSince(trigger.Transform, entry.Stamp))
        {
            entry.Stamp = TransformStamps.Now;
            JVector position = trigger.WorldCenter;
            JQuaternion orientation = trigger.WorldShapeRotation;
            if (position != entry.Position || orientation != entry.Orientation) entry.StaticVersion = -1;
            entry.Position = position;
            entry.Orientation = orientation;
            volume.CalculateBoundingBox(in entry.Orientation, in entry.Position, out entry.Box);
        }
        if (entry.StaticVersion != _staticVersion) FindStaticNeighbours(entry, volume);
        foreach (var shape in entry.StaticInside) Consider(entry, shape, knownInside: true);
        foreach (var body in moving)
            foreach (var shape in body.Shapes)
            {
                var box = shape.WorldBoundingBox;
                if (!JBoundingBox.Disjoint(in box, in entry.Box)) Consider(entry, shape, knownInside: false);
            }
    }

    /// <summary>Keeps the static shapes that overlap the trigger's volume (layers are checked live, later).</summary>
    private void FindStaticNeighbours(Entry entry, RigidBodyShape volume)
    {
        entry.StaticVersion = _staticVersion;
        entry.StaticInside.Clear();
        _candidates.Clear();
        world.DynamicTree.Query(_candidates, in entry.Box);
        foreach (var proxy in _candidates)
        {
            if (proxy is not ColliderShape other || other.Owner.Owner != null) continue;
            RigidBodyShape shape = other;
            var orientation = other.Owner.Jitter.Orientation;
            var position = other.Owner.Jitter.Position;
            if (NarrowPhase.Overlap(in volume, in shape, in entry.Orientation, in orientation, in entry.Position, in position))
                entry.StaticInside.Add(other);
        }
    }

    private void Consider(Entry entry, ColliderShape other, bool knownInside)
    {
        var trigger = entry.Trigger;
        if (other.Collider.IsDestroyed || !other.Collider.InPhysics) return;
        if (trigger.TriggerBody != null && other.Owner.Owner == trigger.TriggerBody) return;
        if (!layers.Collides(trigger.Layer, other.Collider.Layer)) return;
        if (!knownInside)
        {
            RigidBodyShape volume = trigger.TriggerShape!, shape = other;
            var orientation = other.Owner.Jitter.Orientation;
            var position = other.Owner.Jitter.Position;
            if (!NarrowPhase.Overlap(in volume, in shape, in entry.Orientation, in orientation, in entry.Position, in position)) return;
        }
        _found.Add(new ColliderPair(trigger, other.Collider, native: false));
    }

    private static PhysicsEvent Event(PhysicsEventKind kind, in ColliderPair pair) =>
        new(kind, pair.A, pair.B, pair.A.AttachedRigidbody, pair.B.AttachedRigidbody, default);
}
