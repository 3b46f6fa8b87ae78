using Engine;
using Engine.Physics;

namespace Bench.Combat.Placeholder;

/// <summary>A body part of a stand-in monster: a weapon that strikes it hurts the monster.</summary>
public sealed class PlaceholderMonsterPart : Component, ICollisionEnterHandler
{
    private PlaceholderMonster? _monster;

    protected internal override void Awake() => _monster = GetComponentInParent<PlaceholderMonster>();

    public void OnCollisionEnter(Collision collision)
    {
        if (collision.GameObject.GetComponent<PlaceholderWeapon>() is { IsSpent: false } weapon)
        {
            weapon.Strike();
            _monster?.TakeHit();
        }
    }
}
