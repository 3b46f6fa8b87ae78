using Game.Code.Patterns;

namespace Game.Code.Gameplay;

/// <summary>The walk starts (true) or stops (false).</summary>
public sealed class OnPlayerWalkingStateChange(bool isStarting) : GameEvent
{
    public readonly bool IsStarting = isStarting;
}
