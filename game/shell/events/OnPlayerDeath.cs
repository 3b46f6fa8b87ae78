using Game.Code.Patterns;

namespace Game.Code.Gameplay;

/// <summary>The player's hit points have run out.</summary>
public sealed class OnPlayerDeath : GameEvent;
