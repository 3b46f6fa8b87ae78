using System.Numerics;
using Engine.Maths;
using Game.Code.Utilities;

namespace Game.Code.Gameplay;

/// <summary>The hand's throw rule: from a release and the hand's tuning, whether it throws and the curve it throws
/// along. Pure: the scene is reached only through the <see cref="IThrowSurroundings"/> it is given, so the thrower,
/// its landing mark and the play view get the very same answer for the same release.</summary>
public static class ThrowRule
{
    /// <summary>Throw force of a release with measured flick <paramref name="flick"/>.</summary>
    public static float Force(Vector2 flick, ThrowSettings settings) => flick.Length() * settings.ForceMultiplier;

    /// <summary>A release throws when its flick points up steeply enough and is brisk enough. A still pointer never
    /// throws: a zero movement has no direction and a dot of 0.</summary>
    public static bool Throws(Vector2 flick, ThrowSettings settings) =>
        Vector2.Dot(Vec.Normalized(flick), Vector2.UnitY) > settings.MinimumDot && Force(flick, settings) > settings.MinimumForce;

    /// <summary>The aim help of a release: the hand's authored share per axis, or all the way with precision aim.</summary>
    public static Vector3 Help(ThrowSettings settings, bool precise) => precise ? Vector3.One : settings.Help;

    /// <summary>The curve <paramref name="release"/> throws along, aim help and floor included.</summary>
    public static ThrowPath Plan(in ThrowRelease release, ThrowSettings settings, IThrowSurroundings surroundings)
    {
        var start = release.Start;
        var (control, destination) = Aim(release, settings);
        if (surroundings.TryGetClosestTarget(destination, release, control, out var target))
        {
            var help = Help(settings, release.Precise);
            destination = new Vector3(
                Lerp(destination.X, target.X, help.X),
                Lerp(destination.Y, target.Y, help.Y),
                Lerp(destination.Z, target.Z, help.Z));
        }
        if (destination.Y > 0f) destination = ExtendToFloor(start, control, destination, surroundings);
        return new ThrowPath(start, control, destination);
    }

    /// <summary>The curve's control point and where on the floor plane the release lands before any aim help.</summary>
    private static (Vector3 Control, Vector3 Destination) Aim(in ThrowRelease release, ThrowSettings settings)
    {
        var start = release.Start;
        var force = Force(release.Flick, settings);
        var n = Vec.Normalized(release.Flick);
        var dir = new Vector3(n.X * settings.PointerInfluence.X, n.Y * settings.PointerInfluence.Y, 0f);

        var forward = Vector3.Transform(Vector3.UnitZ, release.Hand);
        var u = Vec.Normalized(Vector3.Transform(dir, release.Hand) + forward);
        var t = start + u * force;
        var control = Vec.Lerp(start, new Vector3(t.X, 0f, t.Z), 0.5f);
        control.Y += force * settings.HeightMultiplier;

        var destination = new Vector3(t.X, 0f, t.Z);
        if (release.Charged)
            destination += Vector3.Transform(Vec.Normalized(new Vector3(-dir.X, 0f, 0f)), release.Hand) * settings.CurveInfluence;
        return (control, destination);
    }

    private const int AIM_STEPS = 40;
    private const float AIM_PROBE = 1e-3f;

    /// <summary>The flick that throws <paramref name="release"/> (its flick aside) to <paramref name="point"/> on the
    /// floor: for a player who points at where the weapon should go instead of flicking it. Found by stepping the
    /// rule's own landing towards the point, so what the hand's tuning does to a flick (its influence, its force, a
    /// charged throw's curve) it does to this throw too; the aim help then pulls it as it pulls a flick. The flick is
    /// kept one that throws (upward enough, brisk enough), so a point behind the hand throws as far back as the hand
    /// can.</summary>
    public static Vector2 FlickToward(in ThrowRelease release, Vector3 point, ThrowSettings settings)
    {
        var goal = new Vector2(point.X, point.Z);
        var length = MathF.Max(Vector2.Distance(new Vector2(release.Start.X, release.Start.Z), goal), 1f)
            / MathF.Max(settings.ForceMultiplier, 1e-3f);
        // a charged throw curves to the side away from the flick, so each side is a search of its own
        var right = Search(release, goal, settings, new Vector2(length * 0.05f, length));
        if (!release.Charged) return right;
        var left = Search(release, goal, settings, new Vector2(-length * 0.05f, length));
        return Vector2.DistanceSquared(Landing(release, left, settings), goal) < Vector2.DistanceSquared(Landing(release, right, settings), goal)
            ? left : right;
    }

    private static Vector2 Search(in ThrowRelease release, Vector2 goal, ThrowSettings settings, Vector2 from)
    {
        var flick = Throwing(from, settings);
        for (var i = 0; i < AIM_STEPS; i++)
        {
            var miss = Landing(release, flick, settings) - goal;
            if (miss.LengthSquared() < 1e-6f) break;
            // the landing's change with each of the flick's two parts, one small step each
            var h = MathF.Max(flick.Length(), 1f) * AIM_PROBE;
            var dx = (Landing(release, flick + new Vector2(h, 0f), settings) - goal - miss) / h;
            var dy = (Landing(release, flick + new Vector2(0f, h), settings) - goal - miss) / h;
            var det = dx.X * dy.Y - dy.X * dx.Y;
            if (MathF.Abs(det) < 1e-9f) break;
            var step = new Vector2((dy.Y * miss.X - dy.X * miss.Y) / det, (dx.X * miss.Y - dx.Y * miss.X) / det);
            // no step longer than half the flick, so the search cannot jump past the flick's turn at zero
            var most = MathF.Max(flick.Length() * 0.5f, 1e-3f);
            if (step.Length() > most) step *= most / step.Length();
            var next = Throwing(flick - step, settings);
            // a step that crosses to the flick's other side would flip a charged throw's curve: stay on this side
            if (release.Charged && MathF.Sign(next.X) != MathF.Sign(from.X)) next.X = MathF.Sign(from.X) * 1e-3f;
            flick = next;
        }
        return flick;
    }

    private static Vector2 Landing(in ThrowRelease release, Vector2 flick, ThrowSettings settings)
    {
        var (_, destination) = Aim(release with { Flick = flick }, settings);
        return new Vector2(destination.X, destination.Z);
    }

    /// <summary>The flick turned up and lengthened just enough to throw.</summary>
    private static Vector2 Throwing(Vector2 flick, ThrowSettings settings)
    {
        var margin = 1.001f;
        var length = MathF.Max(flick.Length(), settings.MinimumForce * margin / MathF.Max(settings.ForceMultiplier, 1e-6f));
        var n = flick.LengthSquared() > 0f ? Vector2.Normalize(flick) : Vector2.UnitY;
        var lowest = Math.Clamp(settings.MinimumDot * margin + 1e-3f, -1f, 1f);
        if (n.Y < lowest) n = new Vector2(MathF.Sign(n.X == 0f ? 1f : n.X) * MathF.Sqrt(1f - lowest * lowest), lowest);
        return n * length;
    }

    /// <summary>Continues the curve past a raised end point down to the floor; with no floor ahead, to the plane y = 0.</summary>
    public static Vector3 ExtendToFloor(Vector3 start, Vector3 control, Vector3 end, IThrowSurroundings surroundings)
    {
        var direction = Vec.Normalized(Bezier.GetPoint(start, control, end, 1f) - Bezier.GetPoint(start, control, end, 0.99f));
        if (surroundings.TryFindFloor(end, direction, out var floor)) return floor;
        // a curve that ends rising finds no floor ahead: where it would meet the floor plane, or straight below its end
        if (direction.Y < -1e-5f) return end + direction * (-end.Y / direction.Y);
        return new Vector3(end.X, 0f, end.Z);
    }

    /// <summary>Samples <paramref name="path"/> into <paramref name="into"/> (cleared first): at steps of
    /// <c>Interval / Points</c> while the step index stays below <c>Points / Interval</c>, then its end point.</summary>
    public static void Sample(ThrowPath path, ThrowSettings settings, List<Vector3> into)
    {
        into.Clear();
        var limit = settings.Points / settings.Interval;
        for (var i = 0; i < limit; i++) into.Add(path.PointAt(i * settings.Interval / settings.Points));
        into.Add(path.PointAt(1f));
    }

    private static float Lerp(float from, float to, float fraction) => from + (to - from) * Math.Clamp(fraction, 0f, 1f);
}
