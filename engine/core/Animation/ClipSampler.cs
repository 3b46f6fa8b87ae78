namespace Engine.Animation;

/// <summary>Poses transforms for one moment of a clip: <paramref name="normalizedTime"/> runs from 0 to 1 over the
/// clip (wrapping for a looping clip), <paramref name="seconds"/> is the same moment in seconds into the clip.</summary>
public delegate void ClipSampler(AnimationPose pose, float normalizedTime, float seconds);
