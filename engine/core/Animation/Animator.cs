using System.Numerics;

namespace Engine.Animation;

/// <summary>A one-layer animation state machine: named states playing procedural clips, played or cross-faded by
/// name, float parameters, and a playback speed. It poses its transforms after the frame's updates and tweens.</summary>
/// <remarks>The first state added is the default, entered on the first evaluation. Play and cross-fade always
/// restart the target state, even the one playing; the current state is the target from the moment of the call,
/// while the state left fades out. Disabling the animator freezes the pose and the clock; the state is kept.</remarks>
public sealed class Animator : Component
{
    private readonly List<AnimatorState> _states = new();
    private readonly Dictionary<int, float> _floats = new();
    private readonly Dictionary<Transform, int> _trackIndex = new();
    private readonly List<PoseEntry> _tracks = new();
    private Transform? _lastTarget;
    private int _lastTrack;
    private readonly AnimationPose _pose, _fadePose;
    private AnimatorState? _current, _previous;
    // doubles: a looping state may play for as long as the game runs
    private double _currentTime, _previousTime;
    private float _fadeDuration, _fadeElapsed;

    public Animator()
    {
        _pose = new AnimationPose(this);
        _fadePose = new AnimationPose(this);
    }

    /// <summary>Multiplies the clock of every state; 0 freezes the pose.</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>The animator's id of a state or parameter name (a stable 32-bit FNV-1a hash).</summary>
    public static int StringToHash(string name)
    {
        var hash = 2166136261u;
        foreach (var c in name)
        {
            hash ^= c;
            hash *= 16777619u;
        }
        return unchecked((int)hash);
    }

    /// <summary>Adds a state; the first one added is the default.</summary>
    public void AddState(string name, AnimationClip clip)
    {
        if (FindState(StringToHash(name)) != null) throw new ArgumentException($"the animator on '{Name}' already has a state '{name}'", nameof(name));
        _states.Add(new AnimatorState(name, clip));
    }

    /// <summary>Makes room for <paramref name="tracks"/> posed transforms up front, so that an animator first playing
    /// a state in the middle of play (a fade, a clip that poses more parts) grows nothing then.</summary>
    public void Reserve(int tracks)
    {
        _tracks.EnsureCapacity(tracks);
        _trackIndex.EnsureCapacity(tracks);
        _pose.Reserve(tracks);
        _fadePose.Reserve(tracks);
    }

    /// <summary>Declares a float parameter.</summary>
    public void AddFloat(string name, float initialValue = 0f) => _floats[StringToHash(name)] = initialValue;

    /// <summary>Layers of the state machine; there is one, index 0.</summary>
    public int LayerCount => 1;

    /// <summary>Whether layer <paramref name="layerIndex"/> has the state with this hash (only layer 0 exists).</summary>
    public bool HasState(int layerIndex, int stateNameHash) => layerIndex == 0 && FindState(stateNameHash) != null;

    public bool HasState(string stateName) => HasState(0, StringToHash(stateName));

    /// <summary>Switches to <paramref name="stateName"/> at once, from <paramref name="normalizedTime"/> into its clip.
    /// An unknown name logs a warning and changes nothing.</summary>
    public void Play(string stateName, int layer = 0, float normalizedTime = 0f) => Play(Require(stateName, StringToHash(stateName), layer), normalizedTime);

    public void Play(int stateNameHash, int layer = 0, float normalizedTime = 0f) => Play(Require(null, stateNameHash, layer), normalizedTime);

    /// <summary>Blends from the current pose to <paramref name="stateName"/> over a fraction of that state's length.</summary>
    public void CrossFade(string stateName, float normalizedTransitionDuration)
    {
        var state = Require(stateName, StringToHash(stateName), 0);
        if (state != null) CrossFade(state, normalizedTransitionDuration * state.Clip.Length);
    }

    /// <summary>Blends from the current pose to <paramref name="stateName"/> over <paramref name="seconds"/> of state time.</summary>
    public void CrossFadeInFixedTime(string stateName, float seconds)
    {
        var state = Require(stateName, StringToHash(stateName), 0);
        if (state != null) CrossFade(state, seconds);
    }

    /// <summary>Sets a declared float parameter; an undeclared one logs a warning.</summary>
    public void SetFloat(string name, float value) => SetFloat(StringToHash(name), value, name);
    public void SetFloat(int id, float value) => SetFloat(id, value, null);
    /// <summary>A declared float parameter's value; an undeclared one logs a warning and reads 0.</summary>
    public float GetFloat(string name) => GetFloat(StringToHash(name), name);
    public float GetFloat(int id) => GetFloat(id, null);

    /// <summary>The state playing on <paramref name="layerIndex"/> (the target of a cross-fade in progress).</summary>
    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layerIndex)
    {
        if (layerIndex != 0) throw new ArgumentOutOfRangeException(nameof(layerIndex), layerIndex, "the animator has one layer, 0");
        var state = _current ?? (_states.Count > 0 ? _states[0] : null);
        if (state == null) return new AnimatorStateInfo("", 0, 0f, 0f, false, Speed);
        var time = _current == null ? 0.0 : _currentTime;
        return new AnimatorStateInfo(state.Name, state.Hash, (float)(time / state.Clip.Length), state.Clip.Length, state.Clip.IsLooping, Speed);
    }

    /// <summary>Whether a cross-fade is still blending.</summary>
    public bool IsInTransition(int layerIndex) => layerIndex == 0 && _previous != null;

    protected internal override void LateUpdate() => Evaluate(World.Time.DeltaTime);

    /// <summary>Advances the clocks by <paramref name="deltaTime"/> × <see cref="Speed"/> and poses the transforms.</summary>
    public void Evaluate(float deltaTime)
    {
        if (_current == null)
        {
            if (_states.Count == 0) return;
            _current = _states[0];
        }
        var step = deltaTime * Speed;
        _currentTime += step;
        var weight = 1f;
        if (_previous != null)
        {
            _previousTime += step;
            _fadeElapsed += MathF.Abs(step);
            weight = _fadeDuration > 0 ? Math.Clamp(_fadeElapsed / _fadeDuration, 0f, 1f) : 1f;
        }

        _pose.Clear();
        Sample(_current, _currentTime, _pose);
        _fadePose.Clear();
        if (_previous != null && weight < 1f) Sample(_previous, _previousTime, _fadePose);
        else _previous = null;
        Apply(weight);
    }

    internal PoseEntry RestOf(Transform target) => _tracks[TrackOf(target)];

    /// <summary>The index of <paramref name="target"/>'s track, taking its rest pose now if it has none yet.</summary>
    internal int TrackOf(Transform target)
    {
        // a clip reads a part's rest pose and then sets the part: the second lookup is the first one's answer
        if (ReferenceEquals(target, _lastTarget)) return _lastTrack;
        if (!_trackIndex.TryGetValue(target, out var index))
        {
            index = _tracks.Count;
            _tracks.Add(new PoseEntry { Target = target, Track = index, Position = target.LocalPosition, Rotation = target.LocalRotation, Scale = target.LocalScale });
            _trackIndex[target] = index;
        }
        (_lastTarget, _lastTrack) = (target, index);
        return index;
    }

    private static void Sample(AnimatorState state, double time, AnimationPose pose)
    {
        var clip = state.Clip;
        var t = clip.ClipTime(time);
        clip.Sample(pose, t, t * clip.Length);
    }

    private void Apply(float weight)
    {
        MarkChannels(_pose);
        MarkChannels(_fadePose);
        var fading = _previous != null;
        for (var i = 0; i < _tracks.Count; i++)
        {
            var rest = _tracks[i];
            if (rest.Channels == PoseChannels.None || rest.Target.GameObject.IsDestroyed) continue;
            var target = Channel(_pose, rest, i);
            if (fading)
            {
                var source = Channel(_fadePose, rest, i);
                target.Position = Vector3.Lerp(source.Position, target.Position, weight);
                target.Rotation = Quaternion.Slerp(source.Rotation, target.Rotation, weight);
                target.Scale = Vector3.Lerp(source.Scale, target.Scale, weight);
            }
            // only channels some state ever animated are written, so other motion of these transforms survives
            var t = rest.Target;
            if ((rest.Channels & PoseChannels.Position) != 0) t.LocalPosition = target.Position;
            if ((rest.Channels & PoseChannels.Rotation) != 0) t.LocalRotation = target.Rotation;
            if ((rest.Channels & PoseChannels.Scale) != 0) t.LocalScale = target.Scale;
        }
    }

    private void MarkChannels(AnimationPose pose)
    {
        foreach (var entry in pose.Entries)
        {
            var index = entry.Track;
            var track = _tracks[index];
            if ((track.Channels | entry.Channels) == track.Channels) continue;
            track.Channels |= entry.Channels;
            _tracks[index] = track;
        }
    }

    /// <summary>The pose <paramref name="pose"/> gives the track's transform, with its rest pose where it sets nothing.</summary>
    private static PoseEntry Channel(AnimationPose pose, PoseEntry rest, int track)
    {
        var result = rest;
        var index = pose.IndexOfTrack(track);
        if (index < 0) return result;
        var entry = pose.Entries[index];
        if ((entry.Channels & PoseChannels.Position) != 0) result.Position = entry.Position;
        if ((entry.Channels & PoseChannels.Rotation) != 0) result.Rotation = entry.Rotation;
        if ((entry.Channels & PoseChannels.Scale) != 0) result.Scale = entry.Scale;
        return result;
    }

    private void Play(AnimatorState? state, float normalizedTime)
    {
        if (state == null) return;
        _current = state;
        _currentTime = normalizedTime * state.Clip.Length;
        _previous = null;
    }

    private void CrossFade(AnimatorState state, float seconds)
    {
        if (_current == null || !(seconds > 0))
        {
            Play(state, 0f);
            return;
        }
        // an interrupted fade continues from its target; the state it was leaving drops out
        _previous = _current;
        _previousTime = _currentTime;
        _current = state;
        _currentTime = 0f;
        _fadeDuration = seconds;
        _fadeElapsed = 0f;
    }

    private AnimatorState? FindState(int hash)
    {
        foreach (var state in _states)
            if (state.Hash == hash) return state;
        return null;
    }

    private AnimatorState? Require(string? name, int hash, int layer)
    {
        var state = layer == 0 ? FindState(hash) : null;
        if (state == null)
            World.Log.Warning($"Animator on '{Name}': no state {Describe(hash, name)} on layer {layer} (states: {string.Join(", ", _states.Select(s => s.Name))})");
        return state;
    }

    private void SetFloat(int id, float value, string? name)
    {
        if (_floats.ContainsKey(id)) _floats[id] = value;
        else World.Log.Warning($"Animator on '{Name}': no float parameter {Describe(id, name)}");
    }

    private float GetFloat(int id, string? name)
    {
        if (_floats.TryGetValue(id, out var value)) return value;
        World.Log.Warning($"Animator on '{Name}': no float parameter {Describe(id, name)}");
        return 0f;
    }

    private static string Describe(int id, string? name) => name != null ? $"'{name}'" : $"with hash {id}";
}
