using Engine.Maths;

namespace Autoplay;

/// <summary>Normally distributed draws, for the built-in player's human imprecision.</summary>
public static class Noise
{
    /// <summary>A standard normal draw (Box-Muller) from <paramref name="random"/>.</summary>
    public static float Gaussian(IRandomSource random)
    {
        var u = MathF.Max(random.Value, 1e-6f);
        var v = random.Value;
        return MathF.Sqrt(-2f * MathF.Log(u)) * MathF.Cos(MathF.Tau * v);
    }
}
