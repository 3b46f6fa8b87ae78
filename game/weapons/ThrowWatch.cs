using Engine;
using Engine.Physics;
using DamageRule = Game.Code.Gameplay.Behaviour.Hit.Damage;

namespace Game.Code.Gameplay;

/// <summary>Tells the monsters' <see cref="ThrowJudges"/> of each watched weapon's first collision, through one
/// subscription per throw on behalf of them all.</summary>
/// <remarks>The weapon tells this of its throw right after the bus has, so the watch hears a throw where it always
/// has: after the scene's own listeners. Nothing here allocates once its table has grown, however many weapons fly.</remarks>
public sealed class ThrowWatch
{
    private readonly ThrowJudges _judges;
    // the number of the latest watched throw of each weapon that has not landed yet
    private readonly Dictionary<Weapon, int> _throwOf = new();
    private readonly WeaponCollisionDelegate _onWeaponCollision;

    private ThrowWatch(ThrowJudges judges)
    {
        _judges = judges;
        _onWeaponCollision = OnWeaponCollision;
    }

    /// <summary>The watch of <paramref name="world"/>, made on first use.</summary>
    public static ThrowWatch Of(World world) => world.GetOrAddService(static w => new ThrowWatch(ThrowJudges.Of(w)));

    /// <summary><paramref name="weapon"/> has just been thrown.</summary>
    public void Thrown(Weapon weapon)
    {
        var number = _judges.Thrown();
        if (number == 0)
        {
            _throwOf.Remove(weapon);
            return;
        }
        _throwOf[weapon] = number;
        // a weapon that never landed in an earlier life is still subscribed: never judge one throw twice
        weapon.OnCollision -= _onWeaponCollision;
        weapon.OnCollision += _onWeaponCollision;
    }

    private void OnWeaponCollision(Weapon weapon, ContactPoint contact, bool hitMonster)
    {
        weapon.OnCollision -= _onWeaponCollision;
        if (!_throwOf.Remove(weapon, out var thrown)) return;
        // a damaging hit on any monster is a success for every monster
        _judges.Landed(thrown, hitMonster && DamageRule.Calculate(weapon, contact.OtherCollider) > 0f);
    }
}
