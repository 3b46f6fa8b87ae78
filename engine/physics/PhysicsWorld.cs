using System.Numerics;
using Jitter2;
using Jitter2.LinearMath;
using JWorld = Jitter2.World;

namespace Engine.Physics;

/// <summary>The physics of one <see cref="World"/>: its settings, its queries, and the system that steps the
/// simulation inside every physics step of the engine loop.</summary>
/// <remarks>Each physics step, after the step's hooks, routines and tweens: bodies take their transforms' changes,
/// moves and forces; Jitter steps once (single-threaded, deterministic solver); poses are written back; then contact
/// and trigger callbacks are delivered in a fixed order (see <see cref="PhysicsEventDispatcher"/>), so the same seed
/// gives the same run. Queries see the colliders as of the last step, teleport or enable.</remarks>
public sealed class PhysicsWorld : IFixedStepSystem
{
    /// <summary>A layer mask with every layer.</summary>
    public const int AllLayers = -1;

    private readonly World _world;
    private readonly JWorld _jitter;
    private readonly List<PhysicsBody> _owned = new();
    private readonly List<PhysicsBody> _statics = new();
    // bodies of disabled rigid bodies, kept for their next enable
    private readonly List<PhysicsBody> _parked = new();
    private long _quietStamp = -1;
    private readonly List<Collider> _pendingColliders = new();
    private readonly List<Rigidbody> _pendingBodies = new();
    private readonly ContactTracker _contacts;
    private readonly TriggerTracker _triggers;
    private readonly PhysicsEventDispatcher _events;
    private readonly PhysicsQueries _queries;
    private readonly List<Collider> _overlapResults = new();
    private readonly List<Collider> _childColliders = new();
    private readonly DormantBodies _dormant = new();
    private readonly List<(JBoundingBox Reach, int Layers)> _openers = new();
    private readonly List<int> _nearOpeners = new();
    private int _nextColliderSerial;
    private int _nextBodySerial;
    private bool _nestedBodies;
    // whether new Jitter bodies can still be given room for their first contacts (see ContactRoom)
    private bool _contactRoom = true;

    private PhysicsWorld(World world)
    {
        _world = world;
        Settings = new PhysicsSettings(world.Layers);
        var data = world.Settings.Load(PhysicsSettings.SettingsPath, PhysicsJsonContext.Default.PhysicsSettingsData);
        if (data != null) Settings.Apply(data);
        // a new Jitter world makes its fixed body through the islands' shared pool
        lock (JitterGate.Lock) _jitter = new JWorld { SolveMode = SolveMode.Deterministic };
        _jitter.BroadPhaseFilter = new LayerFilter(Settings.LayerCollisions);
        _jitter.DynamicTree.Filter = LayerFilter.KeepsPair;
        _events = new PhysicsEventDispatcher(world);
        _contacts = new ContactTracker(_jitter, Settings.LayerCollisions, _events);
        _triggers = new TriggerTracker(_jitter, Settings.LayerCollisions, _events, _dormant);
        _queries = new PhysicsQueries(_jitter, _dormant);
        NarrowPhaseWarmUp.Run();
    }

    /// <summary>The physics of <paramref name="world"/>, made (and registered as a physics-step system) on first use;
    /// it reads "Physics/Settings" from the world's settings when that file exists.</summary>
    public static PhysicsWorld Of(World world) => world.GetOrAddService(static w =>
    {
        var physics = new PhysicsWorld(w);
        w.AddFixedStepSystem(physics);
        return physics;
    });

    public PhysicsSettings Settings { get; }

    /// <summary>Number of simulated bodies (rigid bodies and static colliders) currently in physics.</summary>
    public int BodyCount => _owned.Count + _statics.Count;

    /// <summary>Bodies resting outside Jitter's world after the last step (<see cref="Rigidbody.DormantWhenAlone"/>).</summary>
    internal int RestingBodyCount => _dormant.Bodies.Count;

    /// <summary>Whether the bodies made so far came with room for their first contacts (see <see cref="ContactRoom"/>);
    /// false once the Jitter in use turned out not to allow it.</summary>
    internal bool GivesContactRoom => _contactRoom;

    /// <summary>Bodies Jitter simulated in the last step.</summary>
    internal int AwakeBodyCount => _jitter.RigidBodies.ActiveCount;

    /// <summary>Casts a ray and reports the nearest non-trigger collider on <paramref name="layerMask"/> it hits within
    /// <paramref name="maxDistance"/>; a collider containing the origin is not hit.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers)
    {
        Flush();
        return _queries.Raycast(origin, direction, out hit, maxDistance, layerMask);
    }

    /// <summary>The non-trigger colliders on <paramref name="layerMask"/> touching a sphere, in the order the colliders
    /// first entered physics (their creation order, in practice).</summary>
    public Collider[] OverlapSphere(Vector3 center, float radius, int layerMask = AllLayers)
    {
        OverlapSphere(center, radius, _overlapResults, layerMask);
        var array = _overlapResults.ToArray();
        _overlapResults.Clear();
        return array;
    }

    /// <summary>Like <see cref="OverlapSphere(Vector3, float, int)"/>, filling <paramref name="results"/> (cleared
    /// first) without allocating; returns the count.</summary>
    public int OverlapSphere(Vector3 center, float radius, List<Collider> results, int layerMask = AllLayers)
    {
        Flush();
        return _queries.OverlapSphere(center, radius, results, layerMask);
    }

    /// <summary>Makes queries see transform changes made since the last step (the step itself always does).</summary>
    public void SyncTransforms()
    {
        Flush();
        foreach (var body in _owned) body.SyncFromTransform();
        foreach (var body in _statics) SyncStatic(body);
    }

    void IFixedStepSystem.Step(float deltaTime) => Step(deltaTime);

    internal void Step(float dt)
    {
        Flush();
        RemoveDestroyed();
        ApplySettings();
        // nothing outside the simulation moved a transform since the last step: no teleports to look for
        var quiet = TransformStamps.Now(_world) == _quietStamp;
        if (!quiet) foreach (var body in _statics) SyncStatic(body);
        foreach (var body in _owned) body.PrepareStep(dt, quiet);
        UpdateDormancy(dt);
        lock (JitterGate.Lock) _jitter.Step(dt, multiThread: false);
        foreach (var body in _owned) body.FinishStep();
        // a body nested under another body was moved again by its parent's write-back
        if (_nestedBodies) foreach (var body in _owned) body.RestoreAfterParentWrite();
        _quietStamp = TransformStamps.Now(_world);
        _contacts.AfterStep(_owned);
        _triggers.AfterStep(_owned);
        _events.Deliver();
    }

    // ---- bodies resting apart ---------------------------------------------------------------------

    // how far ahead a dynamic body's reach runs along its velocity, in steps, and the room around it: wide enough that
    // a resting body is back in the broad phase well before the pair Jitter would make of the two
    private const float ReachSteps = 4f;
    private const float ReachMargin = 0.25f;
    // steps without anything in reach before a body leaves Jitter's world again, so something hovering at the edge
    // of the reach does not take it out and in every step
    private const int RestAfterSteps = 2;

    /// <summary>Brings resting bodies back into Jitter's world where a dynamic body that could touch them comes
    /// within reach, and takes those out of reach out of it. Bodies that share a parent are first tested as one bound
    /// (a monster's parts), and only the members of a group with something in reach one by one.</summary>
    /// <remarks>A body comes back before Jitter's step, with its bounds where it stands, so the broad phase pairs it
    /// at once and the step's narrow phase and continuous collision see it as if it had never left.</remarks>
    private void UpdateDormancy(float dt)
    {
        _dormant.Clear();
        _openers.Clear();
        var openersFound = false;
        var i = 0;
        while (i < _owned.Count)
        {
            var first = _owned[i];
            if (!first.CanRestApart)
            {
                if (first.Dormant) first.Awaken();
                i++;
                continue;
            }
            // a world without bodies that may rest apart never looks for what could open them
            if (!openersFound)
            {
                FindOpeners(dt);
                openersFound = true;
            }
            var parent = first.Frame.Parent;
            var bound = first.Shapes[0].WorldBoundingBox;
            var layerBits = 0;
            var end = i;
            for (; end < _owned.Count && _owned[end] is { CanRestApart: true } member && member.Frame.Parent == parent; end++)
                foreach (var shape in member.Shapes)
                {
                    var bounds = shape.WorldBoundingBox;
                    bound = JBoundingBox.CreateMerged(in bound, in bounds);
                    layerBits |= 1 << shape.Collider.Layer;
                }
            // the openers near the group's bound; a member opens only if one is near its own
            _nearOpeners.Clear();
            for (var o = 0; o < _openers.Count; o++)
            {
                var (reach, mask) = _openers[o];
                if ((mask & layerBits) != 0 && !JBoundingBox.Disjoint(in reach, in bound)) _nearOpeners.Add(o);
            }
            var run = _dormant.BeginRun();
            run.Bound = bound;
            for (var k = i; k < end; k++)
            {
                var body = _owned[k];
                if (_nearOpeners.Count > 0 && Near(body)) body.Awaken();
                else if (body.Dormant || ++body.QuietSteps >= RestAfterSteps) body.Rest();
                if (!body.Dormant) continue;
                body.Run = run;
                _dormant.Bodies.Add(body);
            }
            _dormant.EndRun(run);
            i = end;
        }
    }

    /// <summary>Every dynamic body's reach: its bounds swept ahead along its velocity and padded, with the layers its
    /// shapes collide with.</summary>
    private void FindOpeners(float dt)
    {
        var layers = Settings.LayerCollisions;
        foreach (var body in _owned)
        {
            if (!body.IsDynamic || body.Shapes.Count == 0) continue;
            var box = body.Shapes[0].WorldBoundingBox;
            var mask = 0;
            foreach (var shape in body.Shapes)
            {
                var bounds = shape.WorldBoundingBox;
                box = JBoundingBox.CreateMerged(in box, in bounds);
                mask |= layers.GetMask(shape.Collider.Layer);
            }
            var travel = body.Jitter.Velocity * (dt * ReachSteps);
            var ahead = new JBoundingBox(box.Min + travel, box.Max + travel);
            box = JBoundingBox.CreateMerged(in box, in ahead);
            var margin = new JVector(ReachMargin, ReachMargin, ReachMargin);
            _openers.Add((new JBoundingBox(box.Min - margin, box.Max + margin), mask));
        }
    }

    /// <summary>Whether one of the openers near the body's group is near one of its shapes.</summary>
    private bool Near(PhysicsBody body)
    {
        var layers = Settings.LayerCollisions;
        foreach (var shape in body.Shapes)
        {
            var bounds = shape.WorldBoundingBox;
            var bit = 1 << shape.Collider.Layer;
            foreach (var o in _nearOpeners)
            {
                var (reach, mask) = _openers[o];
                if ((mask & bit) != 0 && !JBoundingBox.Disjoint(in reach, in bounds)) return true;
            }
        }
        return false;
    }

    private void SyncStatic(PhysicsBody body)
    {
        if (body.SyncFromTransform()) _triggers.StaticsChanged();
    }

    private void ApplySettings()
    {
        if ((Vector3)_jitter.Gravity != Settings.Gravity) _jitter.Gravity = Settings.Gravity;
        if (_jitter.SubstepCount != Settings.Substeps) _jitter.SubstepCount = Settings.Substeps;
        if (_jitter.SolverIterations != Settings.SolverIterations) _jitter.SolverIterations = Settings.SolverIterations;
        if (_jitter.AllowDeactivation != Settings.AllowSleeping) _jitter.AllowDeactivation = Settings.AllowSleeping;
    }

    /// <summary>Objects destroyed this frame read as gone at once but leave only at the end of the frame: take the
    /// moving ones out before the simulation sees them again. Static ones may still block until then, but no
    /// callback or query reports them.</summary>
    private void RemoveDestroyed()
    {
        for (var i = _owned.Count - 1; i >= 0; i--)
        {
            if (i >= _owned.Count) continue;
            var body = _owned[i];
            if (body.Owner!.IsDestroyed) OnRigidbodyDisabled(body.Owner);
            else
                for (var s = body.Shapes.Count - 1; s >= 0; s--)
                    if (body.Shapes[s].Collider.IsDestroyed) Remove(body.Shapes[s].Collider);
        }
        var triggers = _triggers.Triggers;
        for (var i = triggers.Count - 1; i >= 0; i--)
            if (triggers[i].IsDestroyed) Remove(triggers[i]);
        for (var i = _parked.Count - 1; i >= 0; i--)
        {
            var body = _parked[i];
            if (!body.Owner!.IsDestroyed) continue;
            body.Owner.ParkedBody = null;
            body.Remove();
            _parked.RemoveAt(i);
        }
    }

    // ---- membership ----------------------------------------------------------------------------

    internal void Add(Collider collider)
    {
        if (collider.Pending || collider.InPhysics) return;
        collider.Pending = true;
        _pendingColliders.Add(collider);
    }

    internal void Remove(Collider collider)
    {
        if (collider.Pending)
        {
            collider.Pending = false;
            _pendingColliders.Remove(collider);
        }
        if (!collider.InPhysics) return;
        _contacts.RemoveCollider(collider);
        _triggers.RemoveCollider(collider);
        if (collider.Shape is { } shape)
        {
            var body = shape.Owner;
            _contacts.RemoveShape(shape);
            body.Detach(shape);
            if (body.Owner == null) RemoveBody(body);
        }
        collider.InPhysics = false;
        collider.Body = null;
        collider.Shape = null;
        collider.TriggerBody = null;
        collider.TriggerShape = null;
    }

    internal void OnRigidbodyEnabled(Rigidbody rigidbody)
    {
        if (!_pendingBodies.Contains(rigidbody)) _pendingBodies.Add(rigidbody);
        // colliders below that were static (or parts of an outer body) now belong to this body
        rigidbody.GameObject.GetComponentsInChildren(_childColliders);
        foreach (var collider in _childColliders)
            if (collider.InPhysics && collider.AttachedRigidbody != rigidbody && collider.FindRigidbody() == rigidbody)
            {
                Remove(collider);
                Add(collider);
            }
        _childColliders.Clear();
    }

    internal void OnRigidbodyDisabled(Rigidbody rigidbody)
    {
        _pendingBodies.Remove(rigidbody);
        var triggers = _triggers.Triggers;
        for (var i = triggers.Count - 1; i >= 0; i--)
            if (i < triggers.Count && triggers[i].TriggerBody == rigidbody) Readd(triggers[i]);
        if (rigidbody.Body is not { } body) return;
        for (var s = body.Shapes.Count - 1; s >= 0; s--) Readd(body.Shapes[s].Collider);
        RemoveBody(body);
        rigidbody.Body = null;
    }

    private void Readd(Collider collider)
    {
        Remove(collider);
        if (collider.IsActiveAndEnabled) Add(collider);
    }

    /// <summary>The simulated body of <paramref name="rigidbody"/>, made now if it is waiting; none while inactive.</summary>
    internal PhysicsBody? BodyOf(Rigidbody rigidbody)
    {
        Flush();
        return rigidbody.Body;
    }

    /// <summary>Brings waiting bodies and colliders into physics, in the order they were enabled.</summary>
    private void Flush()
    {
        if (_pendingBodies.Count > 0)
        {
            foreach (var rigidbody in _pendingBodies)
                if (rigidbody.IsActiveAndEnabled) GetOrCreateBody(rigidbody);
            _pendingBodies.Clear();
        }
        if (_pendingColliders.Count == 0) return;
        for (var i = 0; i < _pendingColliders.Count; i++)
        {
            var collider = _pendingColliders[i];
            collider.Pending = false;
            if (collider.IsActiveAndEnabled) Enter(collider);
        }
        _pendingColliders.Clear();
    }

    private void Enter(Collider collider)
    {
        if (collider.Serial == 0) collider.Serial = ++_nextColliderSerial;
        var rigidbody = collider.FindRigidbody();
        collider.InPhysics = true;
        if (collider.IsTrigger)
        {
            collider.TriggerBody = rigidbody;
            collider.TriggerShape = collider.TriggerVolume(collider.Transform.LossyScale);
            _triggers.Add(collider);
            return;
        }
        var body = rigidbody != null ? GetOrCreateBody(rigidbody) : CreateBody(null, collider.Transform);
        var shape = body.Attach(collider);
        collider.RememberShape(shape);
        collider.Body = body;
        collider.Shape = shape;
        _contacts.AddShape(shape);
    }

    private PhysicsBody GetOrCreateBody(Rigidbody rigidbody)
    {
        if (rigidbody.Body != null) return rigidbody.Body;
        var body = CreateBody(rigidbody, rigidbody.Transform);
        rigidbody.Body = body;
        if (rigidbody.Transform.Parent?.GameObject.GetComponentInParent<Rigidbody>(includeInactive: true) != null) _nestedBodies = true;
        return body;
    }

    private PhysicsBody CreateBody(Rigidbody? owner, Transform frame)
    {
        if (owner?.ParkedBody is { } parked)
        {
            owner.ParkedBody = null;
            _parked.Remove(parked);
            parked.Unpark();
            _owned.Add(parked);
            return parked;
        }
        var body = new PhysicsBody(_jitter, owner, frame, ++_nextBodySerial) { MotionChanged = _contacts.OnMotionChanged };
        _contacts.Watch(body.Jitter);
        if (_contactRoom && ContactRoom.Grow(body.Jitter) is { } problem)
        {
            _contactRoom = false;
            _world.Log.Warning(problem);
        }
        if (owner != null) _owned.Add(body);
        else
        {
            _statics.Add(body);
            _triggers.StaticsChanged();
        }
        return body;
    }

    private void RemoveBody(PhysicsBody body)
    {
        if (body.Owner is { IsDestroyed: false } owner && body.Shapes.Count == 0)
        {
            _owned.Remove(body);
            body.Park();
            owner.ParkedBody = body;
            _parked.Add(body);
            return;
        }
        body.Remove();
        if (body.Owner != null) _owned.Remove(body);
        else
        {
            _statics.Remove(body);
            _triggers.StaticsChanged();
        }
    }
}
