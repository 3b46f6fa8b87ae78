using System.Numerics;
using Engine.Scheduling;

namespace Engine.Tweening;

/// <summary>Tweens of transforms. Each targets the transform's object, so it dies with it.</summary>
/// <remarks>The transform is passed to static accessors as the tween's state, so that these allocate no closure.</remarks>
public static class TweenExtensions
{
    private static TweenEngine Tweens(Transform t) => t.GameObject.World.Tweens;

    private static T Targeted<T>(Transform t, T tween) where T : Tween
    {
        tween.SetTarget(t.GameObject);
        return tween;
    }

    public static ValueTween<Vector3> TweenMove(this Transform t, Vector3 end, float duration) =>
        Targeted(t, Tweens(t).To(t, static s => ((Transform)s).Position, static (s, v) => ((Transform)s).Position = v, end, duration));

    public static ValueTween<Vector3> TweenLocalMove(this Transform t, Vector3 end, float duration) =>
        Targeted(t, Tweens(t).To(t, static s => ((Transform)s).LocalPosition, static (s, v) => ((Transform)s).LocalPosition = v, end, duration));

    public static ValueTween<Vector3> TweenScale(this Transform t, Vector3 end, float duration) =>
        Targeted(t, Tweens(t).To(t, static s => ((Transform)s).LocalScale, static (s, v) => ((Transform)s).LocalScale = v, end, duration));

    public static ValueTween<Vector3> TweenScale(this Transform t, float end, float duration) => t.TweenScale(new Vector3(end), duration);

    public static ValueTween<Quaternion> TweenRotate(this Transform t, Quaternion end, float duration) =>
        Targeted(t, Tweens(t).To(t, static s => ((Transform)s).Rotation, static (s, v) => ((Transform)s).Rotation = v, end, duration));

    public static ValueTween<Quaternion> TweenLocalRotate(this Transform t, Quaternion end, float duration) =>
        Targeted(t, Tweens(t).To(t, static s => ((Transform)s).LocalRotation, static (s, v) => ((Transform)s).LocalRotation = v, end,
            duration));

    /// <summary>Shakes the local position and returns it to where it started; with <paramref name="snapping"/> the
    /// positions are rounded to whole units.</summary>
    public static ShakeTween TweenShakePosition(this Transform t, float duration, float strength = 1f, int vibrato = 10,
        float randomness = 90f, bool fadeOut = true, bool snapping = false) =>
        Targeted(t, Tweens(t).Shake(t, static s => ((Transform)s).LocalPosition, static (s, v) => ((Transform)s).LocalPosition = v, duration,
            new Vector3(strength), vibrato, randomness, fadeOut))
            .SetSnapping(snapping);

    public static JumpTween TweenJump(this Transform t, Vector3 end, float power, int jumps, float duration, bool snapping = false) =>
        Targeted(t, Tweens(t).Jump(t, static s => ((Transform)s).Position, static (s, v) => ((Transform)s).Position = v, end, power, jumps,
            duration)).SetSnapping(snapping);

    /// <summary>Completes every unfinished tween of this transform's object, with or without their callbacks.</summary>
    public static int CompleteTweens(this Transform t, bool withCallbacks = true) => Tweens(t).Complete(t.GameObject, withCallbacks);

    /// <summary>Moves the world position through <paramref name="points"/>; the first point should be the current position.</summary>
    public static PathTween TweenPath(this Transform t, IReadOnlyList<Vector3> points, float duration) =>
        Targeted(t, Tweens(t).Path(t, static (s, v) => ((Transform)s).Position = v, points, duration));

    /// <summary>Runs the tween in physics steps instead of frames.</summary>
    public static T InPhysicsSteps<T>(this T tween) where T : Tween
    {
        tween.SetUpdate(UpdateSegment.PhysicsStep);
        return tween;
    }
}
