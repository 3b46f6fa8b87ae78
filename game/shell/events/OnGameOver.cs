using Game.Code.Patterns;

namespace Game.Code.Gameplay;

/// <summary>The run is decided.</summary>
public sealed class OnGameOver(bool isWin) : GameEvent
{
    public readonly bool IsWin = isWin;
}
