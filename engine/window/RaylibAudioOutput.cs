using Engine.Audio;
using Raylib_cs;

namespace Engine.Window;

/// <summary>Plays the world's sounds on the machine's audio device through raylib.</summary>
/// <remarks>Each clip is uploaded on first use with a few aliases, so that the same sound can overlap itself (two
/// quick throws) without cutting the first one short.</remarks>
internal sealed class RaylibAudioOutput : IAudioOutput, IDisposable
{
    private const int VoicesPerClip = 4;

    private readonly Dictionary<SoundClip, Voices> _voices = new();
    private SoundClip? _loop;
    private float _loopVolume;

    private sealed class Voices(Sound[] sounds)
    {
        public readonly Sound[] Sounds = sounds;
        public int Next;
    }

    /// <summary>Opens the default device; null, after one line on <paramref name="say"/>, when there is none.</summary>
    public static RaylibAudioOutput? Open(Action<string> say)
    {
        // without a sound server or card the audio back ends print dozens of lines while failing: look first
        if (!DeviceLikely())
        {
            say("no sound device found; the game runs silent");
            return null;
        }
        Raylib.InitAudioDevice();
        if (Raylib.IsAudioDeviceReady()) return new RaylibAudioOutput();
        say("the sound device could not be opened; the game runs silent");
        return null;
    }

    /// <summary>True when a sound server (PulseAudio, PipeWire) or an ALSA playback device is there to be opened.</summary>
    private static bool DeviceLikely()
    {
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("PULSE_SERVER"))) return true;
        if (Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR") is { Length: > 0 } runtime &&
            (File.Exists(Path.Combine(runtime, "pulse", "native")) || File.Exists(Path.Combine(runtime, "pipewire-0"))))
            return true;
        return Directory.Exists("/dev/snd") && Directory.EnumerateFiles("/dev/snd", "pcmC*p").Any();
    }

    public void Play(SoundClip clip, float volume, float pitch)
    {
        var voices = VoicesOf(clip);
        var sound = voices.Sounds[voices.Next];
        voices.Next = (voices.Next + 1) % voices.Sounds.Length;
        Raylib.SetSoundVolume(sound, volume);
        Raylib.SetSoundPitch(sound, pitch);
        Raylib.PlaySound(sound);
    }

    public void SetLoop(SoundClip? clip, float volume)
    {
        // the same loop at another level keeps playing, so a volume slider does not restart it
        if (clip != null && clip == _loop)
        {
            _loopVolume = volume;
            Raylib.SetSoundVolume(VoicesOf(clip).Sounds[0], volume);
            return;
        }
        if (_loop != null) Raylib.StopSound(VoicesOf(_loop).Sounds[0]);
        _loop = clip;
        _loopVolume = volume;
        Update(false);
    }

    public void Update(bool muted)
    {
        if (_loop == null || muted) return;
        // the loop's first voice is kept for it; a clip used as a loop is not also played as an effect
        var sound = VoicesOf(_loop).Sounds[0];
        if (Raylib.IsSoundPlaying(sound)) return;
        Raylib.SetSoundVolume(sound, _loopVolume);
        Raylib.PlaySound(sound);
    }

    private Voices VoicesOf(SoundClip clip)
    {
        if (_voices.TryGetValue(clip, out var voices)) return voices;
        var wave = Raylib.LoadWaveFromMemory(".wav", clip.ToWav());
        var first = Raylib.LoadSoundFromWave(wave);
        Raylib.UnloadWave(wave);
        var sounds = new Sound[VoicesPerClip];
        sounds[0] = first;
        for (var i = 1; i < sounds.Length; i++) sounds[i] = Raylib.LoadSoundAlias(first);
        voices = new Voices(sounds);
        _voices[clip] = voices;
        return voices;
    }

    public void Dispose()
    {
        foreach (var voices in _voices.Values)
        {
            for (var i = voices.Sounds.Length - 1; i >= 1; i--) Raylib.UnloadSoundAlias(voices.Sounds[i]);
            Raylib.UnloadSound(voices.Sounds[0]);
        }
        _voices.Clear();
        Raylib.CloseAudioDevice();
    }
}
