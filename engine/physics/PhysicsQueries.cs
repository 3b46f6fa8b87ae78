/*
 * Answers ray casts and sphere overlaps by asking Jitter's dynamic tree for shapes and mapping the
 * hits back to their colliders. Both queries leave their layer mask in one field, which the shared
 * filter reads, so two queries must not overlap on one instance. A sphere overlap first gathers
 * candidates by bounding box, then tests each shape exactly.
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
    private readonly DynamicTree.RayCastFilterPre _rayPre;
    private readonly DynamicTree.RayCastFilterPost _rayPost;
    private readonly List<IDynamicTreeProxy> _candidates = new();
    /// <summary>
    /// Set by each query before it filters, so the ray delegates can be built once instead of
    /// capturing a mask per call.
    /// </summary>
    private int _mask;

    public PhysicsQueries(JWorld world)
    {
        _world = world;
        _rayPre = proxy => proxy is ColliderShape s && Accepts(s.Collider);
        // a ray starting inside a collider does not hit it
        _rayPost = result => result.Normal != JVector.Zero;
    }

    private bool Accepts(Collider c) => (_mask & (1 << c.Layer)) != 0 && !c.IsDestroyed;

    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask)
    {
        hit = default;
        var length = direction.Length();
        // The negated comparisons also reject NaN, and a near-zero direction has no usable unit
        // vector.
        if (!(length > 1e-12f) || !(maxDistance > 0)) return false;
        // With a unit direction lambda is a distance: (0, 0, 5) becomes (0, 0, 1), and a hit 3
        // units away gives 3.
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
        if (!found || proxy is not ColliderShape shape) return false;
        hit = new RaycastHit(origin + dir * lambda, normal, shape.Collider, lambda);
        return true;
    }

    /// <summary>Fills <paramref name="results"/> with the colliders touching the sphere, in ascending collider serial.</summary>
    public int OverlapSphere(Vector3 center, float radius, List<Collider> results, int layerMask)
    {
        results.Clear();
        if (!(radius >= 0)) return 0;
        _mask = layerMask;
        var extent = new JVector(radius, radius, radius);
        JVector c = center;
        var box = new JBoundingBox(c - extent, c + extent);
        _candidates.Clear();
        // The box also catches shapes at its corners: for radius 1, a point at (0.9, 0.9, 0.9)
        // from the centre is inside it but about 1.56 away.
        _world.DynamicTree.Query(_candidates, in box);
        // A zero radius is accepted and tested as a tiny sphere.
        var sphere = SupportPrimitives.CreateSphere(MathF.Max(radius, 1e-6f));
        var identity = JQuaternion.Identity;
        foreach (var proxy in _candidates)
        {
            if (proxy is not ColliderShape s || !Accepts(s.Collider)) continue;
            RigidBodyShape shape = s;
            // The body's pose is enough, since the shape carries its own offset from the body's
            // centre of mass.
            var orientation = s.Owner.Jitter.Orientation;
            var position = s.Owner.Jitter.Position;
            if (NarrowPhase.Overlap(in sphere, in shape, in identity, in orientation, in c, in position))
                results.Add(s.Collider);
        }
        if (results.Count > 1) results.Sort(static (a, b) => a.Serial.CompareTo(b.Serial));
        return results.Count;
    }
}
