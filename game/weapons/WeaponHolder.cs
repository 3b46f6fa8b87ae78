using System.Numerics;
using Engine;
using Engine.Tweening;
using Game.Code.Patterns;
using Game.Code.Utilities;

namespace Game.Code.Gameplay;

/// <summary>A piece of a weapon that rises into the hand while its weapon is the hand's current one, stays there after
/// the throw, and goes back into its weapon when the same hand gets its next weapon.</summary>
public sealed class WeaponHolder : Component
{
    private const float RISE = 1f;
    private const float DURATION = 0.2f;

    private Weapon? _weapon;
    private WeaponThrower? _weaponThrower;
    private Transform? _originalParent;

    protected override void Awake()
    {
        _weapon = GetComponentInParent<Weapon>();
        _originalParent = Transform.Parent;
        this.ListenWhileEnabled<OnWeaponSpawned>(OnWeaponSpawned);
    }

    protected override void OnEnable() => _weaponThrower = GetComponentInParent<WeaponThrower>();

    private void OnWeaponSpawned(OnWeaponSpawned e)
    {
        if (e.Thrower != _weaponThrower) return;
        if (e.Weapon == _weapon) Show();
        else Hide();
    }

    private void Show()
    {
        if (Transform.Parent != _originalParent) return;
        // two levels below the weapon's root, three levels up is the slot the weapon was spawned into
        var slot = Transform.Parent?.Parent?.Parent;
        Transform.SetParent(slot, worldPositionStays: false);
        Transform.LocalReset();
        Transform.LocalPosition = new Vector3(0f, -RISE, 0f);
        World.Tweens.Kill(this);
        Transform.TweenLocalMove(Vector3.Zero, DURATION).SetEase(Ease.OutBack).SetId(this).SetRecyclable();
    }

    private void Hide()
    {
        Transform.SetParent(_originalParent, worldPositionStays: false);
        Transform.LocalReset();
        World.Tweens.Kill(this);
        Transform.TweenLocalMove(new Vector3(0f, -RISE, 0f), DURATION).SetId(this).SetRecyclable();
    }
}
