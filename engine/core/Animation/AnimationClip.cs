namespace Engine.Animation;

/// <summary>A procedural motion: a function of time that poses transforms below an animator, with a length and a
/// loop flag.</summary>
public sealed class AnimationClip
{
    public AnimationClip(float length, bool isLooping, ClipSampler sample)
    {
        if (!(length > 0)) throw new ArgumentOutOfRangeException(nameof(length), length, "a clip lasts more than 0 seconds");
        Length = length;
        IsLooping = isLooping;
        Sample = sample ?? throw new ArgumentNullException(nameof(sample));
    }

    /// <summary>Seconds of one pass through the clip at speed 1.</summary>
    public float Length { get; }

    /// <summary>Whether the clip starts over at its end rather than holding its last pose.</summary>
    public bool IsLooping { get; }
    /// <summary>Poses the transforms for one moment of the clip.</summary>
    public ClipSampler Sample { get; }

    /// <summary>Where in the clip a state that has played for <paramref name="seconds"/> is, from 0 to 1: wrapping
    /// for a looping clip, held at the last pose for one that is not.</summary>
    public float ClipTime(double seconds)
    {
        var t = seconds / Length;
        if (!IsLooping) return (float)Math.Clamp(t, 0.0, 1.0);
        return (float)(t - Math.Floor(t));
    }
}
