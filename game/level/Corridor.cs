using System.Numerics;
using Engine;

namespace Game.Code.Gameplay.LevelGenerator;

/// <summary>One straight stretch of the level, made once by the generator and never changed.</summary>
public sealed class Corridor(Vector3 start, Vector3 end, Vector3 worldDirection, Transform transform)
{
    /// <summary>Where the corridor begins: the origin for the first one, else the previous corridor's turn room.</summary>
    public Vector3 Start { get; } = start;

    /// <summary>The corridor's last room (a turn room, or the end room of the level).</summary>
    public Vector3 End { get; } = end;

    /// <summary>Unit axis direction from <see cref="Start"/> to <see cref="End"/>.</summary>
    public Vector3 WorldDirection { get; } = worldDirection;

    /// <summary>The container of the corridor's rooms; (de)activating it shows or hides the whole corridor.</summary>
    public Transform Transform { get; } = transform;

    /// <summary>Distance from <see cref="Start"/> to <see cref="End"/>.</summary>
    public float Size => Vector3.Distance(Start, End);
}
