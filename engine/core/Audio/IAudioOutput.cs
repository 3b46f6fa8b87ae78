namespace Engine.Audio;

/// <summary>Where sounds are played: a device in the window, nothing headless.</summary>
public interface IAudioOutput
{
    void Play(SoundClip clip, float volume, float pitch);

    /// <summary>Keeps <paramref name="clip"/> playing over and over until another loop or none is set.</summary>
    void SetLoop(SoundClip? clip, float volume);

    /// <summary>Called once a frame, after the world's frame, to keep loops going.</summary>
    void Update(bool muted);
}
