using Engine.Physics;

namespace Game.Code.Gameplay.Behaviour.Hit;

/// <summary>Instant damage by the game's damage rule.</summary>
public sealed class Damage : HitBehaviour
{
    /// <summary>The weapon's damage scaled by the <see cref="DamageMultiplier"/> on the struck collider's own object (1
    /// without one). A result of 0 or less is a blocked hit.</summary>
    public static float Calculate(Weapon weapon, Collider collider)
    {
        var multiplier = collider.GetComponent<DamageMultiplier>()?.Amount ?? 1f;
        return multiplier * weapon.Damage;
    }

    public override void Perform(Weapon weapon, Monster monster, ContactPoint contact) =>
        monster.Damage(Calculate(weapon, contact.OtherCollider), contact.Point);
}
