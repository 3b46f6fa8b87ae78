/*
 * Draws pseudo-random integers, floats and points from four 32-bit state words. Each draw comes
 * from NextUInt, which advances the state, so a result depends on the seed and on the draws made
 * before it. Reseed refills the state through SplitMix and restarts the sequence.
 */
using System.Numerics;

namespace Engine.Maths;

/// <summary>Deterministic generator (xoshiro128**) seeded from a 32-bit seed; identical draws on every machine.</summary>
public sealed class RandomSource : IRandomSource
{
    private uint _s0, _s1, _s2, _s3;

    public RandomSource(int seed) => Reseed(seed);

    public int Seed { get; private set; }

    /// <summary>A digest of the generator's state: two generators that will draw the same numbers have the same one.</summary>
    public ulong StateDigest => ((ulong)_s0 << 32 | _s1) * 0x9E3779B97F4A7C15UL ^ ((ulong)_s2 << 32 | _s3);

    public void Reseed(int seed)
    {
        Seed = seed;
        // The cast through uint stops sign extension: seed -1 becomes 0xFFFFFFFF, not 64 set bits.
        var x = (ulong)(uint)seed;
        _s0 = (uint)SplitMix(ref x);
        _s1 = (uint)SplitMix(ref x);
        _s2 = (uint)SplitMix(ref x);
        _s3 = (uint)SplitMix(ref x);
    }

    public int Range(int minInclusive, int maxExclusive)
    {
        // An empty range returns before NextUInt, so it leaves the sequence where it was.
        if (maxExclusive <= minInclusive) return minInclusive;
        var span = (uint)(maxExclusive - minInclusive);
        // Lemire's multiply-shift with rejection keeps the draw unbiased.
        ulong m = (ulong)NextUInt() * span;
        var low = (uint)m;
        if (low < span)
        {
            // This is 2^32 mod span, the count of low words to reject. For span 6 it is 4, so low
            // values 0 to 3 are drawn again.
            var threshold = (uint)(-span) % span;
            while (low < threshold)
            {
                m = (ulong)NextUInt() * span;
                low = (uint)m;
            }
        }
        return minInclusive + (int)(m >> 32);
    }

    public float Range(float minInclusive, float maxInclusive) => minInclusive + (maxInclusive - minInclusive) * Value;

    /// <summary>
    /// Keeps the top 24 bits and divides by their maximum, so both 0 and 1 can occur.
    /// </summary>
    public float Value => (NextUInt() >> 8) / 16777215f;

    public Vector2 InsideUnitCircle()
    {
        var angle = Value * 2f * MathF.PI;
        // Area grows with the square of the radius, so the root evens out the density: a draw of
        // 0.25 gives radius 0.5.
        var radius = MathF.Sqrt(Value);
        return new Vector2(MathF.Cos(angle) * radius, MathF.Sin(angle) * radius);
    }

    public Vector3 InsideUnitSphere()
    {
        // Draws from the enclosing cube until a point falls inside, so a call uses a varying
        // number of draws, three per try.
        while (true)
        {
            var p = new Vector3(Range(-1f, 1f), Range(-1f, 1f), Range(-1f, 1f));
            if (p.LengthSquared() <= 1f) return p;
        }
    }

    private uint NextUInt()
    {
        var result = BitOperations.RotateLeft(_s1 * 5, 7) * 9;
        // Taken before _s1 changes below; the order of these steps defines the sequence.
        var t = _s1 << 9;
        _s2 ^= _s0;
        _s3 ^= _s1;
        _s1 ^= _s2;
        _s0 ^= _s3;
        _s2 ^= t;
        _s3 = BitOperations.RotateLeft(_s3, 11);
        return result;
    }

    private static ulong SplitMix(ref ulong x)
    {
        var z = x += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }
}
