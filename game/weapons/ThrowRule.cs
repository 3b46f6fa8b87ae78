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
