using Engine.Audio;
using Engine;

namespace Game.Audio;

/// <summary>Puts the game's sound into a world and its scenes.</summary>
public static class GameAudio
{
    private const float AMBIENCE_VOLUME = 0.35f;

    /// <summary>Applies the stored mute choice; <paramref name="forceMute"/> (the command line's) silences this launch
    /// without changing what is stored.</summary>
    public static void Configure(World world, bool forceMute = false) =>
        AudioSystem.Of(world).Muted = forceMute || world.Preferences.GetInt(MuteKey.PREFS_KEY) == 1;

    /// <summary>Adds the mute key and the run's sounds to the scene being built; the dungeon's ambience plays while
    /// <paramref name="ambience"/> is set, and stops in scenes without it.</summary>
    public static void AddToScene(World world, bool ambience)
    {
        var audio = world.CreateObject("Audio");
        audio.AddComponent<MuteKey>();
        audio.AddComponent<GameSounds>();
        AudioSystem.Of(world).SetLoop(ambience ? SoundBank.Ambience : null, AMBIENCE_VOLUME);
    }
}
