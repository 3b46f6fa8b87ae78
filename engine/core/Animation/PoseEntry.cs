using System.Numerics;

namespace Engine.Animation;

/// <summary>One transform's local pose in an <see cref="AnimationPose"/> (or a rest pose), with the channels set.</summary>
internal struct PoseEntry
{
    public Transform Target;
    /// <summary>The index of the target's track in its animator.</summary>
    public int Track;
    public PoseChannels Channels;
    public Vector3 Position;
    public Quaternion Rotation;
    public Vector3 Scale;
}
