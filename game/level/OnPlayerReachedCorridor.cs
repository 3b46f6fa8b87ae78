using Game.Code.Gameplay.LevelGenerator;
using Game.Code.Patterns;

namespace Game.Code.Gameplay;

/// <summary>The walk has entered the next corridor of its path (the first one included).</summary>
public sealed class OnPlayerReachedCorridor(Corridor newCorridor) : GameEvent
{
    public readonly Corridor Corridor = newCorridor;
}
