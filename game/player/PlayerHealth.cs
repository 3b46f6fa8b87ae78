using Engine;
using Game.Code.Patterns;

namespace Game.Code.Gameplay.Player;

/// <summary>The player's hit points. Running out raises <see cref="OnDepleted"/> and <see cref="OnPlayerDeath"/>.</summary>
/// <remarks>No upper clamp and no guard after depletion: a further loss goes below zero for the duration of
/// <see cref="OnChanged"/> and depletes again.</remarks>
public sealed class PlayerHealth : Component
{
    /// <summary>Receives the new hit points and the signed change (new minus old).</summary>
    public delegate void ChangeDelegate(int current, int change);

    /// <summary>Hit points a run starts with unless the player template authors others.</summary>
    public const int DEFAULT_MAX_HEALTH = 3;

    internal int _maxHealth = DEFAULT_MAX_HEALTH;
    private int _currentHealth;

    public int CurrentHealth => _currentHealth;

    /// <summary>Raised by every change of the hit points.</summary>
    public event ChangeDelegate? OnChanged;

    /// <summary>Raised with (0, 0) when the hit points run out.</summary>
    public event ChangeDelegate? OnDepleted;

    public void Add(int amount) => ChangeHealth(_currentHealth + amount);

    public void Remove(int amount) => ChangeHealth(_currentHealth - amount);

    public void Reset() => ChangeHealth(_maxHealth);

    protected override void Start() => ChangeHealth(_maxHealth);

    private void ChangeHealth(int health)
    {
        var old = _currentHealth;
        _currentHealth = health;
        OnChanged?.Invoke(health, health - old);
        // listeners may have changed the hit points again
        if (_currentHealth <= 0) Deplete();
    }

    private void Deplete()
    {
        _currentHealth = 0;
        OnDepleted?.Invoke(0, 0);
        EventManager.Of(World).Raise(new OnPlayerDeath());
    }
}
