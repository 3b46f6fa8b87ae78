namespace Engine.Audio;

/// <summary>The world's sound: plays clips on the host's output when there is one, and remembers the mute switch and
/// the current loop, so a device that comes later, or a mute lifted, picks them up.</summary>
/// <remarks>Headless there is no output and every call is silent; tests read <see cref="Played"/> to see what a player
/// would have heard.</remarks>
public sealed class AudioSystem
{
    private const int RecentCapacity = 32;
    private readonly Queue<string> _recent = new(RecentCapacity);
    private IAudioOutput? _output;
    private SoundClip? _loop;
    private float _loopVolume;
    private bool _muted;
    private float _effectsVolume = 1f;
    private float _ambienceVolume = 1f;

    public static AudioSystem Of(World world) => world.GetOrAddService(static _ => new AudioSystem());

    /// <summary>True while sounds are silenced. Muting also silences the loop; unmuting starts it again.</summary>
    public bool Muted
    {
        get => _muted;
        set
        {
            if (_muted == value) return;
            _muted = value;
            _output?.SetLoop(value ? null : _loop, LoopLevel);
        }
    }

    /// <summary>The player's level for sounds, 0 to 1; each sound plays at its own volume times this.</summary>
    public float EffectsVolume
    {
        get => _effectsVolume;
        set => _effectsVolume = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>The player's level for the loop, 0 to 1; a change is heard at once.</summary>
    public float AmbienceVolume
    {
        get => _ambienceVolume;
        set
        {
            var level = Math.Clamp(value, 0f, 1f);
            if (level == _ambienceVolume) return;
            _ambienceVolume = level;
            if (!_muted) _output?.SetLoop(_loop, LoopLevel);
        }
    }

    private float LoopLevel => _loopVolume * _ambienceVolume;

    /// <summary>True when sounds reach a device.</summary>
    public bool HasOutput => _output != null;

    /// <summary>How many sounds have been asked for while not muted, heard or not.</summary>
    public int PlayCount { get; private set; }

    /// <summary>Names of the last sounds asked for while not muted, oldest first.</summary>
    public IReadOnlyCollection<string> Played => _recent;

    /// <summary>Hands the sounds to <paramref name="output"/> (or to nothing), with the loop already playing.</summary>
    public void SetOutput(IAudioOutput? output)
    {
        _output?.SetLoop(null, 0f);
        _output = output;
        if (!_muted) _output?.SetLoop(_loop, LoopLevel);
    }

    public void Play(SoundClip clip, float volume = 1f, float pitch = 1f)
    {
        if (_muted) return;
        PlayCount++;
        if (_recent.Count == RecentCapacity) _recent.Dequeue();
        _recent.Enqueue(clip.Name);
        _output?.Play(clip, volume * _effectsVolume, pitch);
    }

    public void SetLoop(SoundClip? clip, float volume = 1f)
    {
        _loop = clip;
        _loopVolume = volume;
        if (!_muted) _output?.SetLoop(clip, LoopLevel);
    }

    /// <summary>The loop that plays while not muted, or none.</summary>
    public SoundClip? Loop => _loop;

    /// <summary>Called by the host once a frame.</summary>
    public void Update() => _output?.Update(_muted);
}
