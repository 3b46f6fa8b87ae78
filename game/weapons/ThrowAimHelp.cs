using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.Rendering;
using Game.Code.Global;
using Game.Code.Patterns;

namespace Game.Code.Gameplay;

/// <summary>The scene as the throw rule sees it, through the physics world: the point of a monster the aim help pulls a
/// throw towards, and the floor a raised throw comes down on.</summary>
/// <remarks>The aim help looks at what the flick points at. Of the monster parts within reach of where the throw
/// would come down, it takes the one the flick's line on screen (from where the pointer lets go, along the flick)
/// passes closest to the middle of, measured in the part's own size as it shows, preferring the part nearest where
/// the pointer let go; the chosen point is then the one on the floor behind that part at which the throw's curve must
/// end to pass through the part's middle on its way down. So a flick at a shield-bearer's head, above its shield,
/// comes down onto the head; its legs, below the shield, a curve coming down that steeply often meets the shield's
/// lower edge first. A flick whose line passes by every part gets the help's older, blind choice: the point of the
/// collider nearest the destination, closest to it.</remarks>
public sealed class ThrowAimHelp : IThrowSurroundings
{
    private const float FAR = float.MaxValue;
    private const float ASSIST_RADIUS = 10f;
    // the overlap test's own tolerance stays inside this
    private const float ASSIST_EDGE = 1e-3f;
    // how far off a part's middle the flick's line may pass, in the part's half-sizes on screen, and still choose it;
    // a small part gets a few pixels more, at a share of the screen's height
    private const float LINE_REACH = 1.6f;
    private const float LINE_SLACK = 0.012f;
    // of two parts the line passes equally close to, the one nearest where the pointer let go, per screen height
    // along the line: a flick points at what it reaches, not at what lies beyond on the same line; and a flick
    // that carries on a little past what it aims at still aims at it
    private const float FURTHER_WEIGHT = 0.5f;
    private const float BEHIND_WEIGHT = 2f;

    private readonly World _world;
    private readonly List<Collider> _overlaps = new();
    private readonly List<Collider> _inReach = new();

    public ThrowAimHelp(World world) => _world = world;

    /// <summary>Every collider the aim help could pick, when the caller plans many throws at once (the same frame):
    /// most plans then find their targets among them without a query of their own, to the same result. None: each
    /// plan asks the physics world.</summary>
    public IReadOnlyList<Collider>? Known { get; set; }

    public bool TryGetClosestTarget(Vector3 destination, in ThrowRelease release, Vector3 control, out Vector3 target)
    {
        var candidates = InReach(destination);
        target = destination;
        if (candidates.Count == 0) return false;
        if (PointedAt(candidates, release) is { } pointed)
        {
            target = OnTheFloorBehind(release.Start, control, Middle(pointed));
            return true;
        }
        Collider? closest = null;
        var best = float.PositiveInfinity;
        foreach (var collider in candidates)
        {
            var distance = Vector3.DistanceSquared(destination, collider.Transform.Position);
            if (distance < best)
            {
                best = distance;
                closest = collider;
            }
        }
        target = closest!.ClosestPoint(destination);
        return true;
    }

    public bool TryFindFloor(Vector3 from, Vector3 direction, out Vector3 point)
    {
        var found = _world.Physics().Raycast(from, direction, out var hit, FAR, Layer.Floor.ToMask());
        point = hit.Point;
        return found;
    }

    /// <summary>The monster colliders within the help's reach of <paramref name="destination"/>, in the order the
    /// physics world's query gives them; refilled on each call.</summary>
    private List<Collider> InReach(Vector3 destination)
    {
        _inReach.Clear();
        if (Known is { } known && FromKnown(destination, known)) return _inReach;
        _inReach.Clear();
        _world.Physics().OverlapSphere(destination, ASSIST_RADIUS, _overlaps, Layer.Monster.ToMask());
        _inReach.AddRange(_overlaps);
        _overlaps.Clear();
        return _inReach;
    }

    /// <summary>Fills the colliders in reach from <paramref name="known"/> (every collider the query could find); false
    /// when one lies so near the reach's edge that only the query can tell.</summary>
    private bool FromKnown(Vector3 destination, IReadOnlyList<Collider> known)
    {
        for (var i = 0; i < known.Count; i++)
        {
            var collider = known[i];
            if (collider.IsDestroyed || !collider.IsActiveAndEnabled) return false;
            var distance = Vector3.Distance(collider.ClosestPoint(destination), destination);
            if (MathF.Abs(distance - ASSIST_RADIUS) <= ASSIST_EDGE) return false;
            if (distance < ASSIST_RADIUS) _inReach.Add(collider);
        }
        return true;
    }

    /// <summary>The part the flick of <paramref name="release"/> points at, of <paramref name="candidates"/>; none when
    /// its line passes by them all (or there is no flick or no view to see it in).</summary>
    private Collider? PointedAt(List<Collider> candidates, in ThrowRelease release)
    {
        var camera = CameraManager.Of(_world)?.Main ?? Camera.Main(_world);
        if (camera == null || release.Flick == Vector2.Zero) return null;
        var from = camera.WorldToScreenPoint(release.Start);
        var origin = new Vector2(from.X, from.Y);
        var along = Vector2.Normalize(release.Flick);
        var slack = LINE_SLACK * _world.Screen.Height;
        Collider? best = null;
        var bestScore = float.PositiveInfinity;
        foreach (var collider in candidates)
        {
            var middle = Middle(collider);
            var projected = camera.WorldToScreenPoint(middle);
            if (projected.Z <= camera.NearClipPlane) continue;
            var offset = new Vector2(projected.X, projected.Y) - origin;
            var ahead = Vector2.Dot(offset, along);
            var off = MathF.Abs(offset.X * along.Y - offset.Y * along.X);
            var half = HalfSize(collider) * camera.PixelsPerUnitAt(projected.Z) + slack;
            var score = off / half;
            if (score > LINE_REACH) continue;
            score += (ahead >= 0f ? FURTHER_WEIGHT * ahead : -BEHIND_WEIGHT * ahead) / MathF.Max(_world.Screen.Height, 1f);
            if (score < bestScore)
            {
                bestScore = score;
                best = collider;
            }
        }
        return best;
    }

    /// <summary>The point on the floor at which a curve from <paramref name="start"/> bent through
    /// <paramref name="control"/> must end to pass through <paramref name="aimed"/> on its way down; a throw drawn
    /// there passes through the part and comes down behind it. A curve too low to rise to the aimed height passes
    /// under it.</summary>
    internal static Vector3 OnTheFloorBehind(Vector3 start, Vector3 control, Vector3 aimed)
    {
        // the curve's height with its end on the floor: (1-t)^2 start.y + 2t(1-t) control.y = a t^2 + b t + c
        var a = start.Y - 2f * control.Y;
        var b = 2f * (control.Y - start.Y);
        var c = start.Y - aimed.Y;
        float t;
        var apex = MathF.Abs(a) > 1e-6f ? Math.Clamp(-b / (2f * a), 0f, 1f) : 0f;
        var discriminant = b * b - 4f * a * c;
        if (a < -1e-6f && discriminant >= 0f) t = (-b - MathF.Sqrt(discriminant)) / (2f * a);
        else if (MathF.Abs(a) <= 1e-6f && MathF.Abs(b) > 1e-6f) t = -c / b;
        else t = apex;
        // a point below the start is met on the way down, past the curve's highest point; never at its very start
        t = Math.Clamp(t, MathF.Max(apex, 0.4f), 1f);
        var u = 1f - t;
        var end = (aimed - u * u * start - 2f * t * u * control) / (t * t);
        return new Vector3(end.X, 0f, end.Z);
    }

    /// <summary>The middle of a collider in the world.</summary>
    private static Vector3 Middle(Collider collider) => collider.Transform.TransformPoint(collider.Center);

    /// <summary>Half the smaller of a part's width and height, in world units: how far its edge lies from its middle.</summary>
    private static float HalfSize(Collider collider)
    {
        var scale = collider.Transform.LossyScale;
        return collider switch
        {
            BoxCollider box => 0.5f * MathF.Min(box.Size.X * scale.X, box.Size.Y * scale.Y),
            SphereCollider ball => ball.Radius * scale.X,
            _ => 0.1f,
        };
    }
}
