using Game.Code.Patterns;

namespace Game.Code.Gameplay.Player;

/// <summary>The player's currencies for the whole process: made with the first scene that holds it and kept across
/// every scene load, so rubies carry over from run to run. Not saved to storage.</summary>
public sealed class PlayerWallet : PersistentSceneSingleton<PlayerWallet>
{
    public RubyItem Ruby { get; } = new();
}
