using System.Numerics;
using Engine.Maths;

namespace Tests.Game.Dungeon;

/// <summary>A random source that hands out scripted integers in order and records the ranges asked for.</summary>
public sealed class ScriptedRandom(params int[] integers) : IRandomSource
{
    private readonly Queue<int> _integers = new(integers);

    /// <summary>Every integer range drawn from, in order, as (min inclusive, max exclusive).</summary>
    public List<(int Min, int Max)> IntegerDraws { get; } = new();

    public int Range(int minInclusive, int maxExclusive)
    {
        IntegerDraws.Add((minInclusive, maxExclusive));
        if (_integers.Count == 0) throw new InvalidOperationException($"no scripted integer left for Range({minInclusive}, {maxExclusive})");
        var value = _integers.Dequeue();
        if (value < minInclusive || value >= maxExclusive)
            throw new InvalidOperationException($"scripted {value} lies outside Range({minInclusive}, {maxExclusive})");
        return value;
    }

    public float Range(float minInclusive, float maxInclusive) => minInclusive;

    public float Value => 0f;

    public Vector2 InsideUnitCircle() => Vector2.Zero;

    public Vector3 InsideUnitSphere() => Vector3.Zero;
}
