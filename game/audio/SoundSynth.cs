using Engine.Audio;

namespace Game.Audio;

/// <summary>Makes the game's sounds from a few oscillators, noise and envelopes, so that no sound file ships with
/// the game. Every sound is a pure function of its recipe: the same samples on every run.</summary>
internal sealed class SoundSynth
{
    public const int SAMPLE_RATE = 22050;

    private readonly float[] _buffer;
    private uint _noiseState = 0x9E3779B9u;

    public SoundSynth(float seconds) => _buffer = new float[(int)(seconds * SAMPLE_RATE)];

    public int Length => _buffer.Length;

    /// <summary>A sine whose frequency glides from <paramref name="from"/> to <paramref name="to"/> Hz, shaped by a
    /// percussive envelope (attack, then exponential decay).</summary>
    public SoundSynth Tone(float from, float to, float amplitude, float attack, float decay, float start = 0f, float harmonics = 0f)
    {
        var phase = 0.0;
        var begin = (int)(start * SAMPLE_RATE);
        for (var i = begin; i < _buffer.Length; i++)
        {
            var t = (i - begin) / (float)SAMPLE_RATE;
            var k = Math.Clamp(t / Math.Max(1e-4f, _buffer.Length / (float)SAMPLE_RATE - start), 0f, 1f);
            var frequency = from + (to - from) * k;
            phase += 2 * Math.PI * frequency / SAMPLE_RATE;
            var wave = Math.Sin(phase) + harmonics * Math.Sin(2 * phase) * 0.5 + harmonics * Math.Sin(3 * phase) * 0.25;
            _buffer[i] += (float)wave * amplitude * Envelope(t, attack, decay);
        }
        return this;
    }

    /// <summary>Noise through a one-pole low-pass whose cut-off glides from <paramref name="from"/> to
    /// <paramref name="to"/> Hz: a whoosh when it rises, a thud when it is low.</summary>
    public SoundSynth Noise(float from, float to, float amplitude, float attack, float decay, float start = 0f)
    {
        var low = 0f;
        var begin = (int)(start * SAMPLE_RATE);
        for (var i = begin; i < _buffer.Length; i++)
        {
            var t = (i - begin) / (float)SAMPLE_RATE;
            var k = Math.Clamp(t / Math.Max(1e-4f, _buffer.Length / (float)SAMPLE_RATE - start), 0f, 1f);
            var cutoff = from + (to - from) * k;
            var alpha = 1f - MathF.Exp(-2f * MathF.PI * cutoff / SAMPLE_RATE);
            low += alpha * (NextNoise() - low);
            _buffer[i] += low * amplitude * Envelope(t, attack, decay);
        }
        return this;
    }

    /// <summary>A slow swell in and out over the whole sound, for loops that must not click where they wrap.</summary>
    public SoundSynth FadeEnds(float seconds)
    {
        var n = (int)(seconds * SAMPLE_RATE);
        for (var i = 0; i < n && i < _buffer.Length; i++)
        {
            var g = i / (float)n;
            _buffer[i] *= g;
            _buffer[^(i + 1)] *= g;
        }
        return this;
    }

    public SoundClip ToClip(string name, float peak = 0.8f)
    {
        var max = 1e-6f;
        foreach (var v in _buffer) max = Math.Max(max, Math.Abs(v));
        var gain = peak / max;
        var samples = new short[_buffer.Length];
        for (var i = 0; i < samples.Length; i++) samples[i] = (short)Math.Clamp(_buffer[i] * gain * short.MaxValue, short.MinValue, short.MaxValue);
        return new SoundClip(name, samples, SAMPLE_RATE);
    }

    private static float Envelope(float t, float attack, float decay) =>
        t < attack ? t / attack : MathF.Exp(-(t - attack) / decay);

    // xorshift: white noise that is the same on every run, apart from the game's random sources
    private float NextNoise()
    {
        _noiseState ^= _noiseState << 13;
        _noiseState ^= _noiseState >> 17;
        _noiseState ^= _noiseState << 5;
        return _noiseState / (float)uint.MaxValue * 2f - 1f;
    }
}
