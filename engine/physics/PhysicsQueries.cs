/*
 * Answers ray casts and sphere overlaps in two passes: first over Jitter's dynamic tree, then over
 * the runs in DormantBodies, whose resting bodies are not in that tree. Both passes filter
 * colliders through Accepts, which reads the layer mask stored by the current query. A ray carries
 * its best distance from the first pass into the second, so a resting shape wins only when it is
 * nearer. An overlap appends the matches of both passes to one list and sorts it at the end.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using JWorld = Jitter2.World;

namespace Engine.Physics;

/// <summary>Ray casts and sphere overlaps against the colliders in physics (never triggers, disabled, inactive or
/// destroyed ones), at the poses of the last physics step or teleport.</summary>
internal sealed class PhysicsQueries
{
    private readonly JWorld _world;
    private readonly DormantBodies _dormant;
    private readonly DynamicTree.RayCastFilterPre _rayPre;
    private readonly DynamicTree.RayCastFilterPost _rayPost;
    private readonly List<IDynamicTreeProxy> _candidates = new();
    /// <summary>
    /// Layers of the query in progress. The filter delegate built once in the constructor reads it
    /// during the tree walk, so a query must set it first, and two queries must not run at once on
    /// one instance.
    /// </summary>
    private int _mask;

    public PhysicsQueries(JWorld world, DormantBodies dormant)
    {
        _world = world;
        _dormant = dormant;
        _rayPre = proxy => proxy is ColliderShape s && Accepts(s.Collider);
        // a ray starting inside a collider does not hit it
        _rayPost = result => result.Normal != JVector.Zero;
    }

    /// <summary>
    /// Layer 3 tests bit 8, so a mask of 0 accepts nothing and -1 accepts every layer. Destroyed
    /// colliders can stay in physics until the frame ends, hence the second test.
    /// </summary>
    private bool Accepts(Collider c) => (_mask & (1 << c.Layer)) != 0 && !c.IsDestroyed;

    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask)
    {
        hit = default;
        var length = direction.Length();
        // Written as negated comparisons so that NaN fails too, along with a zero direction and a
        // zero or negative distance.
        if (!(length > 1e-12f) || !(maxDistance > 0)) return false;
        // With unit length, lambda is a distance in world units: direction (0, 0, 5) with
        // maxDistance 10 reaches 10 units, not 50.
        var dir = direction / length;
        _mask = layerMask;
        bool found;
        IDynamicTreeProxy? proxy;
        JVector normal;
        float lambda;
        if (maxDistance < 1e30f)
            found = _world.DynamicTree.RayCast(origin, dir, maxDistance, _rayPre, _rayPost, out proxy, out normal, out lambda);
        else
            found = _world.DynamicTree.RayCast(origin, dir, _rayPre, _rayPost, out proxy, out normal, out lambda);
        var shape = found ? proxy as ColliderShape : null;
        // After a miss the second pass gets the full range; after a tree hit at 4 it looks only
        // for something nearer than 4.
        if (shape == null) lambda = maxDistance < 1e30f ? maxDistance : float.PositiveInfinity;
        if (RaycastResting(origin, dir, ref lambda, out var resting, out var restingNormal))
        {
            shape = resting;
            normal = restingNormal;
        }
        if (shape == null) return false;
        hit = new RaycastHit(origin + dir * lambda, normal, shape.Collider, lambda);
        return true;
    }

    /// <summary>The nearest hit nearer than <paramref name="lambda"/> on a body resting outside Jitter's world (not in
    /// its tree), tested as the tree tests its shapes; shortens <paramref name="lambda"/> to it.</summary>
    private bool RaycastResting(JVector origin, JVector direction, ref float lambda, out ColliderShape? nearest, out JVector normal)
    {
        nearest = null;
        normal = JVector.Zero;
        for (var r = 0; r < _dormant.RunCount; r++)
        {
            var run = _dormant.RunAt(r);
            // The bound encloses the whole group, so one failed test skips its bodies. As lambda
            // shrinks, farther runs drop out here.
            if (!RayMeets(in run.Bound, origin, direction, lambda)) continue;
            for (var b = run.Start; b < run.Start + run.Count; b++)
            {
                var body = _dormant.Bodies[b];
                // The runs date from the last step; a body that is no longer dormant is left to
                // the tree pass.
                if (!body.Dormant) continue;
                foreach (var shape in body.Shapes)
                {
                    var bounds = shape.WorldBoundingBox;
                    if (!Accepts(shape.Collider) || !RayMeets(in bounds, origin, direction, lambda)) continue;
                    // a ray starting inside a collider does not hit it
                    if (!shape.RayCastApart(in origin, in direction, out var n, out var l) || !(l < lambda) || n == JVector.Zero) continue;
                    lambda = l;
                    nearest = shape;
                    normal = n;
                }
            }
        }
        return nearest != null;
    }

    /// <summary>Whether a ray meets a box before <paramref name="lambda"/> (slab test).</summary>
    private static bool RayMeets(in JBoundingBox box, JVector origin, JVector direction, float lambda)
    {
        // Starting at 0 rules out boxes behind the origin. Along +X from 0, a box from 2 to 4
        // gives enter 2 and exit 4; with lambda 1.5, exit stays 1.5 and the box is missed.
        float enter = 0f, exit = lambda;
        for (var axis = 0; axis < 3; axis++)
        {
            var o = axis == 0 ? origin.X : axis == 1 ? origin.Y : origin.Z;
            var d = axis == 0 ? direction.X : axis == 1 ? direction.Y : direction.Z;
            var min = axis == 0 ? box.Min.X : axis == 1 ? box.Min.Y : box.Min.Z;
            var max = axis == 0 ? box.Max.X : axis == 1 ? box.Max.Y : box.Max.Z;
            // A ray parallel to the slab never crosses its faces, and dividing could give NaN, so
            // only the origin's position between them counts.
            if (MathF.Abs(d) < 1e-12f)
            {
                if (o < min || o > max) return false;
                continue;
            }
            var t1 = (min - o) / d;
            var t2 = (max - o) / d;
            if (t1 > t2) (t1, t2) = (t2, t1);
            enter = MathF.Max(enter, t1);
            exit = MathF.Min(exit, t2);
            if (enter > exit) return false;
        }
        return true;
    }

    /// <summary>Fills <paramref name="results"/> with the colliders touching the sphere, in ascending collider serial.</summary>
    public int OverlapSphere(Vector3 center, float radius, List<Collider> results, int layerMask)
    {
        // Cleared before the radius check, so a rejected radius also leaves the list empty.
        results.Clear();
        if (!(radius >= 0)) return 0;
        _mask = layerMask;
        var extent = new JVector(radius, radius, radius);
        JVector c = center;
        var box = new JBoundingBox(c - extent, c + extent);
        _candidates.Clear();
        _world.DynamicTree.Query(_candidates, in box);
        // Radius 0 is allowed and tested as a tiny sphere.
        var sphere = SupportPrimitives.CreateSphere(MathF.Max(radius, 1e-6f));
        var identity = JQuaternion.Identity;
        foreach (var proxy in _candidates)
        {
            if (proxy is not ColliderShape s || !Accepts(s.Collider)) continue;
            RigidBodyShape shape = s;
            var orientation = s.Owner.Jitter.Orientation;
            var position = s.Owner.Jitter.Position;
            // The tree matched only the enclosing box: for radius 1, a point at 0.9 on each axis
            // is inside the box but about 1.56 from the centre.
            if (NarrowPhase.Overlap(in sphere, in shape, in identity, in orientation, in c, in position))
                results.Add(s.Collider);
        }
        for (var r = 0; r < _dormant.RunCount; r++)
        {
            var run = _dormant.RunAt(r);
            if (JBoundingBox.Disjoint(in run.Bound, in box)) continue;
            for (var b = run.Start; b < run.Start + run.Count; b++)
            {
                var body = _dormant.Bodies[b];
                // Without this check, a body back in the tree could be added twice.
                if (!body.Dormant) continue;
                foreach (var s in body.Shapes)
                {
                    var bounds = s.WorldBoundingBox;
                    if (!Accepts(s.Collider) || JBoundingBox.Disjoint(in bounds, in box)) continue;
                    RigidBodyShape shape = s;
                    var orientation = body.Jitter.Orientation;
                    var position = body.Jitter.Position;
                    if (NarrowPhase.Overlap(in sphere, in shape, in identity, in orientation, in c, in position))
                        results.Add(s.Collider);
                }
            }
        }
        // Neither pass yields serial order, so sorting keeps the result independent of tree layout
        // and dormancy.
        if (results.Count > 1) results.Sort(static (a, b) => a.Serial.CompareTo(b.Serial));
        return results.Count;
    }
}
