using System.Numerics;
using Engine;
using Engine.Maths;
using Engine.Physics;
using Engine.Scheduling;

namespace Game.Code.Utilities;

/// <summary>The general toolbox: vectors, angles, random picks, layer masks, components and delayed calls.</summary>
public static class MyUtils
{
    private const float DEG_TO_RAD = MathF.PI / 180f;
    private const float RAD_TO_DEG = 57.29578f;

    public static Vector2 Average(IEnumerable<Vector2> vectors) => vectors.Average();

    public static bool Approximately(Vector3 a, Vector3 b, float threshold) => a.Approximately(b, threshold);

    /// <summary>Rounds each component to <paramref name="decimalPlaces"/> places (none below 1), halves to the even neighbour.</summary>
    public static Vector3 Round(Vector3 v, int decimalPlaces)
    {
        var factor = 1f;
        for (var i = 0; i < decimalPlaces; i++) factor *= 10f;
        return new Vector3(
            MathF.Round(v.X * factor, MidpointRounding.ToEven) / factor,
            MathF.Round(v.Y * factor, MidpointRounding.ToEven) / factor,
            MathF.Round(v.Z * factor, MidpointRounding.ToEven) / factor);
    }

    public static T PickRandom<T>(IEnumerable<T> items, IRandomSource random) => items.PickRandom(random);

    /// <summary>A uniformly chosen integer in [0, <paramref name="n"/>) that is not in <paramref name="excluded"/>,
    /// which must be ascending, without repeats, within [0, n). Excluding every value gives <paramref name="n"/>.</summary>
    public static int RandomExceptList(int n, IReadOnlyList<int> excluded, IRandomSource random)
    {
        var r = random.Range(0, n - excluded.Count);
        var i = 0;
        while (i < excluded.Count && excluded[i] <= r + i) i++;
        return r + i;
    }

    public static Vector2 GetVector2FromAngleDeg(float angle) =>
        new(MathF.Cos(angle * DEG_TO_RAD), MathF.Sin(angle * DEG_TO_RAD));

    /// <summary>The horizontal unit vector at <paramref name="angle"/> degrees from +x towards +z.</summary>
    public static Vector3 GetVector3FromAngleDeg(float angle) =>
        new(MathF.Cos(angle * DEG_TO_RAD), 0f, MathF.Sin(angle * DEG_TO_RAD));

    public static Vector3 GetVectorFromAngleRad(float angle) => new(MathF.Cos(angle), 0f, MathF.Sin(angle));

    public static float GetAngleFromVectorRad(Vector2 v) => MathF.Atan2(v.Y, v.X);

    public static float GetAngleFromVectorDeg(Vector2 v) => MathF.Atan2(v.Y, v.X) * RAD_TO_DEG;

    /// <summary>Removes at most one turn in each direction: 360 gives 0, -90 gives 270, 720 gives 360.</summary>
    public static float ClampAngleDeg(float angle)
    {
        if (angle >= 360f) angle -= 360f;
        if (angle < 0f) angle += 360f;
        return angle;
    }

    /// <summary>Pushes a plane body away from <paramref name="explosionPosition"/>: along the line from it (or, with an
    /// <paramref name="upwardsModifier"/>, along that line raised by it, at unit length), at <paramref name="explosionForce"/>
    /// times 1 − distance, so at full strength at the centre and not at all from one unit away on. The fall-off ends at
    /// one unit whatever <paramref name="explosionRadius"/> says: the radius is taken and not used.</summary>
    /// <exception cref="ArgumentException">The push has no direction: the body at the centre with no upward part, or
    /// the upward part cancelling the line exactly. A force of NaN would poison the body for good.</exception>
    public static void AddExplosionForce(Rigidbody2D body, float explosionForce, Vector2 explosionPosition,
        float explosionRadius, float upwardsModifier = 0f, ForceMode2D mode = ForceMode2D.Force)
    {
        var direction = body.Position - explosionPosition;
        var distance = direction.Length();
        if (upwardsModifier != 0f)
        {
            direction.Y += upwardsModifier;
            var length = direction.Length();
            if (length == 0f) throw new ArgumentException("the upward part cancels the push: it has no direction", nameof(upwardsModifier));
            direction /= length;
        }
        else
        {
            if (distance == 0f) throw new ArgumentException("a body at the centre of the push with no upward part has no direction to go", nameof(body));
            direction /= distance;
        }
        var strength = explosionForce * Math.Clamp(1f - distance, 0f, 1f);
        body.AddForce(strength * direction, mode);
    }

    /// <summary>True when the bit of <paramref name="go"/>'s layer is set in <paramref name="mask"/>.</summary>
    public static bool InsideLayerMask(GameObject go, int mask) => (mask & (1 << (go.Layer % 32))) != 0;

    /// <summary>The <typeparamref name="T"/> on the same object, added when there is none.</summary>
    public static T GetRequiredComponent<T>(Component component) where T : Component, new() =>
        component.GetComponent<T>() ?? component.GameObject.AddComponent<T>();

    public static bool TryGetComponent<T>(Component component, out T? found) where T : class
    {
        found = component.GetComponent<T>();
        return found != null;
    }

    /// <summary>Runs <paramref name="action"/> after <paramref name="delay"/> seconds of game time, as a routine owned by
    /// <paramref name="target"/>; at once (and no routine) when the delay is not positive.</summary>
    public static Routine? Delayed(Component target, Action? action, float delay)
    {
        if (action == null) return null;
        if (delay <= 0f)
        {
            action();
            return null;
        }
        return target.StartRoutine(WaitThen(action, delay));
    }

    /// <summary>Runs <paramref name="action"/> <paramref name="frames"/> frames from now, as a routine owned by
    /// <paramref name="target"/>; at once (and no routine) when the count is not positive.</summary>
    public static Routine? DelayedFrames(Component target, Action? action, int frames)
    {
        if (action == null) return null;
        if (frames <= 0)
        {
            action();
            return null;
        }
        return target.StartRoutine(CountFramesThen(action, frames));
    }

    private static IEnumerator<Wait> WaitThen(Action action, float delay)
    {
        yield return Wait.Seconds(delay);
        action();
    }

    private static IEnumerator<Wait> CountFramesThen(Action action, int frames)
    {
        while (frames-- > 0) yield return Wait.Next;
        action();
    }
}
