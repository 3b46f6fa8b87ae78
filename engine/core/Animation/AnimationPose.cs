using System.Numerics;
using Engine.Maths;

namespace Engine.Animation;

/// <summary>The local poses a clip sets for one evaluation. Transforms or channels a clip leaves out keep their
/// rest pose (their local pose when the animator first animated them).</summary>
public sealed class AnimationPose
{
    private readonly List<PoseEntry> _entries = new();
    // per animator track: the evaluation that last set it and its entry then, so a lookup never scans the entries
    private int[] _setIn = [];
    private int[] _entryOfTrack = [];
    private int _evaluation = 1;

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

    internal void Reserve(int tracks)
    {
        _entries.EnsureCapacity(tracks);
        if (tracks <= _setIn.Length) return;
        Array.Resize(ref _setIn, tracks);
        Array.Resize(ref _entryOfTrack, tracks);
    }

    internal void Clear()
    {
        _entries.Clear();
        _evaluation++;
    }

    /// <summary>The entry of the animator's track <paramref name="track"/> in this evaluation, or −1.</summary>
    internal int IndexOfTrack(int track) =>
        track < _setIn.Length && _setIn[track] == _evaluation ? _entryOfTrack[track] : -1;

    private void Set(Transform target, PoseChannels channel, Vector3 position, Quaternion rotation, Vector3 scale)
    {
        // taking the track first also takes the rest pose before anything is written to this transform
        var track = Animator.TrackOf(target);
        var index = IndexOfTrack(track);
        if (index < 0)
        {
            if (track >= _setIn.Length)
            {
                var size = Math.Max(8, (track + 1) * 2);
                Array.Resize(ref _setIn, size);
                Array.Resize(ref _entryOfTrack, size);
            }
            index = _entries.Count;
            _entries.Add(new PoseEntry { Target = target, Track = track });
            _setIn[track] = _evaluation;
            _entryOfTrack[track] = index;
        }
        var entry = _entries[index];
        entry.Channels |= channel;
        if (channel == PoseChannels.Position) entry.Position = position;
        else if (channel == PoseChannels.Rotation) entry.Rotation = rotation;
        else entry.Scale = scale;
        _entries[index] = entry;
    }
}
