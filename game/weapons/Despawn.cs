using Engine.Physics;

namespace Game.Code.Gameplay;

/// <summary>Returns the weapon to the pool on the frame after its collision, once every listener of it has run.</summary>
public sealed class Despawn : CollisionBehaviour
{
    public override void Perform(Weapon weapon, ContactPoint contact) => weapon.DespawnAfter(0f);
}
