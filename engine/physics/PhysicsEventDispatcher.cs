using System.Runtime.InteropServices;

namespace Engine.Physics;

/// <summary>Collects the callbacks due and delivers them after a physics step in a fixed order: first the exits
/// caused by colliders leaving physics (in the order they left), then the step's own events sorted by kind
/// (collision exits, collision enters, trigger exits, trigger enters) and by the pair's collider serials.</summary>
/// <remarks>Each event reaches side A, then side B. A side's receivers are the enabled components on its rigid
/// body's object, then on the collider's own object when that is another object.</remarks>
internal sealed class PhysicsEventDispatcher(World world)
{
    private static readonly Comparison<PhysicsEvent> StepOrder = static (x, y) =>
        x.Kind != y.Kind ? ((int)x.Kind).CompareTo((int)y.Kind) : x.Key.CompareTo(y.Key);

    // room for a busy step up front, so a run's first callbacks do not grow the lists mid-play
    private const int InitialEvents = 16;

    private List<PhysicsEvent> _removals = new(InitialEvents);
    private List<PhysicsEvent> _step = new(InitialEvents);
    private List<PhysicsEvent> _deliveringRemovals = new(InitialEvents);
    private List<PhysicsEvent> _delivering = new(InitialEvents);
    private readonly List<Component> _receivers = new(InitialEvents);
    private readonly Collision _collision = new();
    // one array per contact count, reused by every delivery (an event holds at most a buffer's capacity)
    private readonly ContactPoint[][] _contactArrays = MakeContactArrays();

    private static ContactPoint[][] MakeContactArrays()
    {
        var arrays = new ContactPoint[RawContactBuffer.Capacity + 1][];
        for (var i = 0; i < arrays.Length; i++) arrays[i] = new ContactPoint[i];
        return arrays;
    }

    public bool HasPending => _removals.Count > 0 || _step.Count > 0;

    /// <summary>An exit caused by a collider leaving physics.</summary>
    public void AddRemoval(in PhysicsEvent e) => _removals.Add(e);

    public void AddStepEvent(in PhysicsEvent e) => _step.Add(e);

    public void Deliver()
    {
        // handlers may disable colliders, queueing more exits: deliver until nothing is left (bounded); the lists are
        // swapped rather than copied, since an event is a large struct
        for (var round = 0; round < 16 && HasPending; round++)
        {
            (_deliveringRemovals, _removals) = (_removals, _deliveringRemovals);
            (_delivering, _step) = (_step, _delivering);
            // the two lists of a pair take turns: the one taking the next events gets the room the other grew to, so
            // a busy step grows each pair once, not once per list
            MatchCapacity(_removals, _deliveringRemovals);
            MatchCapacity(_step, _delivering);
            if (_delivering.Count > 1) _delivering.Sort(StepOrder);
            DeliverAll(_deliveringRemovals);
            DeliverAll(_delivering);
            _deliveringRemovals.Clear();
            _delivering.Clear();
        }
    }

    private static void MatchCapacity(List<PhysicsEvent> filling, List<PhysicsEvent> other)
    {
        if (filling.Capacity < other.Capacity) filling.Capacity = other.Capacity;
    }

    /// <summary>Handlers only ever add to the other lists, so this one can be read in place.</summary>
    private void DeliverAll(List<PhysicsEvent> events)
    {
        foreach (ref readonly var e in CollectionsMarshal.AsSpan(events))
        {
            DeliverSide(e, sideA: true);
            DeliverSide(e, sideA: false);
        }
    }

    private void DeliverSide(in PhysicsEvent e, bool sideA)
    {
        var self = sideA ? e.A : e.B;
        var other = sideA ? e.B : e.A;
        var selfBody = sideA ? e.BodyA : e.BodyB;
        var otherBody = sideA ? e.BodyB : e.BodyA;
        _receivers.Clear();
        if (selfBody != null) Collect(selfBody.GameObject, e.Kind);
        if (selfBody == null || selfBody.GameObject != self.GameObject) Collect(self.GameObject, e.Kind);
        if (_receivers.Count == 0) return;

        var collision = _collision;
        var isCollision = e.Kind is PhysicsEventKind.CollisionEnter or PhysicsEventKind.CollisionExit;
        if (isCollision) collision.Set(other, otherBody, ToContactPoints(e, self, other, sideA));
        foreach (var receiver in _receivers)
        {
            if (!receiver.IsActiveAndEnabled) continue;
            try
            {
                switch (e.Kind)
                {
                    case PhysicsEventKind.CollisionEnter: ((ICollisionEnterHandler)receiver).OnCollisionEnter(collision); break;
                    case PhysicsEventKind.CollisionExit: ((ICollisionExitHandler)receiver).OnCollisionExit(collision); break;
                    case PhysicsEventKind.TriggerEnter: ((ITriggerEnterHandler)receiver).OnTriggerEnter(other); break;
                    case PhysicsEventKind.TriggerExit: ((ITriggerExitHandler)receiver).OnTriggerExit(other); break;
                }
            }
            catch (Exception error)
            {
                world.ReportHookError(receiver, error);
            }
        }
    }

    private void Collect(GameObject go, PhysicsEventKind kind)
    {
        var components = go.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            var wanted = kind switch
            {
                PhysicsEventKind.CollisionEnter => c is ICollisionEnterHandler,
                PhysicsEventKind.CollisionExit => c is ICollisionExitHandler,
                PhysicsEventKind.TriggerEnter => c is ITriggerEnterHandler,
                _ => c is ITriggerExitHandler,
            };
            if (wanted && c.IsActiveAndEnabled) _receivers.Add(c);
        }
    }

    private ContactPoint[] ToContactPoints(in PhysicsEvent e, Collider self, Collider other, bool sideA)
    {
        var count = e.Contacts.Count;
        var points = _contactArrays[count];
        for (var i = 0; i < count; i++)
        {
            var c = sideA ? e.Contacts[i] : e.Contacts[i].Swapped;
            // seen from "self" the normal points from the other collider towards it
            points[i] = new ContactPoint((c.PointOnA + c.PointOnB) * 0.5f, -c.Normal, self, other, -c.Penetration);
        }
        return points;
    }
}
