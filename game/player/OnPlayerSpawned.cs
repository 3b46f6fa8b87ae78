using Game.Code.Gameplay.Player;
using Game.Code.Patterns;

namespace Game.Code.Gameplay;

/// <summary>The scene's player is about to play its first frame.</summary>
public sealed class OnPlayerSpawned(PlayerController playerController) : GameEvent
{
    public readonly PlayerController PlayerController = playerController;
}
