using Game.Code.Patterns;

namespace Game.Code.Gameplay.Player;

/// <summary>The player root of a game scene, through which everything else reaches the player.</summary>
public sealed class PlayerController : SceneSingleton<PlayerController>
{
    internal PlayerHealth? _health;

    /// <summary>The player's hit points.</summary>
    public PlayerHealth Health => _health ?? throw new InvalidOperationException($"PlayerController on '{Name}' has no health authored");

    protected override void Start()
    {
        // runs ahead of the ordinary components' start steps, so the HUD subscribes before the health fills up
        EventManager.Of(World).Raise(new OnPlayerSpawned(this));
    }
}
