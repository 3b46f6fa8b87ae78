using Engine.Physics;

namespace Game.Code.Gameplay;

/// <summary>What a weapon does to itself on its first contact (stick, bounce, vanish). One asset serves every weapon
/// that lists it, so it keeps no per-weapon state.</summary>
public abstract class CollisionBehaviour
{
    public abstract void Perform(Weapon weapon, ContactPoint contact);
}
