using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using JWorld = Jitter2.World;

namespace Engine.Physics;

/// <summary>Finds which colliders overlap each trigger after every step and turns the changes into trigger
/// enters and exits.</summary>
/// <remarks>Triggers stay out of Jitter's world (its own routes give false or missing exits); each is tested against
/// the broad-phase tree with its pose read from its transform, so moving triggers work. Triggers do not see each
/// other. The answer for a static collider is kept until it or the trigger moves, since neither can change it.</remarks>
internal sealed class TriggerTracker(JWorld world, LayerCollisionMatrix layers, PhysicsEventDispatcher events)
{
    private sealed class Entry(Collider trigger)
    {
        public readonly Collider Trigger = trigger;
        public readonly Dictionary<Collider, (PhysicsBody Body, int PoseVersion, bool Inside)> StaticAnswers = new();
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

    public IReadOnlyList<Collider> Triggers => _triggers;

    public void Add(Collider trigger)
    {
        _triggers.Add(trigger);
        _entries.Add(new Entry(trigger));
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
        else
            foreach (var entry in _entries) entry.StaticAnswers.Remove(collider);
        for (var i = _inside.Count - 1; i >= 0; i--)
        {
            var pair = _inside[i];
            if (!pair.Contains(collider)) continue;
            events.AddRemoval(Event(PhysicsEventKind.TriggerExit, pair));
            _inside.RemoveAt(i);
        }
    }

    public void AfterStep()
    {
        _found.Clear();
        foreach (var entry in _entries) Collect(entry);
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

    private void Collect(Entry entry)
    {
        var trigger = entry.Trigger;
        if (trigger.IsDestroyed) return;
        RigidBodyShape volume = trigger.TriggerShape!;
        if (TransformStamps.ChangedSince(trigger.Transform, entry.Stamp))
        {
            entry.Stamp = TransformStamps.Now;
            JVector position = trigger.WorldCenter;
            JQuaternion orientation = trigger.WorldShapeRotation;
            if (position != entry.Position || orientation != entry.Orientation) entry.StaticAnswers.Clear();
            entry.Position = position;
            entry.Orientation = orientation;
            volume.CalculateBoundingBox(in entry.Orientation, in entry.Position, out entry.Box);
        }
        _candidates.Clear();
        world.DynamicTree.Query(_candidates, in entry.Box);
        foreach (var proxy in _candidates)
        {
            if (proxy is not ColliderShape other || other.Collider.IsDestroyed) continue;
            if (trigger.TriggerBody != null && other.Owner.Owner == trigger.TriggerBody) continue;
            if (!layers.Collides(trigger.Layer, other.Collider.Layer)) continue;
            if (Overlaps(entry, volume, other)) _found.Add(new ColliderPair(trigger, other.Collider, native: false));
        }
    }

    private static bool Overlaps(Entry entry, RigidBodyShape volume, ColliderShape other)
    {
        var body = other.Owner;
        var isStatic = body.Owner == null;
        if (isStatic && entry.StaticAnswers.TryGetValue(other.Collider, out var known)
            && known.Body == body && known.PoseVersion == body.PoseVersion)
            return known.Inside;
        RigidBodyShape shape = other;
        var orientation = body.Jitter.Orientation;
        var position = body.Jitter.Position;
        var inside = NarrowPhase.Overlap(in volume, in shape, in entry.Orientation, in orientation, in entry.Position, in position);
        if (isStatic) entry.StaticAnswers[other.Collider] = (body, body.PoseVersion, inside);
        return inside;
    }

    private static PhysicsEvent Event(PhysicsEventKind kind, in ColliderPair pair) =>
        new(kind, pair.A, pair.B, pair.A.AttachedRigidbody, pair.B.AttachedRigidbody, null);
}
