/*
 * Builds each sound on first read of its property and hands out that same clip afterwards, since
 * Lazy caches the factory's result. A recipe sizes a buffer in seconds, layers tones and noise
 * into it by addition, then ToClip scales the sum to a peak. Layer amplitudes therefore set only
 * the balance within a sound; ToClip's peak sets its level.
 */
using Engine.Audio;

namespace Game.Audio;

/// <summary>The game's sound effects and the dungeon ambience, generated once per process.</summary>
public static class SoundBank
{
    private static readonly Lazy<SoundClip> _throw = new(() =>
        new SoundSynth(0.28f).Noise(400, 3200, 1f, 0.06f, 0.08f).ToClip("throw", 0.6f));

    private static readonly Lazy<SoundClip> _hit = new(() =>
        new SoundSynth(0.25f).Noise(1800, 300, 1f, 0.002f, 0.05f).Tone(180, 90, 0.8f, 0.002f, 0.07f).ToClip("hit"));

    /// <summary>
    /// Harmonics of 0.8 add overtones at twice and three times the pitch, at 0.4 and 0.2 of the
    /// sine's strength.
    /// </summary>
    private static readonly Lazy<SoundClip> _block = new(() =>
        new SoundSynth(0.5f).Tone(820, 800, 0.7f, 0.001f, 0.12f, harmonics: 0.8f).Tone(1230, 1210, 0.4f, 0.001f, 0.08f)
            .Noise(5000, 2000, 0.3f, 0.001f, 0.02f).ToClip("block", 0.7f));

    private static readonly Lazy<SoundClip> _miss = new(() =>
        new SoundSynth(0.2f).Noise(900, 200, 1f, 0.002f, 0.04f).Tone(120, 70, 0.5f, 0.002f, 0.05f).ToClip("miss", 0.5f));

    private static readonly Lazy<SoundClip> _leap = new(() =>
        new SoundSynth(0.6f).Tone(90, 160, 0.8f, 0.05f, 0.25f, harmonics: 1f).Noise(300, 900, 0.5f, 0.1f, 0.2f).ToClip("leap"));

    /// <summary>
    /// The two tones start 13 Hz apart and end 6 Hz apart, so they beat against each other.
    /// </summary>
    private static readonly Lazy<SoundClip> _heartLost = new(() =>
        new SoundSynth(0.7f).Tone(220, 110, 0.8f, 0.005f, 0.25f, harmonics: 0.5f).Tone(233, 116, 0.5f, 0.005f, 0.25f).ToClip("heart_lost"));

    private static readonly Lazy<SoundClip> _death = new(() =>
        new SoundSynth(0.8f).Tone(300, 60, 0.7f, 0.01f, 0.3f, harmonics: 0.6f).Noise(1200, 150, 0.6f, 0.005f, 0.2f).ToClip("death"));

    private static readonly Lazy<SoundClip> _ruby = new(() =>
        new SoundSynth(0.5f).Tone(1320, 1320, 0.6f, 0.002f, 0.1f).Tone(1760, 1760, 0.6f, 0.002f, 0.15f, start: 0.07f).ToClip("ruby", 0.55f));

    /// <summary>
    /// FadeEnds must follow every layer: the envelope is still about 0.61 at 8 s, exp(-4/8), and
    /// would jump where the loop wraps.
    /// </summary>
    private static readonly Lazy<SoundClip> _ambience = new(() =>
        new SoundSynth(8f).Tone(55, 55, 0.5f, 4f, 8f).Tone(82.4f, 82.4f, 0.25f, 4f, 8f).Noise(180, 260, 0.35f, 4f, 8f)
            .FadeEnds(1.5f).ToClip("ambience", 0.5f));

    public static SoundClip Throw => _throw.Value;
    public static SoundClip Hit => _hit.Value;
    public static SoundClip Block => _block.Value;
    public static SoundClip Miss => _miss.Value;
    public static SoundClip Leap => _leap.Value;
    public static SoundClip HeartLost => _heartLost.Value;
    public static SoundClip Death => _death.Value;
    public static SoundClip Ruby => _ruby.Value;
    public static SoundClip Ambience => _ambience.Value;
}
