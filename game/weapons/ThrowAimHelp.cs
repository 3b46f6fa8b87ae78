using System.Numerics;
using Engine;
using Engine.Physics;
using Game.Code.Global;

namespace Game.Code.Gameplay;

/// <summary>The scene as the throw rule sees it, through the physics world: the monster collider the aim help pulls a
/// throw towards, and the floor a raised throw comes down on.</summary>
public sealed class ThrowAimHelp : IThrowSurroundings
{
    private const float FAR = float.MaxValue;
    private const float ASSIST_RADIUS = 10f;
    // the overlap test's own tolerance stays inside this
    private const float ASSIST_EDGE = 1e-3f;

    private readonly World _world;
    private readonly List<Collider> _overlaps = new();

    public ThrowAimHelp(World world) => _world = world;

    /// <summary>Every collider the aim help could pick, when the caller plans many throws at once (the same frame):
    /// most plans then find their target among them without a query of their own, to the same result. None: each plan
    /// asks the physics world.</summary>
    public IReadOnlyList<Collider>? Known { get; set; }

    public bool TryGetClosestTarget(Vector3 destination, out Vector3 target)
    {
        if (Known != null && KnownTarget(destination, Known, out target) is { } found) return found;
        _world.Physics().OverlapSphere(destination, ASSIST_RADIUS, _overlaps, Layer.Monster.ToMask());
        Collider? closest = null;
        var best = float.PositiveInfinity;
        foreach (var collider in _overlaps)
        {
            var distance = Vector3.DistanceSquared(destination, collider.Transform.Position);
            if (distance < best)
            {
                best = distance;
                closest = collider;
            }
        }
        _overlaps.Clear();
        target = closest?.ClosestPoint(destination) ?? destination;
        return closest != null;
    }

    public bool TryFindFloor(Vector3 from, Vector3 direction, out Vector3 point)
    {
        var found = _world.Physics().Raycast(from, direction, out var hit, FAR, Layer.Floor.ToMask());
        point = hit.Point;
        return found;
    }

    /// <summary>The query's answer found among <paramref name="known"/> (every collider it could pick): no target when
    /// each of them plainly stays outside the help's sphere, the nearest when it plainly reaches in (the query would
    /// then find it too, and none nearer); null near the sphere's edge, where the query decides.</summary>
    private static bool? KnownTarget(Vector3 destination, IReadOnlyList<Collider> known, out Vector3 target)
    {
        target = destination;
        Collider? closest = null;
        var best = float.PositiveInfinity;
        var inReach = false;
        for (var i = 0; i < known.Count; i++)
        {
            var collider = known[i];
            if (collider.IsDestroyed) return null;
            var distance = Vector3.DistanceSquared(destination, collider.Transform.Position);
            if (distance < best)
            {
                best = distance;
                closest = collider;
            }
            inReach = inReach || Vector3.Distance(collider.ClosestPoint(destination), destination) <= ASSIST_RADIUS + ASSIST_EDGE;
        }
        if (!inReach) return false;
        var point = closest!.ClosestPoint(destination);
        if (Vector3.Distance(point, destination) > ASSIST_RADIUS - ASSIST_EDGE) return null;
        target = point;
        return true;
    }
}
