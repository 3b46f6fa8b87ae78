using Engine;
using Game.Code.Patterns;

namespace Game.Code.Gameplay;

/// <summary>Switches both hands' throwers off while the player walks and on again when the walk stops.</summary>
public sealed class PlayerWeaponToggle : Component
{
    internal WeaponThrower[] weaponControllers = [];

    protected override void Awake() => this.ListenWhileEnabled<OnPlayerWalkingStateChange>(OnWalkingChanged);

    protected override void OnDisable() => World.Tweens.Kill(this);

    private void OnWalkingChanged(OnPlayerWalkingStateChange e)
    {
        foreach (var thrower in weaponControllers)
            if (thrower != null && !thrower.IsDestroyed) thrower.Enabled = !e.IsStarting;
    }
}
