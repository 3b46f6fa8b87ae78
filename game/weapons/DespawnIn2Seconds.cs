using Engine.Physics;

namespace Game.Code.Gameplay;

/// <summary>Returns the weapon to the pool two seconds after its collision; meanwhile it keeps moving or lying.</summary>
public sealed class DespawnIn2Seconds : CollisionBehaviour
{
    public const float DELAY = 2f;

    public override void Perform(Weapon weapon, ContactPoint contact) => weapon.DespawnAfter(DELAY);
}
