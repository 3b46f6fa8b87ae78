using System.Numerics;
using Engine.Maths;

namespace Engine.Animation;

/// <summary>The local poses a clip sets for one evaluation. Transforms or channels a clip leaves out keep their
/// rest pose (their local pose when the animator first animated them).</summary>
public sealed class AnimationPose
{
    private readonly List<PoseEntry> _entries = new();

    internal AnimationPose(Animator animator) => Animator = animator;

    /// <summary>The animator being evaluated, for its parameters.</summary>
    public Animator Animator { get; }

    /// <summary>The animator's own transform; clips usually pose its descendants.</summary>
    public Transform Root => Animator.Transform;

    /// <remarks>A concrete list so the animator's per-frame walk allocates no enumerator.</remarks>
    internal List<PoseEntry> Entries => _entries;

    /// <summary>Sets the local position of <paramref name="target"/> for this evaluation.</summary>
    public void SetLocalPosition(Transform target, Vector3 position) => Set(target, PoseChannels.Position, position, default, default);
    /// <summary>Sets the local rotation of <paramref name="target"/> for this evaluation.</summary>
    public void SetLocalRotation(Transform target, Quaternion rotation) => Set(target, PoseChannels.Rotation, default, rotation, default);

    /// <summary>Sets the local rotation from Euler angles in degrees.</summary>
    public void SetLocalEulerAngles(Transform target, Vector3 degrees) => SetLocalRotation(target, Quat.Euler(degrees));

    /// <summary>Sets the local scale of <paramref name="target"/> for this evaluation.</summary>
    public void SetLocalScale(Transform target, Vector3 scale) => Set(target, PoseChannels.Scale, default, default, scale);

    /// <summary>The local position <paramref name="target"/> had before the animator first moved it.</summary>
    public Vector3 RestLocalPosition(Transform target) => Animator.RestOf(target).Position;
    public Quaternion RestLocalRotation(Transform target) => Animator.RestOf(target).Rotation;
    public Vector3 RestLocalScale(Transform target) => Animator.RestOf(target).Scale;

    internal void Clear() => _entries.Clear();

    internal int IndexOf(Transform target)
    {
        for (var i = 0; i < _entries.Count; i++)
            if (_entries[i].Target == target) return i;
        return -1;
    }

    private void Set(Transform target, PoseChannels channel, Vector3 position, Quaternion rotation, Vector3 scale)
    {
        var index = IndexOf(target);
        if (index < 0)
        {
            // make sure the rest pose is taken before anything is written to this transform
            Animator.RestOf(target);
            _entries.Add(new PoseEntry { Target = target });
            index = _entries.Count - 1;
        }
        var entry = _entries[index];
        entry.Channels |= channel;
        if (channel == PoseChannels.Position) entry.Position = position;
        else if (channel == PoseChannels.Rotation) entry.Rotation = rotation;
        else entry.Scale = scale;
        _entries[index] = entry;
    }
}
