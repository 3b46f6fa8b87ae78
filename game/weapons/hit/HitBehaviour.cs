using Engine.Physics;

namespace Game.Code.Gameplay;

/// <summary>What a thrown weapon does to the monster it strikes. One asset serves every weapon that lists it.</summary>
public abstract class HitBehaviour
{
    public abstract void Perform(Weapon weapon, Monster monster, ContactPoint contact);
}
