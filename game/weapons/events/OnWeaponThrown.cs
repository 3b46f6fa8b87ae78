using Game.Code.Patterns;

namespace Game.Code.Gameplay;

/// <summary>A weapon has started its flight along its throw path.</summary>
public sealed class OnWeaponThrown(Weapon weapon) : GameEvent
{
    public readonly Weapon Weapon = weapon;
}
