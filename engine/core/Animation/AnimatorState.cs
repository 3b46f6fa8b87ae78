namespace Engine.Animation;

/// <summary>A named state of an animator and the clip it plays.</summary>
internal sealed class AnimatorState(string name, AnimationClip clip)
{
    public string Name { get; } = name;
    public int Hash { get; } = Animator.StringToHash(name);
    public AnimationClip Clip { get; } = clip;
}
