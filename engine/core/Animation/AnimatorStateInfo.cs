namespace Engine.Animation;

/// <summary>A snapshot of the state an animator plays. <see cref="NormalizedTime"/> counts passes of the clip: 0.5
/// halfway through, 2.25 a quarter into the third loop; it keeps growing past 1 for a clip that does not loop.</summary>
public readonly record struct AnimatorStateInfo(string Name, int ShortNameHash, float NormalizedTime, float Length, bool Loop, float Speed)
{
    /// <summary>Whether this is the state named <paramref name="name"/> (compared by hash).</summary>
    public bool IsName(string name) => Animator.StringToHash(name) == ShortNameHash;
}
