using System.Numerics;
using Game.View;

namespace Autoplay;

/// <summary>A practised thrower's feel for a flick: which averaged pointer movement sends a weapon from a hand through
/// a chosen point. It asks the hand's own throw rule (through the <see cref="PlayView"/>) where candidate flicks would
/// land, aim help included, and keeps the one whose curve passes nearest the point: a coarse sweep first, then the
/// eight neighbours of the best so far at ever half the distance, until the curve is as close as a hand could use.</summary>
public static class ThrowPlanner
{
    private const int CURVE_SAMPLES = 24;
    // a flat flick from a corner hand is the way to a monster across the view
    private const float WIDEST_DEGREES = 80f;
    private const float FLATTEST_DEGREES = 86f;
    // the throw forces tried, in world units of reach; a hand's force multiplier turns them into flicks
    private const float WEAKEST_FORCE = 1.5f;
    private const float STRONGEST_FORCE = 17f;
    private const float REACHED = 0.15f;
    // a curve this close to the point is as good as a hand can throw: finer sweeps would change nothing that shows
    private const float CLOSE_ENOUGH = 0.02f;

    /// <summary>A first guess at the flick that throws from <paramref name="start"/> through <paramref name="target"/>:
    /// the best of a coarse sweep over direction and strength, for <see cref="Refine"/> to finish.</summary>
    public static Vector2 Guess(PlayView view, HandInSight hand, Vector3 start, Vector3 target, bool charged)
    {
        var (weakest, strongest) = Strengths(hand);
        var best = Vector2.UnitY * (weakest + strongest) / 2f;
        var miss = float.PositiveInfinity;
        Sweep(view, hand, start, target, charged, 0f, WIDEST_DEGREES, 4, (weakest + strongest) / 2f, (strongest - weakest) / 2f, 2, false, ref best, ref miss);
        return best;
    }

    /// <summary>Improves <paramref name="guess"/> by ever finer sweeps round it (a turn and a strength either way, and
    /// both), halving them down to under a degree or until the curve passes close enough; <paramref name="miss"/> is
    /// how far the curve of the result passes from <paramref name="target"/>.</summary>
    public static Vector2 Refine(PlayView view, HandInSight hand, Vector3 start, Vector3 target, bool charged, Vector2 guess, out float miss)
    {
        var best = guess;
        miss = Miss(view, hand, start, target, guess, charged);
        for (var span = 12f; span > 0.5f && miss > CLOSE_ENOUGH; span /= 2f)
            Sweep(view, hand, start, target, charged, AngleOf(best), span, 1, best.Length(), span * 0.5f, 1, true, ref best, ref miss);
        return best;
    }

    /// <summary>Whether the curve of <paramref name="flick"/> reaches <paramref name="target"/> without first meeting a
    /// wall, the floor or a shield; meeting another monster's body on the way is a hit all the same.</summary>
    public static bool PathClear(PlayView view, HandInSight hand, Vector3 start, Vector3 target, Vector2 flick, bool charged)
    {
        var curve = view.Flick(hand, start, flick, charged);
        var previous = start;
        for (var k = 1; k <= CURVE_SAMPLES; k++)
        {
            var point = curve.PointAt((float)k / CURVE_SAMPLES);
            var reached = DistanceToSegment(target, previous, point) < REACHED;
            var met = view.Along(previous, point);
            if (met != LineOfFlight.Open) return met == LineOfFlight.Foe;
            if (reached) return true;
            previous = point;
        }
        return false;
    }

    /// <summary>The weakest and the strongest flick worth trying with <paramref name="hand"/>.</summary>
    public static (float Weakest, float Strongest) Strengths(HandInSight hand) => (hand.FlickFor(WEAKEST_FORCE), hand.FlickFor(STRONGEST_FORCE));

    /// <summary>Degrees from straight up, positive to the right.</summary>
    public static float AngleOf(Vector2 flick) => MathF.Atan2(flick.X, flick.Y) * 180f / MathF.PI;

    public static Vector2 FromAngle(float degrees, float strength)
    {
        var radians = degrees * MathF.PI / 180f;
        return new Vector2(MathF.Sin(radians), MathF.Cos(radians)) * strength;
    }

    private static void Sweep(PlayView view, HandInSight hand, Vector3 start, Vector3 target, bool charged, float angle, float angleSpan,
        int angleSteps, float strength, float strengthSpan, int strengthSteps, bool centreKnown, ref Vector2 best, ref float miss)
    {
        var (weakest, strongest) = Strengths(hand);
        for (var i = -angleSteps; i <= angleSteps; i++)
        {
            var a = Math.Clamp(angle + angleSpan * i / angleSteps, -FLATTEST_DEGREES, FLATTEST_DEGREES);
            for (var j = -strengthSteps; j <= strengthSteps; j++)
            {
                var s = Math.Clamp(strength + strengthSpan * j / strengthSteps, weakest, strongest);
                // the middle of a sweep round the best so far is known already
                if (i == 0 && j == 0 && centreKnown) continue;
                var flick = FromAngle(a, s);
                var distance = Miss(view, hand, start, target, flick, charged);
                if (distance >= miss) continue;
                miss = distance;
                best = flick;
            }
        }
    }

    /// <summary>How close the curve of <paramref name="flick"/> comes to <paramref name="target"/>.</summary>
    public static float Miss(PlayView view, HandInSight hand, Vector3 start, Vector3 target, Vector2 flick, bool charged)
    {
        var curve = view.Flick(hand, start, flick, charged);
        var nearest = float.PositiveInfinity;
        var previous = start;
        for (var k = 1; k <= CURVE_SAMPLES; k++)
        {
            var point = curve.PointAt((float)k / CURVE_SAMPLES);
            nearest = MathF.Min(nearest, DistanceToSegment(target, previous, point));
            previous = point;
        }
        return nearest;
    }

    private static float DistanceToSegment(Vector3 p, Vector3 a, Vector3 b)
    {
        var ab = b - a;
        var lengthSquared = ab.LengthSquared();
        var t = lengthSquared > 0f ? Math.Clamp(Vector3.Dot(p - a, ab) / lengthSquared, 0f, 1f) : 0f;
        return Vector3.Distance(p, a + ab * t);
    }
}
