using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JWorld = Jitter2.World;

namespace Engine.Physics;

/// <summary>Keeps the set of touching collider pairs and turns its changes into collision enters and exits.</summary>
/// <remarks>Pairs with a dynamic body come from Jitter's own contact events. Jitter never pairs two non-dynamic
/// bodies, so kinematic bodies are checked against static and kinematic shapes by an overlap pass after each step.</remarks>
internal sealed class ContactTracker(JWorld world, LayerCollisionMatrix layers, PhysicsEventDispatcher events)
{
    private readonly record struct NativeChange(ulong ShapeA, ulong ShapeB, bool Begin);

    // room up front for the touching pairs of a crowded fight (a hundred monsters' parts, their weapons and the
    // fallen), and for the shapes of such a scene, so that the crowd's high-water mark is not reached mid-fight
    private const int InitialPairs = 256;
    private const int InitialShapes = 1024;

    private readonly List<NativeChange> _changes = new(InitialPairs);
    private readonly Dictionary<ulong, ColliderShape> _shapes = new(InitialShapes);
    private List<ColliderPair> _active = new(InitialPairs);
    private List<ColliderPair> _next = new(InitialPairs);
    // the keys of the active pairs and of this pass's overlaps, so that looking a pair up costs the same however many
    // touch; a set keeps its room when cleared, so a steady step allocates nothing
    private readonly HashSet<long> _activeKeys = new(InitialPairs);
    private readonly List<ColliderPair> _overlaps = new(InitialPairs);
    private readonly HashSet<long> _overlapKeys = new(InitialPairs);
    private readonly List<IDynamicTreeProxy> _candidates = new(InitialPairs);

    public int ActivePairCount => _active.Count;

    public void AddShape(ColliderShape shape) => _shapes[shape.ShapeId] = shape;

    public void RemoveShape(ColliderShape shape) => _shapes.Remove(shape.ShapeId);

    /// <summary>Subscribes to a new Jitter body's contact events; each pair is recorded once, by its first body.</summary>
    public void Watch(RigidBody body)
    {
        body.BeginCollide += arbiter => Record(body, arbiter, begin: true);
        body.EndCollide += arbiter => Record(body, arbiter, begin: false);
    }

    private void Record(RigidBody body, Arbiter arbiter, bool begin)
    {
        if (arbiter.Body1 != body) return;
        var key = arbiter.Handle.Data.Key;
        _changes.Add(new NativeChange(key.Key1, key.Key2, begin));
    }

    /// <summary>A body turned kinematic: Jitter may drop its contacts with other non-dynamic bodies without an end
    /// event, so the overlap pass takes those pairs over.</summary>
    public void OnMotionChanged(PhysicsBody body)
    {
        if (body.IsDynamic) return;
        for (var i = 0; i < _active.Count; i++)
        {
            var pair = _active[i];
            if (!pair.Native) continue;
            var (a, b) = (pair.A.Body, pair.B.Body);
            if ((a == body && b is { IsDynamic: false }) || (b == body && a is { IsDynamic: false }))
            {
                pair.Native = false;
                _active[i] = pair;
            }
        }
    }

    /// <summary>Queues the exits of every pair <paramref name="collider"/> is in; called as it leaves physics.</summary>
    public void RemoveCollider(Collider collider)
    {
        for (var i = _active.Count - 1; i >= 0; i--)
        {
            var pair = _active[i];
            if (!pair.Contains(collider)) continue;
            events.AddRemoval(Event(PhysicsEventKind.CollisionExit, pair.A, pair.B, default));
            _active.RemoveAt(i);
            _activeKeys.Remove(pair.Key);
        }
    }

    /// <summary>After a step: applies Jitter's contact changes, drops pairs the layer matrix now forbids, and runs
    /// the overlap pass for kinematic bodies.</summary>
    public void AfterStep(List<PhysicsBody> bodies)
    {
        ApplyNativeChanges();
        DropForbiddenPairs();
        RunOverlapPass(bodies);
    }

    private void ApplyNativeChanges()
    {
        foreach (var change in _changes)
        {
            if (!_shapes.TryGetValue(change.ShapeA, out var a) || !_shapes.TryGetValue(change.ShapeB, out var b)) continue;
            if (change.Begin && (a.Collider.IsDestroyed || b.Collider.IsDestroyed)) continue;
            var (first, second) = a.Collider.Serial < b.Collider.Serial ? (a, b) : (b, a);
            var key = PairKey.Of(first.Collider, second.Collider);
            var index = _activeKeys.Contains(key) ? IndexOf(key) : -1;
            if (change.Begin)
            {
                if (index >= 0)
                {
                    // already touching by the overlap pass (a body turned dynamic): Jitter owns the pair now
                    var pair = _active[index];
                    pair.Native = true;
                    _active[index] = pair;
                    continue;
                }
                _active.Add(new ColliderPair(first.Collider, second.Collider, native: true));
                _activeKeys.Add(key);
                events.AddStepEvent(Event(PhysicsEventKind.CollisionEnter, first.Collider, second.Collider, NativeContacts(first, second)));
            }
            else if (index >= 0 && _active[index].Native)
            {
                _active.RemoveAt(index);
                _activeKeys.Remove(key);
                events.AddStepEvent(Event(PhysicsEventKind.CollisionExit, first.Collider, second.Collider, default));
            }
        }
        _changes.Clear();
    }

    private void DropForbiddenPairs()
    {
        for (var i = _active.Count - 1; i >= 0; i--)
        {
            var pair = _active[i];
            if (!pair.Native || layers.Collides(pair.A.Layer, pair.B.Layer)) continue;
            // a layer changed while touching: Jitter keeps the old contact until it breaks, so end it now
            var (a, b) = (pair.A.Shape!, pair.B.Shape!);
            var (low, high) = a.ShapeId < b.ShapeId ? (a.ShapeId, b.ShapeId) : (b.ShapeId, a.ShapeId);
            if (world.GetArbiter(low, high, out var arbiter)) world.Remove(arbiter);
            _active.RemoveAt(i);
            _activeKeys.Remove(pair.Key);
            events.AddStepEvent(Event(PhysicsEventKind.CollisionExit, pair.A, pair.B, default));
        }
    }

    private void RunOverlapPass(List<PhysicsBody> bodies)
    {
        _overlaps.Clear();
        _overlapKeys.Clear();
        foreach (var body in bodies)
        {
            // a body that may rest apart meets only dynamic bodies, which Jitter pairs it with
            if (!body.IsKinematic || body.MeetsOnlyDynamic) continue;
            foreach (var shape in body.Shapes) CollectOverlaps(shape);
        }
        if (_overlaps.Count > 1) _overlaps.Sort(ColliderPairOrder.ByKey);

        // merge the sorted overlaps with the active pairs the pass owns
        _next.Clear();
        foreach (var pair in _active)
        {
            if (pair.Native || _overlapKeys.Contains(pair.Key)) _next.Add(pair);
            else
            {
                _activeKeys.Remove(pair.Key);
                events.AddStepEvent(Event(PhysicsEventKind.CollisionExit, pair.A, pair.B, default));
            }
        }
        foreach (var found in _overlaps)
        {
            if (!_activeKeys.Add(found.Key)) continue;
            var pair = found;
            if (pair.Touching is var (mover, other, swapped))
            {
                var contact = OverlapContact(mover, other);
                pair.Contact = swapped ? contact.Swapped : contact;
                pair.Touching = null;
            }
            _next.Add(pair);
            events.AddStepEvent(Event(PhysicsEventKind.CollisionEnter, pair.A, pair.B, RawContactList.Of(pair.Contact)));
        }
        (_active, _next) = (_next, _active);
    }

    private void CollectOverlaps(ColliderShape shape)
    {
        var box = shape.WorldBoundingBox;
        var tight = box;
        var body = shape.Owner;
        var travel = body.SweptThisStep ? body.Jitter.Position - body.SweepStart : JVector.Zero;
        if (travel != JVector.Zero)
        {
            // a fast mover may pass right through a thin part within one step: look along the whole way
            var start = new JBoundingBox(box.Min - travel, box.Max - travel);
            box = JBoundingBox.CreateMerged(in box, in start);
        }
        _candidates.Clear();
        world.DynamicTree.Query(_candidates, in box);
        foreach (var proxy in _candidates)
        {
            if (proxy is not ColliderShape other || other.Owner == shape.Owner || other.Owner.IsDynamic || other.Owner.MeetsOnlyDynamic) continue;
            if (other.Collider.IsDestroyed || shape.Collider.IsDestroyed) continue;
            // two kinematic bodies find each other twice: keep the look from the lower serial
            if (other.Owner.IsKinematic && other.Owner.Serial < shape.Owner.Serial && !body.SweptThisStep) continue;
            if (!layers.Collides(shape.Collider.Layer, other.Collider.Layer)) continue;
            RawContact contact = default;
            // a resting touch needs its contact point only if it is new: that is worked out at the merge
            // most candidates of a crowd only share the broad phase's leaves: bounds apart cannot touch
            var touching = !JBoundingBox.Disjoint(in tight, other.WorldBoundingBox) && Touching(shape, other);
            if (!touching && (travel == JVector.Zero || !SweptInto(shape, other, travel, out contact))) continue;
            var lowerFirst = shape.Collider.Serial < other.Collider.Serial;
            var pair = lowerFirst
                ? new ColliderPair(shape.Collider, other.Collider, native: false) { Contact = contact }
                : new ColliderPair(other.Collider, shape.Collider, native: false) { Contact = contact.Swapped };
            if (touching) pair.Touching = (shape, other, !lowerFirst);
            if (_overlapKeys.Add(pair.Key)) _overlaps.Add(pair);
        }
    }

    /// <summary>Whether <paramref name="mover"/>, travelling <paramref name="travel"/> to where it is now, struck
    /// <paramref name="other"/> on the way; the contact is taken at the moment of impact.</summary>
    private static bool SweptInto(ColliderShape mover, ColliderShape other, JVector travel, out RawContact contact)
    {
        contact = default;
        RigidBodyShape sa = mover, sb = other;
        var (oa, ob) = (mover.Owner.Jitter.Orientation, other.Owner.Jitter.Orientation);
        var pa = mover.Owner.Jitter.Position - travel;
        var pb = other.Owner.Jitter.Position;
        var still = JVector.Zero;
        if (!NarrowPhase.Sweep(in sa, in sb, in oa, in ob, in pa, in pb, in travel, in still,
                out var pointA, out var pointB, out var normal, out var lambda) || lambda < 0f || lambda > 1f)
            return false;
        // make the normal point from the mover towards what it struck, whatever the sweep's own convention
        if (JVector.Dot(normal, travel) < 0) normal = -normal;
        // the points come in the starting placement: carry the mover's point to the moment of impact
        contact = new RawContact(pointA + travel * lambda, pointB, normal, 0f);
        return true;
    }

    private static bool Touching(ColliderShape a, ColliderShape b)
    {
        RigidBodyShape sa = a, sb = b;
        var (oa, ob) = (a.Owner.Jitter.Orientation, b.Owner.Jitter.Orientation);
        var (pa, pb) = (a.Owner.Jitter.Position, b.Owner.Jitter.Position);
        return NarrowPhase.Overlap(in sa, in sb, in oa, in ob, in pa, in pb);
    }

    private static RawContact OverlapContact(ColliderShape a, ColliderShape b)
    {
        RigidBodyShape sa = a, sb = b;
        var (oa, ob) = (a.Owner.Jitter.Orientation, b.Owner.Jitter.Orientation);
        var (pa, pb) = (a.Owner.Jitter.Position, b.Owner.Jitter.Position);
        NarrowPhase.Collision(in sa, in sb, in oa, in ob, in pa, in pb, out var pointA, out var pointB, out var normal, out var penetration);
        return new RawContact(pointA, pointB, normal, penetration);
    }

    private RawContactList NativeContacts(ColliderShape a, ColliderShape b)
    {
        var (low, high) = a.ShapeId < b.ShapeId ? (a, b) : (b, a);
        if (!world.GetArbiter(low.ShapeId, high.ShapeId, out var arbiter)) return RawContactList.Of(OverlapContact(a, b));
        ref var data = ref arbiter.Handle.Data;
        var points = new RawContactList();
        var p1 = arbiter.Body1.Position;
        var p2 = arbiter.Body2.Position;
        for (var i = 0; i < 4; i++)
        {
            if ((data.UsageMask & (1u << i)) == 0) continue;
            ref var contact = ref ContactAt(ref data, i);
            JVector onFirst = p1 + contact.RelativePosition1;
            JVector onSecond = p2 + contact.RelativePosition2;
            var normal = contact.Normal;
            var raw = new RawContact(onFirst, onSecond, normal, JVector.Dot(onFirst - onSecond, normal));
            points.Add(arbiter.Body1 == a.Owner.Jitter ? raw : raw.Swapped);
        }
        return points.Count == 0 ? RawContactList.Of(OverlapContact(a, b)) : points;
    }

    private static ref ContactData.Contact ContactAt(ref ContactData data, int index)
    {
        switch (index)
        {
            case 0: return ref data.Contact0;
            case 1: return ref data.Contact1;
            case 2: return ref data.Contact2;
            default: return ref data.Contact3;
        }
    }

    /// <summary>Where the active pair with <paramref name="key"/> is; looked for only once the key set says it is there.</summary>
    private int IndexOf(long key)
    {
        for (var i = 0; i < _active.Count; i++)
            if (_active[i].Key == key) return i;
        return -1;
    }

    private static PhysicsEvent Event(PhysicsEventKind kind, Collider a, Collider b, in RawContactList contacts) =>
        new(kind, a, b, a.AttachedRigidbody, b.AttachedRigidbody, contacts);
}
