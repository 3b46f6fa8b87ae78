using Game.Code.Patterns;

namespace Game.Code.Gameplay;

/// <summary>A thrower has put a new weapon into its hand.</summary>
public sealed class OnWeaponSpawned(Weapon weapon, WeaponThrower thrower) : GameEvent
{
    public readonly Weapon Weapon = weapon;
    public readonly WeaponThrower Thrower = thrower;
}
