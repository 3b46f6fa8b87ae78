using System.Numerics;

namespace Tests.Game.Dungeon;

/// <summary>Comparison helpers for directions computed through rotations.</summary>
public static class Vectors
{
    /// <summary>Each component rounded to <paramref name="digits"/> decimals, with negative zero made positive so that
    /// equal axes compare and print alike.</summary>
    public static Vector3 Rounded(Vector3 v, int digits) =>
        new(MathF.Round(v.X, digits) + 0f, MathF.Round(v.Y, digits) + 0f, MathF.Round(v.Z, digits) + 0f);
}
