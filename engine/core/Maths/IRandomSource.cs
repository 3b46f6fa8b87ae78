using System.Numerics;

namespace Engine.Maths;

/// <summary>The one source of random draws; a world's source is seeded so that a seed reproduces a run.</summary>
public interface IRandomSource
{
    /// <summary>An integer in [<paramref name="minInclusive"/>, <paramref name="maxExclusive"/>); the minimum when the range is empty.</summary>
    int Range(int minInclusive, int maxExclusive);

    /// <summary>A float in [<paramref name="minInclusive"/>, <paramref name="maxInclusive"/>].</summary>
    float Range(float minInclusive, float maxInclusive);

    /// <summary>A float in [0, 1].</summary>
    float Value { get; }

    /// <summary>A point inside the unit circle, uniformly distributed.</summary>
    Vector2 InsideUnitCircle();

    /// <summary>A point inside the unit sphere, uniformly distributed.</summary>
    Vector3 InsideUnitSphere();
}
