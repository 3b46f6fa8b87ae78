using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using JWorld = Jitter2.World;

namespace Engine.Physics;

/// <summary>Finds which colliders overlap each trigger after every step and turns the changes into trigger
/// enters and exits.</summary>
/// <remarks>Triggers stay out of Jitter's world (its own routes give false or missing exits); each is tested against
/// the broad-phase tree with its pose read from its transform, so moving triggers work. Triggers do not see each
/// other. The pass is incremental: static colliders near a trigger are looked up in the tree only when the trigger or
/// the static world changes, and a body that neither moved nor was placed since the last pass keeps the answers it
/// had, so a room of resting bodies costs a few checks per trigger. Moving shapes are looked up in the tree around the
/// trigger, never tested one by one. Layers and membership are checked live.</remarks>
internal sealed class TriggerTracker(JWorld world, LayerCollisionMatrix layers, PhysicsEventDispatcher events, DormantBodies dormant)
{
    private static readonly Comparison<Collider> BySerial = static (a, b) => a.Serial.CompareTo(b.Serial);
    private static readonly Comparison<PhysicsEvent> ByKeyDescending = static (x, y) => y.Key.CompareTo(x.Key);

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

        /// <summary>Set while the trigger is a box lying along the world axes: <see cref="Box"/> is then the trigger
        /// itself, and a shape whose bounds lie within it is inside without a narrow-phase test.</summary>
        public bool AxisAligned;

        /// <summary>The colliders inside after the last pass, sorted by serial; the next pass builds the other list.</summary>
        public List<Collider> Inside = new();
        public List<Collider> Next = new();
    }

    private readonly List<Entry> _entries = new();
    private readonly List<Collider> _triggers = new();
    private readonly List<IDynamicTreeProxy> _candidates = new();
    private readonly List<PhysicsEvent> _removals = new();
    private readonly List<PhysicsBody> _retest = new();
    private int _retestShapes;
    private int _movingShapes;

    // below this many moving shapes to retest, testing each against a trigger's box is cheaper than a walk down the tree
    private const int TreeQueryThreshold = 64;
    private int _staticVersion;

    public IReadOnlyList<Collider> Triggers => _triggers;

    /// <summary>A static collider came, went or moved: every trigger looks its static neighbours up again.</summary>
    public void StaticsChanged() => _staticVersion++;

    public void Add(Collider trigger)
    {
        var entry = trigger.TriggerEntry ??= new Entry(trigger);
        entry.StaticInside.Clear();
        entry.Inside.Clear();
        entry.StaticVersion = -1;
        entry.Stamp = long.MinValue;
        _triggers.Add(trigger);
        _entries.Add(entry);
    }

    /// <summary>Forgets <paramref name="collider"/> (a trigger or not) and queues the exits of its overlaps, latest
    /// pair first.</summary>
    public void RemoveCollider(Collider collider)
    {
        var index = _triggers.IndexOf(collider);
        if (index >= 0)
        {
            var entry = _entries[index];
            _triggers.RemoveAt(index);
            _entries.RemoveAt(index);
            foreach (var other in entry.Inside) _removals.Add(Event(PhysicsEventKind.TriggerExit, collider, other));
            entry.Inside.Clear();
        }
        foreach (var entry in _entries)
        {
            var at = IndexOf(entry.Inside, collider);
            if (at < 0) continue;
            entry.Inside.RemoveAt(at);
            _removals.Add(Event(PhysicsEventKind.TriggerExit, entry.Trigger, collider));
        }
        if (_removals.Count > 1) _removals.Sort(ByKeyDescending);
        foreach (var e in _removals) events.AddRemoval(e);
        _removals.Clear();
    }

    public void AfterStep(List<PhysicsBody> moving)
    {
        // a body at rest where the last pass saw it overlaps just what it overlapped then
        _retest.Clear();
        _retestShapes = 0;
        _movingShapes = 0;
        foreach (var body in moving)
        {
            _movingShapes += body.Shapes.Count;
            body.TriggerRetest = body.IsAwake || body.WroteBack || body.PoseVersion != body.TriggerTestedVersion;
            if (body.TriggerRetest)
            {
                _retest.Add(body);
                _retestShapes += body.Shapes.Count;
            }
            body.TriggerTestedVersion = body.PoseVersion;
        }
        foreach (var entry in _entries) Update(entry, moving);
    }

    private void Update(Entry entry, List<PhysicsBody> moving)
    {
        var trigger = entry.Trigger;
        if (trigger.IsDestroyed) return;
        RigidBodyShape volume = trigger.TriggerShape!;
        var moved = false;
        if (TransformStamps.ChangedSince(trigger.Transform, entry.Stamp))
        {
            entry.Stamp = TransformStamps.Now(trigger.World);
            JVector position = trigger.WorldCenter;
            JQuaternion orientation = trigger.WorldShapeRotation;
            moved = position != entry.Position || orientation != entry.Orientation;
            if (moved) entry.StaticVersion = -1;
            entry.Position = position;
            entry.Orientation = orientation;
            volume.CalculateBoundingBox(in entry.Orientation, in entry.Position, out entry.Box);
            entry.AxisAligned = volume is BoxShape && entry.Orientation == JQuaternion.Identity;
        }
        if (entry.StaticVersion != _staticVersion) FindStaticNeighbours(entry, volume);

        var next = entry.Next;
        next.Clear();
        foreach (var shape in entry.StaticInside)
            if (Eligible(trigger, shape)) next.Add(shape.Collider);
        if (!moved)
            foreach (var collider in entry.Inside)
                if (collider.Shape is { Owner: { Owner: not null, TriggerRetest: false } } kept && Eligible(trigger, kept)) next.Add(collider);
        if ((moved ? _movingShapes : _retestShapes) > TreeQueryThreshold)
        {
            // many moving shapes (a crowd): the ones near the trigger come from the broad phase, as its static
            // neighbours do, so a trigger costs the same however many bodies move elsewhere
            _candidates.Clear();
            world.DynamicTree.Query(_candidates, in entry.Box);
            foreach (var proxy in _candidates)
            {
                if (proxy is not ColliderShape { Owner: { Owner: not null } body } shape) continue;
                if (!moved && !body.TriggerRetest) continue;
                if (Eligible(trigger, shape) && Overlaps(entry, shape)) next.Add(shape.Collider);
            }
            // bodies resting outside Jitter's world are not in its tree: their runs' bounds stand in for it
            for (var r = 0; r < dormant.RunCount; r++)
            {
                var run = dormant.RunAt(r);
                if (JBoundingBox.Disjoint(in run.Bound, in entry.Box)) continue;
                for (var b = run.Start; b < run.Start + run.Count; b++)
                {
                    var body = dormant.Bodies[b];
                    if (!body.Dormant || (!moved && !body.TriggerRetest)) continue;
                    foreach (var shape in body.Shapes)
                        if (Eligible(trigger, shape) && Overlaps(entry, shape)) next.Add(shape.Collider);
                }
            }
        }
        else
            foreach (var body in moved ? moving : _retest)
                foreach (var shape in body.Shapes)
                    if (Eligible(trigger, shape) && Overlaps(entry, shape)) next.Add(shape.Collider);
        if (next.Count > 1) next.Sort(BySerial);
        Compare(entry.Trigger, entry.Inside, next);
        (entry.Inside, entry.Next) = (next, entry.Inside);
    }

    /// <summary>Both lists are sorted by serial: one merge gives the exits and the enters.</summary>
    private void Compare(Collider trigger, List<Collider> before, List<Collider> after)
    {
        int i = 0, j = 0;
        while (i < before.Count || j < after.Count)
        {
            var cmp = i >= before.Count ? 1 : j >= after.Count ? -1 : before[i].Serial.CompareTo(after[j].Serial);
            if (cmp == 0)
            {
                i++;
                j++;
            }
            else if (cmp < 0) events.AddStepEvent(Event(PhysicsEventKind.TriggerExit, trigger, before[i++]));
            else events.AddStepEvent(Event(PhysicsEventKind.TriggerEnter, trigger, after[j++]));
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

    private bool Eligible(Collider trigger, ColliderShape other)
    {
        if (other.Collider.IsDestroyed || !other.Collider.InPhysics) return false;
        if (trigger.TriggerBody != null && other.Owner.Owner == trigger.TriggerBody) return false;
        return layers.Collides(trigger.Layer, other.Collider.Layer);
    }

    private static bool Overlaps(Entry entry, ColliderShape other)
    {
        var box = other.WorldBoundingBox;
        if (JBoundingBox.Disjoint(in box, in entry.Box)) return false;
        // a room-sized trigger holds many shapes whole: those need no narrow phase
        if (entry.AxisAligned && Within(in box, in entry.Box)) return true;
        RigidBodyShape volume = entry.Trigger.TriggerShape!, shape = other;
        var orientation = other.Owner.Jitter.Orientation;
        var position = other.Owner.Jitter.Position;
        return NarrowPhase.Overlap(in volume, in shape, in entry.Orientation, in orientation, in entry.Position, in position);
    }

    private static bool Within(in JBoundingBox inner, in JBoundingBox outer)
    {
        const float Margin = 1e-4f;
        return inner.Min.X >= outer.Min.X + Margin && inner.Min.Y >= outer.Min.Y + Margin && inner.Min.Z >= outer.Min.Z + Margin
            && inner.Max.X <= outer.Max.X - Margin && inner.Max.Y <= outer.Max.Y - Margin && inner.Max.Z <= outer.Max.Z - Margin;
    }

    private static int IndexOf(List<Collider> sorted, Collider collider)
    {
        int lo = 0, hi = sorted.Count - 1;
        var serial = collider.Serial;
        while (lo <= hi)
        {
            var mid = (lo + hi) >> 1;
            var s = sorted[mid].Serial;
            if (s == serial) return sorted[mid] == collider ? mid : -1;
            if (s < serial) lo = mid + 1;
            else hi = mid - 1;
        }
        return -1;
    }

    private static PhysicsEvent Event(PhysicsEventKind kind, Collider trigger, Collider other) =>
        new(kind, trigger, other, trigger.AttachedRigidbody, other.AttachedRigidbody, default);
}
