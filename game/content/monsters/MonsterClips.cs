using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Maths;
using Engine.Tweening;

namespace Game.Content.Monsters;

/// <summary>The procedural motions of one monster copy: "Idle" (breathing, trembling harder as "Charge" grows),
/// "Entrance" (the parts rise out of the floor), "Hit" (a flinch backwards), "Attack" (a lunge with raised arms).</summary>
/// <remarks>Made per copy, since the clips pose that copy's parts; the closures are made once, so playing allocates
/// nothing.</remarks>
public sealed class MonsterClips
{
    public const string CHARGE_PARAMETER = "Charge";
    /// <summary>
    /// Hashed once, so Idle looks the parameter up by number instead of by string.
    /// </summary>
    private static readonly int _chargeHash = Animator.StringToHash(CHARGE_PARAMETER);

    private const float ENTRANCE_DEPTH = 1.8f;
    private const int POSED_BEYOND_PARTS = 8;

    public Transform? Torso { get; init; }
    public Transform? Head { get; init; }
    public Transform? ArmLeft { get; init; }
    public Transform? ArmRight { get; init; }
    public Transform? WingLeft { get; init; }
    public Transform? WingRight { get; init; }

    /// <summary>Every part, for the entrance.</summary>
    public required Transform[] Parts { get; init; }

    /// <summary>Size of the motions: 1 for a man-sized monster.</summary>
    public float Scale { get; init; } = 1f;

    public void AddTo(Animator animator)
    {
        animator.AddState("Idle", new AnimationClip(2f, true, Idle));
        animator.AddState("Entrance", new AnimationClip(0.7f, false, Entrance));
        animator.AddState("Hit", new AnimationClip(0.35f, false, Hit));
        animator.AddState("Attack", new AnimationClip(1f, false, Attack));
        animator.AddFloat(CHARGE_PARAMETER);
        // every part and the few others a clip poses, so that a monster's first hit or leap grows nothing mid-fight
        animator.Reserve(Parts.Length + POSED_BEYOND_PARTS);
    }

    private void Idle(AnimationPose pose, float t, float seconds)
    {
        // One full sine wave as t runs from 0 to 1, so the looping clip joins up without a jump.
        var breath = MathF.Sin(t * MathF.Tau);
        // At charge 1 and scale 1 the shake reaches 0.012 units to either side; at charge 0 it
        // vanishes and only the breathing is left.
        var tremble = pose.Animator.GetFloat(_chargeHash) * 0.012f * Scale * MathF.Sin(seconds * 47f);
        Offset(pose, Torso, new Vector3(tremble, breath * 0.02f * Scale, 0f));
        Offset(pose, Head, new Vector3(tremble, breath * 0.025f * Scale, 0f));
        Offset(pose, ArmLeft, new Vector3(0f, breath * 0.015f * Scale, breath * 0.03f * Scale));
        Offset(pose, ArmRight, new Vector3(0f, breath * 0.015f * Scale, -breath * 0.03f * Scale));
        // Opposite signs below mirror the wings: when one turns by +35 degrees, the other turns by
        // -35.
        var flap = MathF.Sin(seconds * 14f) * 35f;
        Turn(pose, WingLeft, new Vector3(0f, 0f, flap));
        Turn(pose, WingRight, new Vector3(0f, 0f, -flap));
    }

    private void Entrance(AnimationPose pose, float t, float seconds)
    {
        var rise = Easing.Evaluate(Ease.OutBack, t);
        // The whole depth at t = 0, which for a scale of 1.45 is 2.61 units, and nothing at t = 1.
        // OutBack passes 1 before it settles, so the depth turns negative for a moment and the
        // parts overshoot upwards.
        var depth = (1f - rise) * ENTRANCE_DEPTH * Scale;
        foreach (var part in Parts) Offset(pose, part, new Vector3(0f, -depth, 0f));
    }

    private void Hit(AnimationPose pose, float t, float seconds)
    {
        // Half a sine wave: 0 at the start, 1 at the middle, 0 at the end, so the flinch leaves
        // from the rest pose and returns to it.
        var flinch = MathF.Sin(t * MathF.PI);
        Offset(pose, Torso, new Vector3(0f, 0f, -0.12f * flinch * Scale));
        Offset(pose, Head, new Vector3(0f, -0.03f * flinch * Scale, -0.2f * flinch * Scale));
        Offset(pose, ArmLeft, new Vector3(-0.05f * flinch * Scale, 0.05f * flinch * Scale, -0.1f * flinch * Scale));
        Offset(pose, ArmRight, new Vector3(0.05f * flinch * Scale, 0.05f * flinch * Scale, -0.1f * flinch * Scale));
        Turn(pose, Torso, new Vector3(0f, 0f, 9f * flinch));
        Turn(pose, Head, new Vector3(-20f * flinch, 0f, 16f * flinch));
    }

    private void Attack(AnimationPose pose, float t, float seconds)
    {
        // The same half wave as in Hit, but with positive z, the way the models face; over this
        // one-second clip the lunge peaks at half a second.
        var lunge = MathF.Sin(t * MathF.PI);
        Offset(pose, Torso, new Vector3(0f, 0f, 0.12f * lunge * Scale));
        Offset(pose, Head, new Vector3(0f, 0f, 0.18f * lunge * Scale));
        Offset(pose, ArmLeft, new Vector3(0f, 0.35f * lunge * Scale, 0.3f * lunge * Scale));
        Offset(pose, ArmRight, new Vector3(0f, 0.35f * lunge * Scale, 0.3f * lunge * Scale));
        var flap = MathF.Sin(seconds * 24f) * 50f;
        Turn(pose, WingLeft, new Vector3(0f, 0f, flap));
        Turn(pose, WingRight, new Vector3(0f, 0f, -flap));
    }

    private static void Offset(AnimationPose pose, Transform? part, Vector3 offset)
    {
        if (part != null) pose.SetLocalPosition(part, pose.RestLocalPosition(part) + offset);
    }

    private static void Turn(AnimationPose pose, Transform? part, Vector3 degrees)
    {
        // Angles are not multiplied by Scale, since a turn looks the same at any size.
        if (part != null) pose.SetLocalRotation(part, pose.RestLocalRotation(part) * Quat.Euler(degrees));
    }
}
