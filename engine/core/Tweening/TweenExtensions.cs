using System.Numerics;
using Engine.Scheduling;

namespace Engine.Tweening;

/// <summary>Tweens of transforms. Each targets the transform's object, so it dies with it.</summary>
public static class TweenExtensions
{
    private static TweenEngine Tweens(Transform t) => t.GameObject.World.Tweens;

    private static T Targeted<T>(Transform t, T tween) where T : Tween
    {
        tween.SetTarget(t.GameObject);
        return tween;
    }

    public static ValueTween<Vector3> TweenMove(this Transform t, Vector3 end, float duration) =>
        Targeted(t, Tweens(t).To(() => t.Position, v => t.Position = v, end, duration));

    public static ValueTween<Vector3> TweenLocalMove(this Transform t, Vector3 end, float duration) =>
        Targeted(t, Tweens(t).To(() => t.LocalPosition, v => t.LocalPosition = v, end, duration));

    public static ValueTween<Vector3> TweenScale(this Transform t, Vector3 end, float duration) =>
        Targeted(t, Tweens(t).To(() => t.LocalScale, v => t.LocalScale = v, end, duration));

    public static ValueTween<Vector3> TweenScale(this Transform t, float end, float duration) => t.TweenScale(new Vector3(end), duration);

    public static ValueTween<Quaternion> TweenRotate(this Transform t, Quaternion end, float duration) =>
        Targeted(t, Tweens(t).To(() => t.Rotation, v => t.Rotation = v, end, duration));

    public static ValueTween<Quaternion> TweenLocalRotate(this Transform t, Quaternion end, float duration) =>
        Targeted(t, Tweens(t).To(() => t.LocalRotation, v => t.LocalRotation = v, end, duration));

    /// <summary>Shakes the local position and returns it to where it started; with <paramref name="snapping"/> the
    /// positions are rounded to whole units.</summary>
    public static ShakeTween TweenShakePosition(this Transform t, float duration, float strength = 1f, int vibrato = 10,
        float randomness = 90f, bool fadeOut = true, bool snapping = false) =>
        Targeted(t, Tweens(t).Shake(() => t.LocalPosition, v => t.LocalPosition = v, duration, new Vector3(strength), vibrato, randomness, fadeOut))
            .SetSnapping(snapping);

    public static JumpTween TweenJump(this Transform t, Vector3 end, float power, int jumps, float duration, bool snapping = false) =>
        Targeted(t, Tweens(t).Jump(() => t.Position, v => t.Position = v, end, power, jumps, duration)).SetSnapping(snapping);

    /// <summary>Completes every unfinished tween of this transform's object, with or without their callbacks.</summary>
    public static int CompleteTweens(this Transform t, bool withCallbacks = true) => Tweens(t).Complete(t.GameObject, withCallbacks);

    /// <summary>Moves the world position through <paramref name="points"/>; the first point should be the current position.</summary>
    public static PathTween TweenPath(this Transform t, IReadOnlyList<Vector3> points, float duration) =>
        Targeted(t, Tweens(t).Path(v => t.Position = v, points, duration));

    /// <summary>Runs the tween in physics steps instead of frames.</summary>
    public static T InPhysicsSteps<T>(this T tween) where T : Tween
    {
        tween.SetUpdate(UpdateSegment.PhysicsStep);
        return tween;
    }
}
